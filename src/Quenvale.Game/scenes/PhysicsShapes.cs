using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>The physics bodies and colliders of the game's objects (their layers are <see cref="PhysicsLayers"/>).</summary>
internal static class PhysicsShapes
{
    /// <summary>A static box collider matching the object's scale (a trigger when asked).</summary>
    public static void StaticBox(SceneObject obj, bool trigger) => obj.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);

    /// <summary>A trigger sphere of <paramref name="radius"/> around a local point.</summary>
    public static SphereCollider TriggerSphere(SceneObject obj, float radius, Vector3 center) =>
        obj.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Center = center;
            c.IsTrigger = true;
        });

    /// <summary>A missile's body: unit mass, no gravity, no damping, no spin, swept against thin walls; and its solid ball.</summary>
    public static Rigidbody MissileBody(SceneObject obj)
    {
        obj.Layer = PhysicsLayers.Missile;
        obj.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        return obj.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.UseGravity = false;
            b.LinearDamping = 0f;
            b.AngularDamping = 0f;
            b.FreezeRotation = true;
            b.ContinuousCollision = true;
        });
    }
}
