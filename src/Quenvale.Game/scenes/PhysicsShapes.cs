using Quenvale.Game.Collisions;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Scenes;

/// <summary>The colliders of the game's objects.</summary>
internal static class PhysicsShapes
{
    /// <summary>A box collider matching the object's scale (a trigger when asked).</summary>
    public static void StaticBox(SceneObject obj, bool trigger) =>
        obj.AddComponent<ArenaCollider>(c =>
        {
            c.Shape = ArenaShape.Box;
            c.IsTrigger = trigger;
        });

    /// <summary>A trigger sphere of <paramref name="radius"/> around a local point.</summary>
    public static ArenaCollider TriggerSphere(SceneObject obj, float radius, System.Numerics.Vector3 offset) =>
        obj.AddComponent<ArenaCollider>(c =>
        {
            c.Shape = ArenaShape.Sphere;
            c.Radius = radius;
            c.Offset = offset;
            c.IsTrigger = true;
        });
}
