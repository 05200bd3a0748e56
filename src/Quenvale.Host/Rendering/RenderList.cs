using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// The enabled scene content of one kind, for the window to draw: components join when they become
/// enabled and active and leave when they are disabled, deactivated or destroyed. Iterate with
/// <see cref="Count"/> and the indexer (or <see cref="AsSpan"/>); the order is unspecified.
/// </summary>
/// <remarks>Main thread only; do not keep the span across a frame.</remarks>
public sealed class RenderList<T> where T : Component
{
    internal delegate ref int SlotOf(T item);

    private readonly SlotOf _slotOf;
    private T[] _items = new T[16];

    // Items made ahead so far that may come on top of those listed.
    private int _ahead;

    internal RenderList(SlotOf slotOf) => _slotOf = slotOf;

    /// <summary>Number of members.</summary>
    public int Count { get; private set; }

    /// <summary>The member at <paramref name="index"/> (0 to <see cref="Count"/> − 1).</summary>
    public T this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The members as a span, valid until the list next changes.</summary>
    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    /// <summary>True when <paramref name="item"/> is a member.</summary>
    public bool Contains(T item)
    {
        var slot = _slotOf(item);
        return (uint)slot < (uint)Count && ReferenceEquals(_items[slot], item);
    }

    /// <summary>
    /// Makes room for one more item to come (a copy made ahead will be listed once handed out), so
    /// the list does not grow when a crowd of them reaches a new high.
    /// </summary>
    internal void MakeRoomForOneMore()
    {
        _ahead++;
        var wanted = Count + _ahead;
        if (_items.Length < wanted) Array.Resize(ref _items, Math.Max(wanted, _items.Length * 2));
    }

    internal void Add(T item)
    {
        if (Contains(item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _slotOf(item) = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        // The slot may have been copied from a template along with the component's other fields: trust it only if it points back.
        if (!Contains(item)) return;
        ref var slot = ref _slotOf(item);
        var last = _items[--Count];
        _items[slot] = last;
        _slotOf(last) = slot;
        _items[Count] = null!;
        slot = -1;
    }
}
