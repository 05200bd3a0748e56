using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenvale.Host.Physics;

/// <summary>
/// A capsule collider standing along its object's local Y axis; see <see cref="Collider"/> for
/// units, scale and lifecycle.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the rounded ends in local units (scaled by the larger of the X and Z scales). Default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A radius cannot be negative."));
    }

    /// <summary>Total height from tip to tip, rounded ends included, in local units (scaled by the Y scale). Default 2. A height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A height cannot be negative."));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool withOwner)
    {
        var (r, length) = Scaled(scale);
        return withOwner ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        var (r, length) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = length;
    }

    internal override float HalfThickness(Vector3 scale) => Scaled(scale).Radius;

    private protected override Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        var axisPoint = new Vector3(0f, Math.Clamp(local.Y, -0.5f * length, 0.5f * length), 0f);
        var d = local - axisPoint;
        var distance = d.Length();
        return distance <= r ? local : axisPoint + d * (r / distance);
    }

    /// <summary>Radius and the length of the straight middle part, which is what the engine's capsule takes.</summary>
    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var r = Usable(_radius * MathF.Max(scale.X, scale.Z));
        var length = Usable(_height * scale.Y - 2f * r);
        return (r, length);
    }
}
