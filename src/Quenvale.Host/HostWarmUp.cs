using System.Numerics;
using System.Runtime.CompilerServices;
using Quenvale.Host.Headless;
using Quenvale.Host.Physics;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;

namespace Quenvale.Host;

/// <summary>
/// Plays a small scene on a throwaway headless host of its own, on a background thread: a fast ball
/// swept through a trigger into a wall. A program about to make its own host after other work (the
/// <c>simulate</c> command reads its content first) starts it beforehand, so the runtime's first-use
/// work for a host (loading the host's and the physics engine's types, binding their precompiled
/// code, the engine's world and its first steps and contacts) is done beside that work instead of on
/// the main thread once the host is made.
/// </summary>
/// <remarks>
/// Nothing of the throwaway host reaches another: the game's state lives per host, and the process-wide
/// caches it fills (copy plans, compiled code) are the same whichever host fills them, so a run plays
/// exactly as without it. Only what is done the first time moves to the warm-up's thread.
/// </remarks>
public static class HostWarmUp
{
    /// <summary>
    /// Starts the warm-up on a background thread; natively compiled code has no types to load or code
    /// to bind at first use, so there it does nothing.
    /// </summary>
    public static void Start()
    {
        if (RuntimeFeature.IsDynamicCodeSupported) BackgroundPreparation.Start("host warm-up", () => Play());
    }

    /// <summary>Plays the warm-up scene on this thread.</summary>
    /// <returns>Whether the ball was heard entering the trigger and hitting the wall.</returns>
    internal static bool Play()
    {
        using var run = new HeadlessHost(new HostOptions { Platform = InMemoryPlatform.Create("warm-up") });
        var host = run.Host;
        host.Physics.Gravity = Vector3.Zero;
        var scene = host.Scenes.ActiveScene;

        var wall = scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 1.6f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 4f, 0.5f));

        var gate = scene.CreateObject("gate");
        gate.Transform.Position = new Vector3(0f, 0f, 0.6f);
        gate.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });

        var ball = scene.CreateObject("ball");
        ball.AddComponent<Rigidbody>(r => { r.FreezeRotation = true; r.ContinuousCollision = true; r.Velocity = new Vector3(0f, 0f, 20f); });
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.15f);
        var heard = ball.AddComponent<Notifications>();

        // The ball is in the trigger by the third frame and at the wall by the fifth.
        run.Step(8);
        return heard.Entered && heard.Hit;
    }

    private sealed class Notifications : Component, ITriggerReceiver, IContactReceiver
    {
        public bool Entered { get; private set; }

        public bool Hit { get; private set; }

        public void OnTriggerEntered(Collider other) => Entered = true;

        public void OnTriggerExited(Collider other)
        {
        }

        public void OnContactBegan(in Contact contact) => Hit = true;
    }
}
