using System.Numerics;

namespace Quenvale.Host.Physics;

/// <summary>
/// The first contact between two solid colliders, as seen from one of them (<see cref="ThisCollider"/>).
/// </summary>
/// <remarks>
/// A plain value: copy it freely. The collider references stay valid C# references after the
/// callback; check <see cref="Scenes.Component.IsDestroyed"/> before relying on one later.
/// </remarks>
public readonly struct Contact
{
    internal Contact(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiver's own collider that was touched.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider Other { get; }

    /// <summary>The first contact point in world space, on the surface of <see cref="Other"/> (for a ball hitting a wall: on the wall face).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal in world space, pointing from <see cref="Other"/> towards this collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>This body's velocity minus the other's when the contact was found, in world units per second.</summary>
    public Vector3 RelativeVelocity { get; }
}
