using System.Collections;
using System.Runtime.CompilerServices;

namespace Quenvale.Host.Scenes;

/// <summary>
/// The pairs of one template copy (original object, component or transform → its copy), used to
/// point references inside the copied hierarchy into the copy. One map per host is reused for every
/// copy, so a copy allocates only the objects it makes. Public for the copy code generated into
/// each assembly that declares components, which calls its remapping helpers.
/// </summary>
public sealed class CopyMap
{
    internal CopyMap()
    {
    }

    private readonly Dictionary<object, object> _pairs = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copied components in hierarchy order, paired with their originals.</summary>
    internal List<(Component Original, Component Copy)> Components { get; } = [];

    /// <summary>True while a copy is being made with this map.</summary>
    internal bool InUse { get; set; }

    internal void Add(object original, object copy) => _pairs[original] = copy;

    internal void Clear()
    {
        _pairs.Clear();
        Components.Clear();
        InUse = false;
    }

    /// <summary>The copy of <paramref name="value"/> when it lies inside the copied hierarchy, else the value itself.</summary>
    public T? Inside<T>(T? value) where T : class =>
        value is not null && _pairs.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>A fresh array with every element remapped, so a copy can change its array without touching the template.</summary>
    public T[]? CopyArray<T>(T[]? value)
    {
        if (value is null) return null;
        // An empty array cannot be changed, so every copy may share one.
        if (value.Length == 0) return [];
        var copy = new T[value.Length];
        for (var i = 0; i < value.Length; i++) copy[i] = Element(value[i]);
        return copy;
    }

    /// <summary>
    /// A list of its own for the copy with every element remapped: <paramref name="into"/> emptied and
    /// filled when the copy already holds a list of its own (made by its constructor, or kept from an
    /// earlier life of a reused copy), else a fresh one.
    /// </summary>
    public List<T>? CopyList<T>(List<T>? value, List<T>? into)
    {
        if (value is null) return null;
        var copy = into is null || ReferenceEquals(into, value) ? new List<T>(value.Count) : into;
        copy.Clear();
        for (var i = 0; i < value.Count; i++) copy.Add(Element(value[i]));
        return copy;
    }

    /// <summary>Remaps a value whose field type does not tell what it holds (object, an interface).</summary>
    public object? RemapAny(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return _pairs.TryGetValue(value, out var inside) ? inside : value;
            case Array { Rank: 1 } array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(RemapAny(array.GetValue(i)), i);
                return copy;
            case Array grid:
                // Arrays of other shapes are rare in components: a fresh array holding the same elements.
                return grid.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // Natively compiled code cannot make a list of a type known only now; a field that holds
                // one there must be declared as the list it is (then the generated code copies it).
                if (!RuntimeFeature.IsDynamicCodeSupported)
                    throw new NotSupportedException($"A {value.GetType().Name} held in a field of type object or an interface cannot be copied in a natively compiled build; declare the field as the list it holds.");
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) fresh.Add(RemapAny(item));
                return fresh;
            default:
                return value;
        }
    }

    private T Element<T>(T item)
    {
        // Value elements are copied as they stand; the test folds away for them.
        if (typeof(T).IsValueType) return item;
        return (T)RemapAny(item)!;
    }
}
