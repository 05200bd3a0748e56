using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quenvale.Bench.HostFrame;

/// <summary>
/// The stress scene on Jitter2 alone, with the same bodies, shapes and world settings, and only what
/// the scene cannot do without: filters that let balls pass through one another and through the
/// trigger shapes, walking triggers set to their next place, and balls reflected off the walls they
/// begin to touch.
/// </summary>
internal sealed class BareStressScene : IDisposable
{
    private readonly World _world = new() { AllowDeactivation = false, Gravity = JVector.Zero };
    private readonly List<(RigidBody Body, Vector3 Start, float Phase)> _walkers = new();
    private readonly List<(RigidBody Ball, JVector Incoming, JVector Normal)> _hits = new();
    private long _steps;

    public BareStressScene(StressLayout layout)
    {
        _world.NarrowPhaseFilter = new PassThroughTriggers();
        _world.BroadPhaseFilter = new BallsIgnoreBalls();
        foreach (var (position, size) in layout.Walls)
        {
            var wall = _world.CreateRigidBody();
            wall.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            wall.Position = position;
            wall.MotionType = MotionType.Static;
            wall.Tag = BareKind.Wall;
        }
        foreach (var (position, velocity) in layout.BallStarts)
        {
            var ball = _world.CreateRigidBody();
            ball.AddShape(new SphereShape(StressLayout.BallRadius), MassInertiaUpdateMode.Preserve);
            ball.SetMassInertia(1f);
            ball.Position = position;
            ball.AllowedMotion = MotionAxes.Linear;
            ball.AffectedByGravity = false;
            ball.Damping = (0f, 0f);
            ball.Velocity = velocity;
            ball.Tag = BareKind.Ball;
            ball.BeginCollide += arbiter => OnBegin(ball, arbiter);
        }
        foreach (var (position, walks, phase) in layout.TriggerStarts)
        {
            var trigger = _world.CreateRigidBody();
            trigger.AddShape(new BoxShape(StressLayout.TriggerSize), MassInertiaUpdateMode.Preserve);
            trigger.Position = position;
            trigger.MotionType = MotionType.Static;
            trigger.Tag = BareKind.Trigger;
            if (walks) _walkers.Add((trigger, position, phase));
        }
    }

    public long Bounces { get; private set; }

    public void Step()
    {
        _steps++;
        foreach (var (body, start, phase) in _walkers) body.Position = StressLayout.WalkerPosition(start, phase, _steps);
        _world.Step(StressLayout.Step, multiThread: false);
        foreach (var (ball, v, normal) in _hits)
        {
            var along = JVector.Dot(v, normal);
            if (along >= 0f) continue;
            ball.Velocity = v - 2f * along * normal;
            Bounces++;
        }
        _hits.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Remembers a wall contact and the incoming velocity; the velocity is changed after the step, not inside it.</summary>
    private void OnBegin(RigidBody ball, Arbiter arbiter)
    {
        var other = ReferenceEquals(arbiter.Body1, ball) ? arbiter.Body2 : arbiter.Body1;
        if ((BareKind)other.Tag! != BareKind.Wall) return;
        ref var data = ref arbiter.Handle.Data;
        if ((data.UsageMask & ContactData.MaskContact0) == 0) return;
        var normal = data.Contact0.Normal;
        // The contact normal points from Body1 towards Body2; turn it to point towards the ball.
        _hits.Add((ball, ball.Velocity, ReferenceEquals(arbiter.Body1, ball) ? -1f * normal : normal));
    }
}
