using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Quenvale.Host.Routines;

namespace Quenvale.Host.Scenes;

/// <summary>
/// How one component type is copied: a constructor call and a field-by-field copy, both compiled to
/// IL once per type, so a template copy reads and writes every field directly (no reflection, no
/// boxing of value fields) and remaps only the fields whose type can hold a scene reference. Where code
/// cannot be compiled at run time (a natively compiled executable), the plan is built from the copy
/// code generated for the type ahead of time instead (<see cref="GeneratedCopies"/>), which copies the
/// same fields the same way.
/// </summary>
/// <remarks>
/// Plans are immutable and cached for the process: a type's fields never change, and hosts on
/// other threads share them safely.
/// </remarks>
internal sealed class CopyPlan
{
    // Lazy, so a plan compiled ahead on a background thread (see Prepare) is never compiled twice:
    // a copy that needs it meanwhile waits for that compilation instead.
    private static readonly ConcurrentDictionary<Type, Lazy<CopyPlan>> Plans = new();

    private static readonly MethodInfo InsideMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.Inside))!;
    private static readonly MethodInfo ArrayMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.CopyArray))!;
    private static readonly MethodInfo ListMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.CopyList))!;
    private static readonly MethodInfo AnyMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.RemapAny))!;

    internal CopyPlan(Func<Component> create, Action<Component, Component, CopyMap> copyFields)
    {
        Create = create;
        CopyFields = copyFields;
    }

    /// <summary>Makes a new component of the type with its parameterless constructor.</summary>
    public Func<Component> Create { get; }

    /// <summary>Copies every field from the first component into the second, remapping through the map.</summary>
    public Action<Component, Component, CopyMap> CopyFields { get; }

    /// <summary>The plan of <paramref name="type"/>, compiled on first use.</summary>
    public static CopyPlan For(Type type) => PlanOf(type).Value;

    /// <summary>
    /// Makes a place for the plan of <paramref name="type"/> without compiling it; false when the
    /// plan has been asked for before (it is compiled, being compiled, or has its place already).
    /// </summary>
    public static bool Reserve(Type type) => !Plans.ContainsKey(type) && Plans.TryAdd(type, NewPlan(type));

    /// <summary>
    /// Compiles the plan of <paramref name="type"/> and has the runtime compile its two methods to
    /// machine code now, rather than at the first copy that calls them (compiled IL is never
    /// precompiled, and compiling it is most of what a type's first copy costs).
    /// </summary>
    public static void Prepare(Type type)
    {
        var plan = For(type);
        RuntimeHelpers.PrepareDelegate(plan.Create);
        RuntimeHelpers.PrepareDelegate(plan.CopyFields);
    }

    private static Lazy<CopyPlan> PlanOf(Type type) => Plans.GetOrAdd(type, NewPlan);

    private static Lazy<CopyPlan> NewPlan(Type type) => new(() => Compile(type), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The instance fields copied for <paramref name="type"/>: everything its classes declare below
    /// <see cref="Component"/>, except delegates (a copy starts without subscribers), routine handles
    /// and fields marked <see cref="KeptByCopyAttribute"/>.
    /// </summary>
    public static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Routine) || f.FieldType == typeof(RoutineHandle) || f.IsDefined(typeof(KeptByCopyAttribute), inherit: false)) continue;
                yield return f;
            }
        }
    }

    private static CopyPlan Compile(Type type)
    {
        if (RuntimeFeature.IsDynamicCodeSupported) return CompileIL(type);
        return GeneratedCopies.PlanFor(type)
            ?? throw new NotSupportedException($"'{type.FullName}' has no copy code made ahead of time: its assembly must be built with the copy-code generator.");
    }

    /// <summary>The plan of <paramref name="type"/> compiled from IL (what every build with a just-in-time compiler uses).</summary>
    [RequiresDynamicCode("Compiles IL at run time.")]
    [RequiresUnreferencedCode("Reads the type's fields and constructor by reflection.")]
    internal static CopyPlan CompileIL(Type type) => new(CompileCreate(type), CompileCopy(type));

    private static Func<Component> CompileCreate(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null || type.IsAbstract)
        {
            return () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        var method = new DynamicMethod($"Create_{type.Name}", typeof(Component), Type.EmptyTypes, type, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component>>();
    }

    private static Action<Component, Component, CopyMap> CompileCopy(Type type)
    {
        var method = new DynamicMethod($"Copy_{type.Name}", null,
            [typeof(Component), typeof(Component), typeof(CopyMap)], type, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);

        foreach (var field in CopiedFields(type))
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, field);
            if (RemapperOf(field.FieldType) is { } remap)
            {
                // The helpers are instance methods of the map taking the value: put the map under it.
                var value = il.DeclareLocal(field.FieldType);
                il.Emit(OpCodes.Stloc, value);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, value);
                if (remap.GetParameters().Length == 2)
                {
                    // Lists are filled into the copy's own list when it has one (a reused copy's from its last life).
                    il.Emit(OpCodes.Ldloc, target);
                    il.Emit(OpCodes.Ldfld, field);
                }
                il.Emit(OpCodes.Call, remap);
                if (remap.ReturnType != field.FieldType) il.Emit(OpCodes.Castclass, field.FieldType);
            }
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, CopyMap>>();
    }

    /// <summary>
    /// The map's helper for a field of <paramref name="fieldType"/>, or null when the value is copied
    /// as it stands: value types, and reference types that can never be or hold a scene reference
    /// (materials, clips, strings, data records are shared, as a template's assets are).
    /// </summary>
    private static MethodInfo? RemapperOf(Type fieldType)
    {
        if (fieldType.IsValueType) return null;
        if (IsSceneReference(fieldType)) return InsideMethod.MakeGenericMethod(fieldType);
        if (fieldType.IsSZArray) return ArrayMethod.MakeGenericMethod(fieldType.GetElementType()!);
        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ListMethod.MakeGenericMethod(fieldType.GetGenericArguments()[0]);
        }
        // A field typed as object, an interface or an array of another shape may hold anything:
        // look at the value when copying.
        if (fieldType == typeof(object) || fieldType.IsInterface || fieldType.IsArray || fieldType == typeof(Array)) return AnyMethod;
        return null;
    }

    internal static bool IsSceneReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type);
}
