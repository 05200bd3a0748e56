using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quenvale.Host.Physics;

/// <summary>A sphere collider; see <see cref="Collider"/> for units, scale and lifecycle.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (scaled by the largest axis of the object's scale). Default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A radius cannot be negative."));
    }

    internal override void PrepareKeptParts()
    {
        // A copy made ahead brings the engine shape its first life takes; one placed off its body's
        // origin takes another kind of shape and makes its own.
        if (Center == Vector3.Zero && SceneObject.GetComponent<Rigidbody>() is not null) Host.Physics.ReserveSphereShape(this, ScaledRadius(Vector3.One));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool withOwner)
    {
        var r = ScaledRadius(scale);
        return withOwner ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    internal override float HalfThickness(Vector3 scale) => ScaledRadius(scale);

    private protected override Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale)
    {
        var r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var d = local.Length();
        return d <= r ? local : local * (r / d);
    }

    private float ScaledRadius(Vector3 scale) => Usable(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
