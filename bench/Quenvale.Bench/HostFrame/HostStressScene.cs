/*
 * Builds the layout's walls, balls and triggers as scene objects in a headless host, then advances
 * them one host step per Frame call. During a step, Walker moves the walking triggers, Bouncer
 * reflects balls off walls from the contact callback, and TriggerCount tallies enters and exits.
 * Both tallies go into one shared EventCounter, which is not reset here, so warm-up frames count
 * too and averages must divide by all frames run.
 */
using System.Numerics;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Bench.HostFrame;

/// <summary>The stress scene as the game would build it: components on scene objects, run by <see cref="GameHost.RunFrame"/>.</summary>
internal sealed class HostStressScene : IDisposable
{
    private readonly HeadlessHost _run;

    public HostStressScene(StressLayout layout)
    {
        // Frame time equals the fixed step, so a frame advances physics by one step, matching the
        // single World.Step of the bare scene it is timed against.
        _run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, FixedDeltaTime = StressLayout.Step }, frameTime: StressLayout.Step);
        var host = _run.Host;
        host.Physics.Gravity = Vector3.Zero;
        // Balls pass through one another, as BallsIgnoreBalls arranges in the bare scene;
        // otherwise the two runs would simulate different contacts.
        host.Physics.SetLayerCollision(StressLayout.BallLayer, StressLayout.BallLayer, false);
        var scene = host.Scenes.ActiveScene;

        foreach (var (position, size) in layout.Walls)
        {
            var wall = scene.CreateObject("wall");
            wall.Layer = StressLayout.WallLayer;
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>(c => c.Size = size);
        }
        foreach (var (position, velocity) in layout.BallStarts)
        {
            var ball = scene.CreateObject("ball");
            ball.Layer = StressLayout.BallLayer;
            ball.Transform.Position = position;
            ball.AddComponent<Rigidbody>(r =>
            {
                r.FreezeRotation = true;
                r.UseGravity = false;
                r.Velocity = velocity;
            });
            ball.AddComponent<SphereCollider>(c => c.Radius = StressLayout.BallRadius);
            // Needs the Rigidbody added above, because Bouncer looks it up in OnCreated.
            ball.AddComponent<Bouncer>(b => b.Counter = Counter);
        }
        foreach (var (position, walks, phase) in layout.TriggerStarts)
        {
            var trigger = scene.CreateObject("trigger");
            trigger.Transform.Position = position;
            trigger.AddComponent<BoxCollider>(c => { c.Size = StressLayout.TriggerSize; c.IsTrigger = true; });
            trigger.AddComponent<TriggerCount>(t => t.Counter = Counter);
            if (walks) trigger.AddComponent<Walker>(w => { w.Start = position; w.Phase = phase; });
        }
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the components configured there receive
    /// a live counter.
    /// </summary>
    public EventCounter Counter { get; } = new();

    public void Frame() => _run.Step();

    public void Dispose() => _run.Dispose();

    internal sealed class EventCounter
    {
        public long Bounces;
        public long TriggerEvents;
    }

    /// <summary>Sends the ball off a wall it hits with its incoming velocity mirrored, as a missile does.</summary>
    private sealed class Bouncer : Component, IContactReceiver
    {
        public EventCounter Counter = null!;
        private Rigidbody _body = null!;

        protected override void OnCreated() => _body = GetComponent<Rigidbody>()!;

        public void OnContactBegan(in Contact contact)
        {
            if (contact.Other.SceneObject.Layer != StressLayout.WallLayer) return;
            // The solver has already stopped the ball; mirror the velocity it came in with.
            var v = contact.RelativeVelocity;
            var along = Vector3.Dot(v, contact.Normal);
            if (along >= 0f) return;
            // Flips only the part along the normal: v (3, 0, -4) with normal (0, 0, 1) gives along
            // -4 and a new velocity of (3, 0, 4), at unchanged speed.
            _body.Velocity = v - 2f * along * contact.Normal;
            Counter.Bounces++;
        }
    }

    private sealed class TriggerCount : Component, ITriggerReceiver
    {
        public EventCounter Counter = null!;

        /// <summary>
        /// A ball crossing one trigger completely adds two, one here and one on exit.
        /// </summary>
        public void OnTriggerEntered(Collider other) => Counter.TriggerEvents++;

        public void OnTriggerExited(Collider other) => Counter.TriggerEvents++;
    }

    /// <summary>Moves its object by its transform every fixed step, as a path follower moves an enemy.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Start;
        public float Phase;
        private long _steps;

        /// <summary>
        /// Incremented before use, so the first step passes 1, as in BareStressScene.Step; this
        /// keeps walkers at the same places in both runs.
        /// </summary>
        protected override void OnFixedStep() => Transform.Position = StressLayout.WalkerPosition(Start, Phase, ++_steps);
    }
}
