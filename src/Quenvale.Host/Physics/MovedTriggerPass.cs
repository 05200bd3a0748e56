using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Quenvale.Host.Physics;

/// <summary>
/// Trigger overlaps between bodies the engine never compares: static colliders moved by their
/// transforms (an enemy walking its path) and kinematic bodies, against each other and against
/// resting static colliders. The engine's narrow phase only looks at pairs with a dynamic body.
/// </summary>
/// <remarks>Runs before the engine step, on the poses the engine step starts from.</remarks>
internal sealed class MovedTriggerPass
{
    private readonly List<IDynamicTreeProxy> _found = new();

    public void Run(World world, List<PhysicsBody> movers, LayerMatrix layers, ContactTracker tracker)
    {
        for (var m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            var colliders = mover.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                if (!collider.IsReporting || collider.Shape is not { } shape) continue;
                var box = shape.WorldBoundingBox;

                // Other movers: their places in the engine's tree may not be updated yet, so compare them directly.
                for (var n = m + 1; n < movers.Count; n++)
                {
                    var others = movers[n].Colliders;
                    for (var j = 0; j < others.Count; j++) TestPair(collider, others[j], box, layers, tracker);
                }

                _found.Clear();
                var sink = new ListSink(_found);
                world.DynamicTree.Query(ref sink, box);
                for (var k = 0; k < _found.Count; k++)
                {
                    if (_found[k] is not IColliderShape found) continue;
                    var other = found.Owner;
                    if (other.Body is not { IsDynamic: false, Moved: false }) continue;
                    TestPair(collider, other, box, layers, tracker);
                }
            }
        }
        _found.Clear();
    }

    private static void TestPair(Collider a, Collider b, in JBoundingBox boxA, LayerMatrix layers, ContactTracker tracker)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (ReferenceEquals(a.Body, b.Body) || !b.IsReporting || b.Shape is not { } shapeB || a.Shape is not { } shapeA) return;
        if (!Intersects(boxA, shapeB.WorldBoundingBox)) return;
        if (!layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer)) return;
        var bodyA = a.Body!.Jitter;
        var bodyB = b.Body!.Jitter;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        if (!NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB)) return;
        tracker.Observe(a, b, trigger: true, predicted: false, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
    }

    private static bool Intersects(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
