using System.Numerics;
using Jitter2.Collision.Shapes;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Physics;

/// <summary>
/// Base of the 3D collider components. A collider gives its object a shape in the host's physics:
/// solid (bodies bounce off it and report <see cref="IContactReceiver.OnContactBegan"/>) or a
/// trigger (<see cref="IsTrigger"/>: nothing is pushed, overlaps report
/// <see cref="ITriggerReceiver.OnTriggerEntered"/>/<see cref="ITriggerReceiver.OnTriggerExited"/>).
/// </summary>
/// <remarks>
/// <para>Sizes and <see cref="Center"/> are in the object's local units and follow the object's
/// lossy scale (a non-uniform scale takes the largest axis for radii). The collider belongs to the
/// nearest enabled <see cref="Rigidbody"/> on its object or an ancestor and moves with that body;
/// without one it is static and follows its own transform, and moving such a collider by its
/// transform (an enemy walking a path, a gliding arch) still produces trigger contacts.</para>
/// <para>The collider takes its object's <see cref="SceneObject.Layer"/>; see
/// <see cref="PhysicsWorld.SetLayerCollision"/>. Main thread only. Enabling, disabling and shape
/// changes take effect at the start of the next fixed step.</para>
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Runtime state, owned by PhysicsWorld; cleared in OnCreated so a copy of a live object starts clean.
    internal int Id;
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal bool QueuedForUpdate;
    internal int Version;
    internal int BuiltVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltRelativePosition;
    internal Quaternion BuiltRelativeRotation = Quaternion.Identity;
    // The pose-change counts of this collider's transform and its body's when the shape was last checked against them.
    internal int CheckedPoseChanges = -1;
    internal int CheckedBodyPoseChanges = -1;

    /// <summary>True makes the collider a trigger: it reports overlaps and pushes nothing. A change applies to pairs that begin afterwards.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space (local units, scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The point of this collider nearest to <paramref name="point"/> (both in world space); the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var scale = AbsScale(Transform.LossyScale);
        var rotation = Transform.Rotation;
        var center = Transform.Position + Vector3.Transform(_center * scale, rotation);
        var local = Vector3.Transform(point - center, Quaternion.Conjugate(rotation));
        return center + Vector3.Transform(ClosestLocalPoint(local, scale), rotation);
    }

    /// <summary>True while the collider takes part in contacts: enabled, active and not destroyed (nor queued for it).</summary>
    internal bool IsReporting => IsActiveAndEnabled && !IsDestroyed;

    /// <summary>Builds a Jitter shape of the current size at <paramref name="scale"/>; with an owner the shape carries it back to this collider.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, bool withOwner);

    /// <summary>Resizes a shape made by <see cref="CreateShape"/> to the current size at <paramref name="scale"/>.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Half of the thinnest dimension at <paramref name="scale"/>, in world units (how far the shape may move per step without tunnelling).</summary>
    internal abstract float HalfThickness(Vector3 scale);

    /// <summary>The nearest point of the unrotated shape centred at the origin to <paramref name="local"/>.</summary>
    private protected abstract Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale);

    private protected void SetShapeValue<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }

    internal static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);

    /// <summary>Keeps a dimension usable by the engine when an object is scaled down to nothing (a shrinking missile).</summary>
    internal static float Usable(float size) => MathF.Max(size, MinimumSize);

    internal const float MinimumSize = 1e-4f;

    /// <inheritdoc />
    protected sealed override void OnCreated()
    {
        Id = 0;
        Body = null;
        Shape = null;
        QueuedForUpdate = false;
        BuiltVersion = -1;
        CheckedPoseChanges = -1;
        CheckedBodyPoseChanges = -1;
    }

    /// <inheritdoc />
    protected sealed override void OnEnabled() => Host.Physics.ColliderChanged(this);

    /// <inheritdoc />
    protected sealed override void OnDisabled() => Host.Physics.ColliderChanged(this);
}
