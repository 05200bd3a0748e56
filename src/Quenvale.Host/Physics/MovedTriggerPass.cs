using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quenvale.Host.Physics;

/// <summary>
/// Trigger overlaps between bodies the engine never compares: static colliders moved by their
/// transforms (an enemy walking its path) and kinematic bodies, against each other and against
/// resting static colliders. The engine's narrow phase only looks at pairs with a dynamic body.
/// </summary>
/// <remarks>
/// Runs before the engine step, on the poses the engine step starts from. The non-dynamic colliders
/// are sorted by the low x of their bounding boxes and swept once (sort and sweep); only pairs with a
/// moved collider and a trigger get the exact test. The engine's tree is not used: boxes of bodies
/// moved since the last step are not refitted in it yet.
/// </remarks>
internal sealed class MovedTriggerPass
{
    private Entry[] _entries = new Entry[64];

    public void Run(List<PhysicsBody> nonDynamic, LayerMatrix layers, ContactTracker tracker)
    {
        var count = Collect(nonDynamic, out var anyMoved);
        if (anyMoved)
        {
            SortByLowX(_entries.AsSpan(0, count));
            for (var i = 0; i < count; i++)
            {
                ref readonly var a = ref _entries[i];
                for (var j = i + 1; j < count && _entries[j].Box.Min.X <= a.Box.Max.X; j++)
                {
                    ref readonly var b = ref _entries[j];
                    if ((a.Moved || b.Moved) && (a.IsTrigger || b.IsTrigger)) Consider(a, b, layers, tracker);
                }
            }
        }
        Array.Clear(_entries, 0, count);
    }

    /// <summary>
    /// Sorts a few empty entries: the runtime library's sort over them has no precompiled form, and
    /// <see cref="CodePreparation"/> has it compiled before a run's first moved trigger needs it.
    /// </summary>
    internal static void PrepareSort() => SortByLowX(new Entry[CodePreparation.SortLength]);

    private static void SortByLowX(Span<Entry> entries) => entries.Sort(static (a, b) => a.Box.Min.X.CompareTo(b.Box.Min.X));

    private int Collect(List<PhysicsBody> nonDynamic, out bool anyMoved)
    {
        var count = 0;
        anyMoved = false;
        for (var b = 0; b < nonDynamic.Count; b++)
        {
            var body = nonDynamic[b];
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.IsReporting || c.Shape is not { } shape) continue;
                if (count == _entries.Length) Array.Resize(ref _entries, count * 2);
                _entries[count++] = new Entry(c, body, shape.WorldBoundingBox, c.IsTrigger, body.Moved);
                anyMoved |= body.Moved;
            }
        }
        return count;
    }

    private static void Consider(in Entry a, in Entry b, LayerMatrix layers, ContactTracker tracker)
    {
        if (!Intersects(a.Box, b.Box) || ReferenceEquals(a.Body, b.Body)) return;
        var ca = a.Collider;
        var cb = b.Collider;
        if (!layers.Collide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return;
        var bodyA = a.Body.Jitter;
        var bodyB = b.Body.Jitter;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        if (!NarrowPhase.Overlap(ca.Shape!, cb.Shape!, orientationA, orientationB, positionA, positionB)) return;
        tracker.Observe(ca, cb, trigger: true, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
    }

    private static bool Intersects(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private readonly record struct Entry(Collider Collider, PhysicsBody Body, JBoundingBox Box, bool IsTrigger, bool Moved);
}
