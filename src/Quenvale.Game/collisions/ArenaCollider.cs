using System.Numerics;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Collisions;

/// <summary>The shape of an <see cref="ArenaCollider"/>.</summary>
public enum ArenaShape
{
    /// <summary>A box of the object's scale (a unit cube scaled), turned with the object.</summary>
    Box,

    /// <summary>A sphere of <see cref="ArenaCollider.Radius"/> around the object's position.</summary>
    Sphere,
}

/// <summary>
/// A collider of the game's own contact pass (<see cref="ArenaContacts"/>): a box or a sphere, solid
/// or a trigger, on its object's physics layer. Taking part only while enabled and active.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ArenaCollider : Component
{
    /// <summary>Box or sphere.</summary>
    public ArenaShape Shape = ArenaShape.Box;

    /// <summary>Radius of a sphere, world units (not scaled).</summary>
    public float Radius = 0.5f;

    /// <summary>A trigger reports contacts without stopping anything.</summary>
    public bool IsTrigger;

    /// <summary>Centre of a sphere in the object's local space.</summary>
    public Vector3 Offset;

    /// <summary>World-space centre.</summary>
    public Vector3 Center => Shape == ArenaShape.Sphere ? Transform.TransformPoint(Offset) : Transform.Position;

    /// <summary>Half the box's extents along its own axes, world units.</summary>
    public Vector3 HalfExtents => Transform.LossyScale * 0.5f;

    /// <inheritdoc />
    protected override void OnEnabled() => ArenaContacts.Instance?.Register(this);

    /// <inheritdoc />
    protected override void OnDisabled() => ArenaContacts.Instance?.Unregister(this);
}
