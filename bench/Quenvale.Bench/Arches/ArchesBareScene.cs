using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quenvale.Bench.Arches;

/// <summary>
/// The arches scene's bodies at one moment on Jitter2 alone, with the game's world settings: the
/// missiles as unit-mass balls that pass through one another and through the arch triggers, the
/// walls static. With <c>sweep</c>, as in the game, nothing fast passes through a wall: each ball is
/// swept ahead against the walls before the step (the cheaper of the two ways measured by the "ccd"
/// scenario), held at the first wall it would reach and sent back off it with its flight mirrored;
/// without it the step is the engine's alone and fast balls fly through the thin walls. A ball that
/// leaves the field (as a missile ends in the far absorber) comes back as a new arch missile, so
/// the number of bodies stays at the game's plateau.
/// </summary>
internal sealed class ArchesBareScene : IDisposable
{
    private static readonly DynamicTree.SweepCastFilterPre WallsOnly = static proxy => proxy is RigidBodyShape { RigidBody.Tag: BareKind.Wall };
    private const float Dt = 1f / 60f;

    private readonly World _world = new() { AllowDeactivation = false, Gravity = JVector.Zero };
    private readonly List<RigidBody> _balls = new();
    private readonly List<float> _radii = new();
    private readonly JVector[] _flight;
    private readonly JVector?[] _wallAhead;
    private readonly DynamicTree.SweepCastFilterPost _notLeaving;
    private readonly bool _sweep;
    private readonly Random _random = new(11);
    private JVector _travel;

    public ArchesBareScene(ArchesSnapshot snapshot, bool closed, bool sweep)
    {
        _sweep = sweep;
        _world.NarrowPhaseFilter = new PassThroughTriggers();
        _world.BroadPhaseFilter = new BallsIgnoreBalls();
        _notLeaving = hit => JVector.Dot(hit.Normal, _travel) > 0f || hit.Lambda > 0f;
        foreach (var (position, size) in ArchLevel.Walls(closed)) Static(position, size, BareKind.Wall);
        foreach (var (center, size) in snapshot.Arches) Static(center, size, BareKind.Trigger);
        _flight = new JVector[snapshot.Missiles.Count];
        _wallAhead = new JVector?[snapshot.Missiles.Count];
        foreach (var (position, velocity, radius) in snapshot.Missiles)
        {
            var ball = _world.CreateRigidBody();
            ball.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Preserve);
            ball.SetMassInertia(1f);
            ball.Position = position;
            ball.AllowedMotion = MotionAxes.Linear;
            ball.AffectedByGravity = false;
            ball.Damping = (0f, 0f);
            ball.Tag = BareKind.Ball;
            _flight[_balls.Count] = velocity;
            _balls.Add(ball);
            _radii.Add(radius);
        }
    }

    public int BallCount => _balls.Count;

    public long Bounces { get; private set; }

    public void Step()
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            _balls[i].Velocity = _flight[i];
            if (_sweep) SweepAhead(i);
        }
        _world.Step(Dt, multiThread: false);
        for (var i = 0; i < _balls.Count; i++)
        {
            Recycle(i);
            if (_wallAhead[i] is not { } n) continue;
            _wallAhead[i] = null;
            _flight[i] -= 2f * JVector.Dot(_flight[i], n) * n;
            Bounces++;
        }
    }

    /// <summary>A ball past the far end, flown off behind the player or out through a side comes back from an arch.</summary>
    private void Recycle(int i)
    {
        var p = _balls[i].Position;
        if (p.Z < ArchLevel.FarZ && p.Z > ArchLevel.NearZ && MathF.Abs(p.X) < 7.6f) return;
        var x = ArchLevel.ArchX[_random.Next(ArchLevel.ArchX.Length)] + (_random.NextSingle() - 0.5f) * 2.4f;
        _balls[i].Position = new JVector(x, 0.92f, ArchLevel.ArchZ);
        var yaw = (_random.Next(3) - 1) * 10f * MathF.PI / 180f;
        _flight[i] = new JVector(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * 80f;
        _wallAhead[i] = null;
        Recycled++;
    }

    public long Recycled { get; private set; }

    public void Dispose() => _world.Dispose();

    /// <summary>A ball that would reach a wall during this step moves only up to it.</summary>
    private void SweepAhead(int i)
    {
        var ball = _balls[i];
        var travel = _flight[i] * Dt;
        _travel = travel;
        if (!_world.DynamicTree.SweepCastSphere(_radii[i], ball.Position, travel, 1f, WallsOnly, _notLeaving,
                out _, out _, out _, out var normal, out var lambda)) return;
        var towards = JVector.Dot(normal, travel) > 0f ? -1f * normal : normal;
        if (JVector.Dot(travel, towards) >= 0f) return;
        ball.Velocity = _flight[i] * MathF.Max(0f, lambda - 0.005f / travel.Length());
        _wallAhead[i] = towards;
    }

    private void Static(System.Numerics.Vector3 position, System.Numerics.Vector3 size, BareKind kind)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.MotionType = MotionType.Static;
        body.Tag = kind;
    }
}
