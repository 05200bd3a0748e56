using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Quenvale.Host.Physics;

/// <summary>
/// Keeps the engine's table of potential pairs small: only pairs whose layers collide, in a table
/// about as large as the pairs in it. Every step the engine walks that whole table, empty slots
/// included, and tests each pair in it.
/// </summary>
/// <remarks>
/// <para>The engine's tree keeps a pair for any two shapes of different bodies whose boxes overlap
/// and leaves the layers to the broad-phase filter, called for every such pair in every step. A
/// volley's missiles fly side by side on a layer that does not meet itself, so most pairs were pairs
/// of missiles tested and dropped again in every step. The tree's own filter now drops pairs whose
/// layers do not collide before they enter the table. The table is filled as shapes are added or
/// leave their boxes, so a change of a placed collider's layer, or two layers made to collide,
/// rebuilds it before the next step (<see cref="LayersChanged"/>): the pairs found are the same as
/// with every pair kept.</para>
/// <para>The table also never held fewer than 16,384 slots (128 KB), which a step walked even for a
/// few dozen pairs. Before each step it is resized to a power of two of at least eight slots per pair
/// (room for four times its pairs before it must grow) whenever it has become four times larger than
/// that; the engine grows it by itself as pairs are added within a step. Which pairs a step finds
/// does not depend on the table's size, only their order does, and that order (from the runtime's
/// per-process hash seed) differs from process to process already: the host's results never depend on
/// it (see <see cref="ContactTracker.Resolve"/>).</para>
/// <para>The table itself is a private part of the engine, reached by name; should an engine version
/// lack it, its size is left alone (a test notices).</para>
/// </remarks>
internal sealed class BroadPhasePairs
{
    /// <summary>
    /// Smallest table kept (8 KB): walked in about a microsecond, room for the 512 pairs before it
    /// must grow that a busy level does not reach (the engine grows a table straight to 16,384 slots,
    /// so every growth and the resize after it would cost a large allocation), and large enough for
    /// the engine's pruning, which looks at one slot in 128 per step, to reach every slot of it.
    /// </summary>
    internal const int MinimumSlots = 1024;

    /// <summary>Slots per pair a trimmed table is given.</summary>
    internal const int SlotsPerPair = 8;

    // Looked up once for the process: each host's world has a table of its own.
    private static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? ResizeMethod = ResizeOf(TableField);

    private readonly DynamicTree _tree;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _filter;
    private Action<int>? _resize;
    private bool _stale;

    public BroadPhasePairs(DynamicTree tree, IBroadPhaseFilter layers)
    {
        _tree = tree;
        _filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && layers.Filter(a, b);
        _tree.Filter = _filter;
    }

    // The table's type is named in full rather than read from the field, so a trimmed build sees
    // which method is reached by name and keeps it.
    private static MethodInfo? ResizeOf(FieldInfo? table)
    {
        var type = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");
        return type is not null && table?.FieldType == type ? type.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]) : null;
    }

    /// <summary>Whether the engine's table could be reached for resizing.</summary>
    internal bool CanResize => ResizeMethod is not null;

    /// <summary>Slots of the engine's table and the pairs in it.</summary>
    internal (int Slots, int Pairs) Size => _tree.HashSetInfo;

    /// <summary>
    /// An object's layer changed, or two layers were made to collide: pairs left out may now belong
    /// in the table, which is rebuilt before the next step. (Layers made not to collide need nothing:
    /// the step asks the filter again for every pair it takes from the table.)
    /// </summary>
    public void LayersChanged() => _stale = true;

    /// <summary>Before a step: rebuilds the table after a layer change, and resizes it when it is four times larger than its pairs need.</summary>
    public void BeforeStep()
    {
        if (_stale)
        {
            _stale = false;
            // Setting the tree's filter makes a new table of every overlapping pair it lets through
            // (its resizing is bound to the new table when next needed).
            _tree.Filter = _filter;
            _resize = null;
        }
        if (ResizeMethod is null) return;
        var (slots, count) = _tree.HashSetInfo;
        var wanted = (int)Math.Max(MinimumSlots, BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count * SlotsPerPair)));
        if (slots < wanted * 4) return;
        _resize ??= ResizeMethod.CreateDelegate<Action<int>>(TableField!.GetValue(_tree));
        _resize(wanted);
    }
}
