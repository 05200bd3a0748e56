using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenvale.Host.Physics;

/// <summary>
/// Finds out which collider pairs touch in each step and turns the changes into notifications.
/// It is the engine's broad- and narrow-phase filter: pairs on layers that do not collide are
/// dropped, trigger pairs are recorded and then discarded (so nothing is pushed), solid pairs are
/// recorded and kept. After the step, pairs seen for the first time begin; trigger pairs no longer
/// seen exit.
/// </summary>
/// <remarks>
/// The engine calls the filters from inside its step, which runs on the main thread (the host steps
/// single-threaded), so the pair table needs no lock.
/// </remarks>
internal sealed class ContactTracker : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly LayerMatrix _layers;
    private readonly Dictionary<ulong, ContactPair> _pairs = new();
    private long _step;

    public ContactTracker(LayerMatrix layers) => _layers = layers;

    /// <summary>Number of pairs currently known to touch.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Makes room for <paramref name="count"/> pairs seen at once (the crowds of bodies made ahead).</summary>
    public void Reserve(int count) => _pairs.EnsureCapacity(count);

    public void BeginStep(long step) => _step = step;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        ColliderShape.OwnerOf(proxyA) is not { } a || ColliderShape.OwnerOf(proxyB) is not { } b
        || _layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer);

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = ColliderShape.OwnerOf(shapeA)!;
        var b = ColliderShape.OwnerOf(shapeB)!;
        // Layers are checked here as well: the engine keeps a broad-phase pair after a layer change.
        if (!_layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        var trigger = a.IsTrigger || b.IsTrigger;
        // A trigger counts only when it really overlaps; fast bodies crossing thin ones are found by the sweep.
        if (trigger && penetration < 0f) return false;
        if (a.IsReporting && b.IsReporting)
        {
            Observe(a, b, trigger, pointA, pointB, normal, (Vector3)shapeA.RigidBody.Velocity - shapeB.RigidBody.Velocity);
        }
        return !trigger;
    }

    /// <summary>Records that two colliders touch in the current step.</summary>
    /// <param name="normal">From <paramref name="a"/> towards <paramref name="b"/>.</param>
    /// <param name="relativeVelocity">Velocity of <paramref name="a"/> minus that of <paramref name="b"/>.</param>
    public void Observe(Collider a, Collider b, bool trigger, Vector3 pointOnA, Vector3 pointOnB,
        Vector3 normal, Vector3 relativeVelocity)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (pointOnA, pointOnB) = (pointOnB, pointOnA);
            normal = -normal;
            relativeVelocity = -relativeVelocity;
        }

        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, ContactPair.KeyOf(a.Id, b.Id), out var known);
        if (!known)
        {
            pair = new ContactPair
            {
                A = a,
                B = b,
                LastSeen = _step,
                IsTrigger = trigger,
                PointOnA = pointOnA,
                PointOnB = pointOnB,
                Normal = normal,
                RelativeVelocity = relativeVelocity,
            };
        }
        else
        {
            pair.LastSeen = _step;
        }
    }

    /// <summary>
    /// After the engine step: queues the beginnings and trigger exits of this step, in the order of
    /// their pair keys, and forgets pairs that ended.
    /// </summary>
    /// <remarks>
    /// The engine finds pairs in an order of its own (its pair table is laid out by its process-wide
    /// body numbers, and it walks hash sets of its objects), which changes from run to run. The pair
    /// keys come from the host's own collider numbers, given in the order colliders were placed, so
    /// the same run notifies in the same order every time.
    /// </remarks>
    public void Resolve(List<ContactEvent> events)
    {
        CollectEvents(events);
        SortByKey(events);
    }

    /// <summary>
    /// Sorts a few empty events: the runtime library's sort over them has no precompiled form, and
    /// <see cref="CodePreparation"/> has it compiled before a run's first contacts need it.
    /// </summary>
    internal static void PrepareSort() => SortByKey(new List<ContactEvent>(new ContactEvent[CodePreparation.SortLength]));

    private static void SortByKey(List<ContactEvent> events) => events.Sort(static (x, y) => x.Key.CompareTo(y.Key));

    private void CollectEvents(List<ContactEvent> events)
    {
        foreach (var key in _pairs.Keys)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            var seen = pair.LastSeen == _step;
            if (!seen && (IsRestingPair(pair) || (!pair.IsTrigger && StillTouching(pair))))
            {
                pair.LastSeen = _step;
                seen = true;
            }

            if (seen)
            {
                if (pair.Began) continue;
                pair.Began = true;
                events.Add(new ContactEvent(pair.IsTrigger ? ContactEventKind.TriggerEntered : ContactEventKind.ContactBegan,
                    key, pair.A, pair.B, PairSides.None, pair.PointOnA, pair.PointOnB, pair.Normal, pair.RelativeVelocity));
                continue;
            }

            if (pair.IsTrigger && pair.Told != PairSides.None)
            {
                events.Add(new ContactEvent(ContactEventKind.TriggerExited, key, pair.A, pair.B, pair.Told,
                    default, default, default, default));
            }
            // Removing the current entry while enumerating a dictionary is allowed.
            _pairs.Remove(key);
        }
    }

    /// <summary>Notes which side heard a beginning.</summary>
    public void MarkTold(ulong key, PairSides side)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) pair.Told |= side;
    }

    /// <summary>Drops a pair whose beginning nobody heard, so that it never reports an end either.</summary>
    public void ForgetUntold(ulong key)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) && pair.Told == PairSides.None) _pairs.Remove(key);
    }

    /// <summary>
    /// Pairs of static and kinematic bodies that did not move are not looked at by anyone; they
    /// stay as they were.
    /// </summary>
    private static bool IsRestingPair(in ContactPair pair) =>
        pair.A is { IsReporting: true, Body: { IsDynamic: false, Moved: false } }
        && pair.B is { IsReporting: true, Body: { IsDynamic: false, Moved: false } };

    /// <summary>
    /// A solid contact lasts while the two are within <see cref="ContactMargin"/>: a body stopped at a
    /// wall by the sweep, or pushed back by the solver, can hang just short of it for a step, which
    /// must not end the contact and begin it again.
    /// </summary>
    private static bool StillTouching(in ContactPair pair)
    {
        if (!pair.A.IsReporting || !pair.B.IsReporting) return false;
        if (pair.A.Body is not { } bodyA || pair.B.Body is not { } bodyB || pair.A.Shape is not { } shapeA || pair.B.Shape is not { } shapeB)
            return false;
        var orientationA = bodyA.Jitter.Orientation;
        var orientationB = bodyB.Jitter.Orientation;
        var positionA = bodyA.Jitter.Position;
        var positionB = bodyB.Jitter.Position;
        var apart = NarrowPhase.Distance(shapeA, shapeB, orientationA, orientationB, positionA, positionB,
            out _, out _, out _, out var distance);
        return !apart || distance <= ContactMargin;
    }

    /// <summary>How far apart, in world units, two solid colliders may drift before their contact ends.</summary>
    public const float ContactMargin = 0.02f;
}
