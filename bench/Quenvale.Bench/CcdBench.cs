using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quenvale.Bench;

/// <summary>
/// How to keep fast missiles out of thin walls: 200 missiles at 80 units/s ricochet inside a ring of
/// 0.1-thick walls, kept in either by the engine's swept (continuous) collision or by a sweep test
/// of our own before each step (the missile is stopped at the wall for that step), side by side.
/// A third run with neither counts the missiles that pass through. Each missile keeps its own
/// flight velocity, mirrored off the wall it flies into, as the game's missiles keep their facing.
/// </summary>
internal static class CcdBench
{
    private const int Missiles = 200;
    private const float Speed = 80f;
    private const float Radius = 0.15f;
    private const float Half = 10f;
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        using var engine = new Arena(Guard.EngineSweep);
        using var own = new Arena(Guard.OwnSweep);
        var r = SideBySide.Run(own.Step, engine.Step, warmUpFrames: 120, frames: 1200);
        using var none = new Arena(Guard.None);
        for (var i = 0; i < 120 + 1200; i++) none.Step();

        Console.WriteLine($"ccd: {Missiles} missiles at {Speed} units/s ricocheting in a ring of 0.1-thick walls, median of 1200 steps");
        Console.WriteLine($"  own sweep test per missile  {r.BaselineMedianMs,7:F3} ms/step  {own.Escaped,3} passed through  {own.Bounces / 1320.0:F1} bounces/step");
        Console.WriteLine($"  engine swept collision      {r.CandidateMedianMs,7:F3} ms/step  {engine.Escaped,3} passed through  {engine.Bounces / 1320.0:F1} bounces/step  ratio {r.Ratio:F2}x");
        Console.WriteLine($"  neither                                       {none.Escaped,3} passed through");
    }

    private enum Guard
    {
        None,
        EngineSweep,
        OwnSweep,
    }

    private sealed class Arena : IDisposable
    {
        private static readonly DynamicTree.SweepCastFilterPre WallsOnly = static proxy => proxy is RigidBodyShape { RigidBody.Tag: false };
        private readonly World _world = new() { AllowDeactivation = false, Gravity = JVector.Zero };
        private readonly Guard _guard;
        private readonly List<RigidBody> _missiles = new();

        // Each missile's own flight direction and speed, as a missile keeps its facing; a wall mirrors it.
        private readonly JVector[] _flight = new JVector[Missiles];
        private readonly JVector?[] _wallAhead = new JVector?[Missiles];
        private readonly DynamicTree.SweepCastFilterPost _notLeaving;
        private JVector _travel;

        public Arena(Guard guard)
        {
            _guard = guard;
            // A wall the missile touches and is leaving (it just bounced off it) must not hide the next one.
            _notLeaving = hit => JVector.Dot(hit.Normal, _travel) > 0f || hit.Lambda > 0f;
            const float t = 0.1f;
            const float span = 2f * Half + 2f * t;
            Wall(new Vector3(-Half - t / 2, 0, 0), new Vector3(t, 4, span));
            Wall(new Vector3(Half + t / 2, 0, 0), new Vector3(t, 4, span));
            Wall(new Vector3(0, 0, -Half - t / 2), new Vector3(span, 4, t));
            Wall(new Vector3(0, 0, Half + t / 2), new Vector3(span, 4, t));
            var random = new Random(3);
            for (var i = 0; i < Missiles; i++)
            {
                var m = _world.CreateRigidBody();
                m.AddShape(new SphereShape(Radius));
                m.Position = new Vector3((random.NextSingle() * 2 - 1) * (Half - 1), 0, (random.NextSingle() * 2 - 1) * (Half - 1));
                var a = random.NextSingle() * MathF.Tau;
                _flight[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Speed;
                m.AllowedMotion = MotionAxes.Linear;
                m.AffectedByGravity = false;
                m.Damping = (0f, 0f);
                m.EnableCcd = guard == Guard.EngineSweep;
                m.Tag = true;
                _missiles.Add(m);
            }
            _world.BroadPhaseFilter = new MissilesIgnoreMissiles();
        }

        public long Bounces { get; private set; }

        public int Escaped
        {
            get
            {
                var count = 0;
                foreach (var m in _missiles)
                {
                    if (MathF.Abs(m.Position.X) > Half || MathF.Abs(m.Position.Z) > Half) count++;
                }
                return count;
            }
        }

        public void Step()
        {
            for (var i = 0; i < Missiles; i++)
            {
                _missiles[i].Velocity = _flight[i];
                if (_guard == Guard.OwnSweep) SweepAhead(i);
            }
            _world.Step(Dt, multiThread: false);
            for (var i = 0; i < Missiles; i++)
            {
                var normal = _guard == Guard.OwnSweep ? _wallAhead[i] : WallTouched(i);
                _wallAhead[i] = null;
                if (normal is not { } n) continue;
                _flight[i] -= 2f * JVector.Dot(_flight[i], n) * n;
                Bounces++;
            }
        }

        public void Dispose() => _world.Dispose();

        /// <summary>A missile that would reach a wall during this step moves only up to it.</summary>
        private void SweepAhead(int i)
        {
            var m = _missiles[i];
            var travel = _flight[i] * Dt;
            _travel = travel;
            var position = m.Position;
            if (!_world.DynamicTree.SweepCastSphere(Radius, position, travel, 1f, WallsOnly, _notLeaving,
                    out _, out _, out _, out var normal, out var lambda)) return;
            // Towards the missile; a wall it is leaving does not count.
            var towards = JVector.Dot(normal, travel) > 0f ? -1f * normal : normal;
            if (JVector.Dot(travel, towards) >= 0f) return;
            // Stop a little short, as the host does, so the next step does not start inside the wall.
            m.Velocity = _flight[i] * MathF.Max(0f, lambda - 0.005f / travel.Length());
            _wallAhead[i] = towards;
        }

        /// <summary>The normal (towards the missile) of a wall contact the missile is flying into, if any.</summary>
        private JVector? WallTouched(int i)
        {
            var m = _missiles[i];
            foreach (var arbiter in m.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // A swept contact sets none of the four contact bits of the usage mask but fills the first slot.
                if (data.UsageMask == 0) continue;
                // The contact normal points from Body1 towards Body2.
                var n = ReferenceEquals(arbiter.Body1, m) ? -1f * data.Contact0.Normal : data.Contact0.Normal;
                if (JVector.Dot(_flight[i], n) < 0f) return n;
            }
            return null;
        }

        private void Wall(Vector3 position, Vector3 size)
        {
            var wall = _world.CreateRigidBody();
            wall.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            wall.Position = position;
            wall.MotionType = MotionType.Static;
            wall.Tag = false;
        }

        private sealed class MissilesIgnoreMissiles : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
                proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || !((bool)a.RigidBody.Tag! && (bool)b.RigidBody.Tag!);
        }
    }
}
