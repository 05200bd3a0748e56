using System.Collections.Concurrent;
using System.ComponentModel;

namespace Quenvale.Host.Scenes;

/// <summary>
/// Copy code made ahead of time: for every component type of the assemblies built with the copy-code
/// generator, the copy of the instance fields that type itself declares and a way to make a new one,
/// registered by each assembly when it loads. A natively compiled executable cannot compile copy
/// plans from IL at run time; it builds a type's plan from the code registered for the type and each
/// of its bases below <see cref="Component"/>. The code copies the same fields in the same way as
/// the compiled plans (a test holds the two to it on the game's real templates).
/// </summary>
/// <remarks>Filled once per assembly at its load and only read after; safe on every thread.</remarks>
public static class GeneratedCopies
{
    /// <summary>Copies the fields one type declares from a template's component into its copy.</summary>
    public delegate void CopyDeclared(Component source, Component target, CopyMap map);

    private static readonly ConcurrentDictionary<Type, Declared> Registered = new();

    /// <summary>
    /// Called by generated code: the copy code of <paramref name="type"/> (a generic type by its
    /// definition), the names of the fields it copies, a maker of a new instance (null: abstract or
    /// without a parameterless constructor) and the copy (null: nothing declared to copy).
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type type, string[] fields, Func<Component>? create, CopyDeclared? copy) =>
        Registered[type] = new Declared(fields, create, copy);

    /// <summary>The names of the fields <paramref name="type"/> itself declares that its generated code copies; null when it has none.</summary>
    internal static IReadOnlyList<string>? FieldsOf(Type type) => Find(type)?.Fields;

    /// <summary>The plan of <paramref name="type"/> from generated code; null when it or one of its bases has none.</summary>
    internal static CopyPlan? PlanFor(Type type)
    {
        var own = Find(type);
        if (own is null) return null;
        var copies = new List<CopyDeclared>();
        for (var t = type; t != typeof(Component); t = t.BaseType!)
        {
            if (Find(t) is not { } declared) return null;
            if (declared.Copy is { } copy) copies.Add(copy);
        }
        var create = own.Create ?? (() => throw new MissingMethodException($"'{type.FullName}' has no parameterless constructor to copy it with."));
        return new CopyPlan(create, Chain([.. copies]));
    }

    private static Declared? Find(Type type) =>
        Registered.TryGetValue(type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type, out var declared) ? declared : null;

    private static Action<Component, Component, CopyMap> Chain(CopyDeclared[] copies) => copies.Length switch
    {
        0 => static (_, _, _) => { },
        1 => new Action<Component, Component, CopyMap>(copies[0]),
        _ => (source, target, map) =>
        {
            foreach (var copy in copies) copy(source, target, map);
        },
    };

    private sealed record Declared(string[] Fields, Func<Component>? Create, CopyDeclared? Copy);
}
