using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenvale.Host.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so filters find the collider without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    /// <summary>Changes when a shape taken off a gone collider is given to another one.</summary>
    public Collider Owner { get; set; } = owner;
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    /// <summary>Changes when a shape taken off a gone box collider is given to another one.</summary>
    public Collider Owner { get; set; } = owner;
}

/// <summary>A collider shape placed off the body's origin: a centre offset, or a collider on a child of the rigid body's object.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    /// <summary>Changes when a shape taken off a gone sphere collider is given to another one.</summary>
    public Collider Owner { get; set; } = owner;
}

/// <summary>
/// The sphere and box shapes taken off gone colliders, shared by a world's bodies and handed to the
/// next colliders of their kind placed, resized (and moved, for a sphere off its body's origin), so
/// placing a collider again and again (an enemy's at every spawn, an arch's at every level load)
/// makes no new engine shape.
/// </summary>
internal sealed class SpareShapes
{
    public readonly Stack<ColliderSphereShape> Spheres = new();

    public readonly Stack<ColliderBoxShape> Boxes = new();

    /// <summary>Offset shapes around a sphere.</summary>
    public readonly Stack<ColliderOffsetShape> OffsetSpheres = new();
}
