using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Physics;

/// <summary>A headless host without gravity and helpers that build walls, balls and triggers in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Run.Host.Physics.Gravity = Vector3.Zero;
    }

    public HeadlessHost Run { get; } = new();

    public GameHost Host => Run.Host;

    private Scene Scene => Host.Scenes.ActiveScene;

    /// <summary>A static box; with <paramref name="trigger"/> it reports overlaps instead of blocking.</summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        obj.AddComponent<ContactJournal>();
        return obj;
    }

    /// <summary>A missile-like dynamic sphere: radius 0.15, no rotation, no damping.</summary>
    public SceneObject Ball(string name, Vector3 position, Vector3 velocity, float mass = 1f, int layer = 0)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>(r => { r.Mass = mass; r.FreezeRotation = true; r.Velocity = velocity; });
        obj.AddComponent<SphereCollider>(c => c.Radius = 0.15f);
        obj.AddComponent<ContactJournal>();
        return obj;
    }

    public static ContactJournal JournalOf(SceneObject obj) => obj.GetComponent<ContactJournal>()!;

    public static Rigidbody BodyOf(SceneObject obj) => obj.GetComponent<Rigidbody>()!;

    public void Dispose() => Run.Dispose();
}
