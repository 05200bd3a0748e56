using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenvale.Host.Physics;

/// <summary>
/// Keeps fast bodies from passing through thin walls and triggers. Before the engine step, each
/// collider of a fast body is swept along the body's motion for the step against static and
/// kinematic colliders. At the first solid one the body is held at the wall for this step, the
/// contact is recorded (with the wall's face point and normal), and after the step the body keeps
/// only the part of its velocity along the wall. Every trigger passed on the way there counts as
/// touched in this step.
/// </summary>
/// <remarks>
/// Chosen over the engine's own continuous collision, which costs about four times as much for
/// ricocheting missiles (bench scenario "ccd": 200 missiles, 6 ms against 1.6 ms per step) and whose
/// reports arrive before the body reaches the wall. Fast bodies are not swept against other dynamic
/// bodies, and a wall the body already overlaps is left to the engine, which pushes it out.
/// <para>Most sweeps of a missile in open space meet nothing, yet the engine's sweep walks a tree that
/// holds every missile. So before each sweep the swept box is tested against the bounding boxes of the
/// step's non-dynamic colliders (<see cref="Prepare"/>); when it reaches none that the collider may meet,
/// the engine's sweep could not hit anything either and is skipped. Any possible hit still goes
/// through the engine's sweep, so what a sweep finds is unchanged.</para>
/// </remarks>
internal sealed class SweepGuard
{
    /// <summary>Gap left between a stopped body and the wall, so the next step does not start inside it.</summary>
    private const float Skin = 0.005f;

    /// <summary>
    /// How far the swept box is widened before it is tested against the colliders' boxes: far more than
    /// the engine's sweep tolerance, so a hit it would report is never ruled out.
    /// </summary>
    private const float BoxMargin = 0.05f;

    private readonly World _world;
    private readonly LayerMatrix _layers;
    private readonly ContactTracker _tracker;
    private readonly DynamicTree.SweepCastFilterPre _candidate;
    private readonly DynamicTree.SweepCastFilterPost _accept;
    private readonly List<(Collider Mover, Collider Other, float Lambda)> _crossed = new();
    private Obstacle[] _obstacles = new Obstacle[64];
    private int _obstacleCount;
    private Collider _mover = null!;
    private JVector _travel;

    public SweepGuard(World world, LayerMatrix layers, ContactTracker tracker)
    {
        _world = world;
        _layers = layers;
        _tracker = tracker;
        _candidate = IsCandidate;
        _accept = Accept;
    }

    /// <summary>Takes the boxes of the non-dynamic colliders a sweep could hit, at the poses this step's sweeps start from.</summary>
    public void Prepare(List<PhysicsBody> nonDynamic)
    {
        Array.Clear(_obstacles, 0, _obstacleCount);
        var count = 0;
        for (var b = 0; b < nonDynamic.Count; b++)
        {
            var body = nonDynamic[b];
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.IsReporting || c.Shape is not { } shape) continue;
                if (count == _obstacles.Length) Array.Resize(ref _obstacles, count * 2);
                _obstacles[count++] = new Obstacle(body, shape.WorldBoundingBox, c.SceneObject.Layer);
            }
        }
        _obstacleCount = count;
    }

    /// <summary>Sweeps a fast dynamic body; returns true when it was stopped at a wall (then call <see cref="Slide"/> after the step).</summary>
    public bool Guard(PhysicsBody body, float dt, out Vector3 wallNormal)
    {
        wallNormal = default;
        var jitter = body.Jitter;
        var velocity = jitter.Velocity;
        _travel = velocity * dt;
        var position = jitter.Position;
        var orientation = jitter.Orientation;
        _crossed.Clear();

        var firstLambda = float.MaxValue;
        Collider? wall = null, mover = null;
        JVector pointOnMover = default, pointOnWall = default, normal = default;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsReporting || c.Shape is not { } shape) continue;
            if (!MayMeetObstacle(c, shape.WorldBoundingBox)) continue;
            _mover = c;
            if (!_world.DynamicTree.SweepCast(shape, orientation, position, _travel, 1f, _candidate, _accept,
                    out var proxy, out var pointA, out var pointB, out var n, out var lambda)) continue;
            if (lambda >= firstLambda) continue;
            firstLambda = lambda;
            mover = c;
            wall = ColliderShape.OwnerOf(proxy)!;
            pointOnMover = pointA + lambda * _travel;
            pointOnWall = pointB;
            normal = n;
        }

        for (var i = 0; i < _crossed.Count; i++)
        {
            var (m, other, lambda) = _crossed[i];
            if (lambda <= firstLambda) _tracker.Observe(m, other, trigger: true, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        }
        _crossed.Clear();
        if (wall is null) return false;

        var length = _travel.Length();
        var reach = length > 0f ? MathF.Max(0f, firstLambda - Skin / length) : 0f;
        jitter.Velocity = velocity * reach;
        RefineAtStop(mover!, wall, position + reach * _travel, orientation, ref pointOnMover, ref pointOnWall, ref normal);
        Vector3 otherVelocity = wall.Body!.Jitter.Velocity;
        _tracker.Observe(mover!, wall, trigger: false, pointOnMover, pointOnWall, normal, (Vector3)velocity - otherVelocity);
        wallNormal = -(Vector3)normal;
        return true;
    }

    /// <summary>
    /// The sweep's normal carries the error of its iterations (up to about 1e-4 off a face), enough to
    /// turn a head-on ricochet visibly. For a sphere, the exact nearest point of the wall to its centre
    /// at the stopping place gives the exact normal; other shapes take the closest points of the two
    /// shapes there, a skin apart.
    /// </summary>
    private static void RefineAtStop(Collider mover, Collider wall, JVector stop, JQuaternion orientation,
        ref JVector pointOnMover, ref JVector pointOnWall, ref JVector normal)
    {
        if (mover is SphereCollider && mover.Shape is { } shape)
        {
            var (sphere, offset) = shape is ColliderOffsetShape placed
                ? ((SphereShape)placed.OriginalShape, (Vector3)placed.Translation)
                : ((SphereShape)shape, Vector3.Zero);
            var center = (Vector3)stop + Vector3.Transform(offset, (Quaternion)orientation);
            var onWall = wall.ClosestPoint(center);
            var away = center - onWall;
            var distance = away.Length();
            if (distance > 1e-6f)
            {
                var toWall = -away / distance;
                pointOnWall = onWall;
                pointOnMover = center + toWall * sphere.Radius;
                normal = toWall;
                return;
            }
        }
        var wallBody = wall.Body!.Jitter;
        var wallOrientation = wallBody.Orientation;
        var wallPosition = wallBody.Position;
        if (!NarrowPhase.Distance(mover.Shape!, wall.Shape!, orientation, wallOrientation, stop, wallPosition,
                out var a, out var b, out var n, out _)) return;
        pointOnMover = a;
        pointOnWall = b;
        normal = n;
    }

    /// <summary>After the step: a body stopped at a wall keeps the part of its velocity along the wall (an inelastic hit).</summary>
    public static void Slide(PhysicsBody body, Vector3 incoming, Vector3 wallNormal)
    {
        var into = Vector3.Dot(incoming, wallNormal);
        body.Jitter.Velocity = into < 0f ? incoming - into * wallNormal : incoming;
    }

    /// <summary>Whether the box swept by <paramref name="mover"/> this step reaches a prepared collider it may meet.</summary>
    private bool MayMeetObstacle(Collider mover, in JBoundingBox start)
    {
        var min = JVector.Min(start.Min, start.Min + _travel) - new JVector(BoxMargin, BoxMargin, BoxMargin);
        var max = JVector.Max(start.Max, start.Max + _travel) + new JVector(BoxMargin, BoxMargin, BoxMargin);
        var layer = mover.SceneObject.Layer;
        for (var i = 0; i < _obstacleCount; i++)
        {
            ref readonly var o = ref _obstacles[i];
            if (o.Box.Min.X > max.X || o.Box.Max.X < min.X
                || o.Box.Min.Y > max.Y || o.Box.Max.Y < min.Y
                || o.Box.Min.Z > max.Z || o.Box.Max.Z < min.Z) continue;
            if (ReferenceEquals(o.Body, mover.Body) || !_layers.Collide(layer, o.Layer)) continue;
            return true;
        }
        return false;
    }

    private bool IsCandidate(IDynamicTreeProxy proxy) =>
        ColliderShape.OwnerOf(proxy) is { } other
        && other.Body is { IsDynamic: false } otherBody
        && !ReferenceEquals(otherBody, _mover.Body)
        && other.IsReporting
        && _layers.Collide(_mover.SceneObject.Layer, other.SceneObject.Layer);

    private bool Accept(DynamicTree.SweepCastResult hit)
    {
        if (ColliderShape.OwnerOf(hit.Entity) is not { } other) return false;
        if (_mover.IsTrigger || other.IsTrigger)
        {
            // Triggers never stop the sweep: note them and look further.
            _crossed.Add((_mover, other, hit.Lambda));
            return false;
        }
        // A wall already overlapped has a zero normal, one being left points away: neither stops the body.
        return JVector.Dot(hit.Normal, _travel) > 0f;
    }

    private readonly record struct Obstacle(PhysicsBody Body, JBoundingBox Box, int Layer);
}
