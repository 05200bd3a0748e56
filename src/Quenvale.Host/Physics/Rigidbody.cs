using System.Numerics;
using Jitter2.Dynamics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Physics;

/// <summary>
/// Makes its object a rigid body of the host's physics. The colliders on the object and on its
/// descendants (up to a descendant with a rigid body of its own) move with it as one body.
/// </summary>
/// <remarks>
/// <para>Units: world units, seconds, kilograms; angles in radians (angular velocity in rad/s).</para>
/// <para>A dynamic body is moved by the engine: after each fixed step its pose is written to its
/// transform. Setting the transform's position or rotation teleports it (velocity is kept). A
/// kinematic body (<see cref="IsKinematic"/>) follows its transform instead and pushes dynamic
/// bodies out of its way; forces, impulses and velocity writes do not move it.</para>
/// <para>The engine body is created at the start of the first fixed step after the component is
/// enabled and removed at the start of the first fixed step after it is disabled. Until it exists,
/// <see cref="Velocity"/> and <see cref="AddImpulse"/> act on the stored velocity that the new body
/// starts with, so a body may be given its launch impulse in the frame it was created.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class Rigidbody : Component
{
    // A copy made ahead brings the engine body its first life takes.
    internal override void PrepareKeptParts() => Host.Physics.ReserveBody(SceneObject);

    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private float _linearDamping;
    private float _angularDamping;
    private bool _continuousCollision = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Runtime state, owned by PhysicsWorld; cleared in OnCreated so a copy of a live object starts clean.
    internal PhysicsBody? Body;
    internal bool QueuedForUpdate;

    /// <summary>Mass in kilograms; must be positive. Default 1.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            _mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>Whether the world's gravity pulls the body. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body) body.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>True makes the body follow its transform instead of being moved by the engine. Default false.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    /// <summary>True stops the body from turning (its rotation changes only when the transform is set). Default false.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Body?.SetRotationFrozen(value);
        }
    }

    /// <summary>
    /// Linear damping in 1/s: without contacts the speed decays as e^(−damping·t). Default 0, so a
    /// body flies straight at constant speed.
    /// </summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping cannot be negative.");
            Body?.InvalidateDamping();
        }
    }

    /// <summary>Angular damping in 1/s, as <see cref="LinearDamping"/>. Default 0.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping cannot be negative.");
            Body?.InvalidateDamping();
        }
    }

    /// <summary>
    /// Continuous collision, default true: in a fixed step in which the body moves more than half its
    /// thinnest collider, its colliders are swept along the motion against static and kinematic
    /// colliders first. The body stops at the first solid one (the contact is reported with the
    /// wall's face point and normal, and the body keeps only its velocity along the wall unless a
    /// contact receiver sets another), and every trigger on the way there reports an overlap, so a
    /// fast missile neither passes through a thin wall nor skips a thin arch. Slower steps cost
    /// nothing extra. Fast bodies are not swept against other dynamic bodies.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set => _continuousCollision = value;
    }

    /// <summary>Velocity in world units per second. Writes are ignored by a kinematic body, whose velocity follows its transform.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body && !_isKinematic) body.Jitter.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body && !_isKinematic) body.Jitter.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Changes the momentum at once by <paramref name="impulse"/> (kg·units/s) at the centre of the
    /// body: the velocity changes by impulse ÷ <see cref="Mass"/> immediately. Ignored by a kinematic body.
    /// </summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        if (Body is { } body) body.Jitter.ApplyImpulse(impulse);
        else _velocity += impulse / _mass;
    }

    /// <summary>The stored velocity a new engine body starts with.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the engine body's motion when the body is removed, so re-enabling resumes it.</summary>
    internal void StoreMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Body = null;
        QueuedForUpdate = false;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Physics.RigidbodyChanged(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Physics.RigidbodyChanged(this);
}
