using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>The physics bodies and colliders of the game's objects, and the layers they sit on.</summary>
internal static class PhysicsShapes
{
    /// <summary>Layer of missiles; missiles do not collide with each other.</summary>
    public const int MissileLayer = 9;

    /// <summary>Sets which layers meet: missiles pass through each other.</summary>
    public static void SetUpLayers(PhysicsWorld physics) => physics.SetLayerCollision(MissileLayer, MissileLayer, false);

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
        obj.Layer = MissileLayer;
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
