/*
 * Multiplies a box's local edge lengths by the object's scale; building, resizing and thickness
 * share one floored size from ScaledSize, while the nearest-point query uses the unfloored
 * product.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenvale.Host.Physics;

/// <summary>A box collider aligned with its object's axes; see <see cref="Collider"/> for units, scale and lifecycle.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units (not half sizes). Default 1 × 1 × 1.</summary>
    public Vector3 Size
    {
        get => _size;
        // NaN fails this pattern too, and the throw comes before SetShapeValue runs, so the old
        // size stays.
        set => SetShapeValue(ref _size, value is { X: >= 0f, Y: >= 0f, Z: >= 0f }
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Box sizes cannot be negative."));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool withOwner)
    {
        var size = ScaledSize(scale);
        return withOwner ? new ColliderBoxShape(this, size) : new BoxShape(size);
    }

    /// <summary>
    /// The cast accepts both kinds CreateShape returns, as ColliderBoxShape derives from BoxShape.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = ScaledSize(scale);

    internal override float HalfThickness(Vector3 scale)
    {
        var s = ScaledSize(scale);
        return 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }

    private protected override Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale)
    {
        // Must not be negative for the clamp; ClosestPoint passes absolute scales.
        var half = 0.5f * _size * scale;
        return Vector3.Clamp(local, -half, half);
    }

    /// <summary>
    /// Floors each axis separately: size (2, 1, 0) at scale 1 gives (2, 1, 0.0001).
    /// </summary>
    private Vector3 ScaledSize(Vector3 scale)
    {
        var s = _size * scale;
        return new Vector3(Usable(s.X), Usable(s.Y), Usable(s.Z));
    }
}
