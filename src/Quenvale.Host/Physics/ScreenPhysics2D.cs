/*
 * Tracks which enabled screen-space colliders overlap and turns the changes between frames into
 * enter and exit calls. Colliders join and leave through Add and Remove. Step stamps each
 * overlapping pair with the frame number, compares the stamps with the remembered pairs, and only
 * then calls receivers, working from a finished event list. The pair table lives across frames and
 * notes which sides heard of the entry, so an exit goes only to a side that was told.
 */
using System.Runtime.InteropServices;

namespace Quenvale.Host.Physics;

/// <summary>
/// Trigger contacts between screen-space objects (<see cref="CircleCollider2D"/>,
/// <see cref="BoxCollider2D"/>): once per frame, after the fixed steps, every pair of enabled 2D
/// colliders is tested and the changes go to <see cref="ITrigger2DReceiver"/> components.
/// </summary>
/// <remarks>
/// Meant for the handful of objects of a screen (a wheel's pins and its pointer): the test is a
/// plain pass over all pairs. Receivers may enable, disable, create or destroy colliders; changes
/// are seen in the next frame. Main thread only.
/// </remarks>
public sealed class ScreenPhysics2D
{
    private readonly FailureGuard _guard;
    private readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Parallel to _colliders by index and rebuilt each step, so the pair loop converts each
    /// collider once.
    /// </summary>
    private readonly List<ScreenShape> _shapes = new();
    private readonly Dictionary<ulong, ScreenPair> _pairs = new();
    private readonly List<ScreenEvent> _events = new();
    private long _frame;
    private int _lastId;

    internal ScreenPhysics2D(FailureGuard guard) => _guard = guard;

    /// <summary>Number of enabled 2D colliders.</summary>
    public int ColliderCount => _colliders.Count;

    internal void Add(Collider2D collider)
    {
        if (collider.Slot >= 0) return;
        // The id survives removal, so a collider enabled again keeps its pair keys. Zero means not
        // yet numbered; the first id is 1.
        if (collider.Id == 0) collider.Id = ++_lastId;
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
    }

    internal void Remove(Collider2D collider)
    {
        if (collider.Slot < 0) return;
        // The last entry fills the gap, which avoids shifting but loses order: removing slot 1 of
        // 4 moves slot 3 to 1. The removed slot becomes -1 at the very end because the collider
        // may itself be the last entry.
        var last = _colliders[^1];
        _colliders[collider.Slot] = last;
        last.Slot = collider.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.Slot = -1;
    }

    internal void Step()
    {
        _frame++;
        FindOverlaps();
        Resolve();
        try
        {
            Dispatch();
        }
        finally
        {
            // Also runs when an exception escapes a receiver, so leftover events are not sent
            // again next frame.
            _events.Clear();
        }
    }

    private void FindOverlaps()
    {
        _shapes.Clear();
        for (var i = 0; i < _colliders.Count; i++) _shapes.Add(_colliders[i].ToScreen());
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.IsReporting) continue;
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!b.IsReporting || !Overlap2D.Test(_shapes[i], _shapes[j])) continue;
                // List order need not follow id order, so the lower id goes first: 7 and 3 are
                // observed as (3, 7) either way, which keeps sides A and B stable.
                if (a.Id > b.Id) Observe(b, a);
                else Observe(a, b);
            }
        }
    }

    private void Observe(Collider2D a, Collider2D b)
    {
        // The ref points into the dictionary's storage, so the stamp is written in place; a new
        // entry starts with Began false.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, ContactPair.KeyOf(a.Id, b.Id), out var known);
        if (!known) pair = new ScreenPair { A = a, B = b };
        pair.LastSeen = _frame;
    }

    private void Resolve()
    {
        // Dictionary allows removal during enumeration; adding a key here would make it throw.
        foreach (var key in _pairs.Keys)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (pair.LastSeen == _frame)
            {
                if (pair.Began) continue;
                pair.Began = true;
                _events.Add(new ScreenEvent(true, key, pair.A, pair.B, PairSides.None));
                continue;
            }
            // An old stamp means the shapes parted or a collider left or stopped reporting.
            if (pair.Told != PairSides.None) _events.Add(new ScreenEvent(false, key, pair.A, pair.B, pair.Told));
            _pairs.Remove(key);
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Entered)
            {
                if (e.A.IsReporting && e.B.IsReporting) { Notify(e.A, e.B, true); Told(e.Key, PairSides.A); }
                // Checked again because the first call may have disabled either collider; then
                // only A is marked and only A can get the exit.
                if (e.A.IsReporting && e.B.IsReporting) { Notify(e.B, e.A, true); Told(e.Key, PairSides.B); }
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, e.Key);
                // With neither side told, forgetting the pair lets a later overlap raise a fresh
                // entry, which Began would otherwise suppress.
                if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) && pair.Told == PairSides.None) _pairs.Remove(e.Key);
            }
            else
            {
                if ((e.Sides & PairSides.A) != 0 && e.A.IsReporting) Notify(e.A, e.B, false);
                if ((e.Sides & PairSides.B) != 0 && e.B.IsReporting) Notify(e.B, e.A, false);
            }
        }
    }

    private void Told(ulong key, PairSides side)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) pair.Told |= side;
    }

    /// <summary>
    /// A swallowed exception ends only that component's call and the loop goes on; any other leaves
    /// through Step.
    /// </summary>
    private void Notify(Collider2D self, Collider2D other, bool entered)
    {
        var components = self.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITrigger2DReceiver receiver || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                if (entered) receiver.OnTrigger2DEntered(other);
                else receiver.OnTrigger2DExited(other);
            }
            catch (Exception ex) when (_guard.Swallow(ex, c))
            {
            }
        }
    }

    private struct ScreenPair
    {
        public Collider2D A;
        public Collider2D B;
        public long LastSeen;
        public bool Began;
        public PairSides Told;
    }

    private readonly record struct ScreenEvent(bool Entered, ulong Key, Collider2D A, Collider2D B, PairSides Sides);
}
