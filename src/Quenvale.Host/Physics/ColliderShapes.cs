using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenvale.Host.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so filters find the collider without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal static class ColliderShape
{
    /// <summary>
    /// The collider a shape stands for, or null for another engine object. The engine's filters ask
    /// this for every pair in every step: tests of the three sealed shape classes cost a compare
    /// each, where a test of the interface walks the object's interface map.
    /// </summary>
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderSphereShape sphere => sphere.Owner,
        ColliderBoxShape box => box.Owner,
        ColliderOffsetShape placed => placed.Owner,
        _ => null,
    };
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
    /// <summary>Changes when a shape taken off a gone sphere or box collider is given to another one.</summary>
    public Collider Owner { get; set; } = owner;
}

/// <summary>
/// The sphere and box shapes taken off gone colliders, shared by a world's bodies and handed to the
/// next colliders of their kind placed, resized (and moved, for one off its body's origin), so
/// placing a collider again and again (an enemy's at every spawn, an arch's at every level load)
/// makes no new engine shape; so does a collider whose shape changes kind, moved on or off its
/// body's origin.
/// </summary>
internal sealed class SpareShapes
{
    public readonly Stack<ColliderSphereShape> Spheres = new();

    public readonly Stack<ColliderBoxShape> Boxes = new();

    /// <summary>Offset shapes around a sphere.</summary>
    public readonly Stack<ColliderOffsetShape> OffsetSpheres = new();

    /// <summary>Offset shapes around a box.</summary>
    public readonly Stack<ColliderOffsetShape> OffsetBoxes = new();

    /// <summary>Keeps a shape taken out of the engine for the next collider of its kind.</summary>
    public void Keep(RigidBodyShape shape)
    {
        if (shape is ColliderSphereShape sphere) Spheres.Push(sphere);
        else if (shape is ColliderBoxShape box) Boxes.Push(box);
        else if (shape is ColliderOffsetShape { OriginalShape: SphereShape } aroundSphere) OffsetSpheres.Push(aroundSphere);
        else if (shape is ColliderOffsetShape { OriginalShape: BoxShape } aroundBox) OffsetBoxes.Push(aroundBox);
    }
}
