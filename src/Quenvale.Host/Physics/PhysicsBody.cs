using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Physics;

/// <summary>
/// One engine body and the colliders on it: the body of a <see cref="Rigidbody"/> (with the
/// colliders of its object and descendants), or the static body of one collider without a rigid body.
/// Keeps the engine pose and the transform in step.
/// </summary>
internal sealed class PhysicsBody
{
    private float _dampingStep = -1f;
    private readonly World _world;
    private readonly List<Arbiter> _contactScratch;
    private readonly SpareShapes _spareShapes;
    private readonly (float Linear, float Angular) _engineDamping;
    private readonly bool _engineGravity;
    private readonly MotionAxes _engineMotion;

    /// <param name="contactScratch">A list the world lends its bodies for <see cref="RemoveContactsInOrder"/>.</param>
    /// <param name="spareShapes">The world's store of sphere shapes taken off colliders, shared by its bodies.</param>
    public PhysicsBody(World world, SceneObject obj, Rigidbody? owner, List<Arbiter> contactScratch, SpareShapes spareShapes)
    {
        _world = world;
        _contactScratch = contactScratch;
        _spareShapes = spareShapes;
        Jitter = world.CreateRigidBody();
        EngineContactSet.MakeRoom(Jitter);
        Jitter.Tag = this;
        _engineDamping = Jitter.Damping;
        _engineGravity = Jitter.AffectedByGravity;
        _engineMotion = Jitter.AllowedMotion;
        Object = obj;
        Owner = owner;
        Place();
    }

    /// <summary>
    /// Makes a body put aside by <see cref="Retire"/> the body of <paramref name="obj"/>, set up as a
    /// new one would be: its engine body back at the engine's defaults, then placed and moving as the
    /// constructor does it.
    /// </summary>
    public void Reuse(SceneObject obj, Rigidbody? owner)
    {
        Object = obj;
        Owner = owner;
        _dampingStep = -1f;
        HalfThickness = float.MaxValue;
        Jitter.Damping = _engineDamping;
        Jitter.AffectedByGravity = _engineGravity;
        Jitter.AllowedMotion = _engineMotion;
        Jitter.MotionType = MotionType.Dynamic;
        Jitter.SetMassInertia();
        Place();
    }

    /// <summary>
    /// Takes a body without colliders out of the simulation while keeping its engine body in the
    /// world for <see cref="Reuse"/>: the engine cannot take a removed body back, and a new one costs
    /// the engine's body and its sets on every missile. A static body without shapes is never
    /// stepped, tested or solved.
    /// </summary>
    public void Retire()
    {
        if (Colliders.Count != 0) throw new InvalidOperationException("A body is retired only once its colliders are gone.");
        RemoveContactsInOrder();
        Jitter.MotionType = MotionType.Static; // which also clears its velocities
        Owner = null;
    }

    private void Place()
    {
        var obj = Object;
        var owner = Owner;
        var t = obj.Transform;
        _readPoseChanges = -1;
        _rotationWrittenAt = -1;
        _inertiaBehindShapes = false;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
        Jitter.Position = SyncedPosition;
        Jitter.Orientation = SyncedRotation;
        if (owner is null)
        {
            Jitter.MotionType = MotionType.Static;
        }
        else
        {
            Jitter.AffectedByGravity = owner.UseGravity;
            Jitter.AllowedMotion = owner.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            ApplyMotionType();
            if (!owner.IsKinematic)
            {
                Jitter.Velocity = owner.StoredVelocity;
                Jitter.AngularVelocity = owner.StoredAngularVelocity;
            }
        }
        ForgetTestedPose();
    }

    public RigidBody Jitter { get; }

    /// <summary>The rigid body component, or null for the static body of a lone collider.</summary>
    public Rigidbody? Owner { get; private set; }

    /// <summary>The object whose transform the body follows or drives.</summary>
    public SceneObject Object { get; private set; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>
    /// Takes the body's contacts out of the engine one at a time, in the order of their shape
    /// numbers. Call before removing the body or one of its shapes: the engine would otherwise take
    /// them out in the order of a hash set of its objects, which differs between runs, and each removal
    /// reorders the contacts its solver walks, so the same run could come out differently.
    /// </summary>
    public void RemoveContactsInOrder()
    {
        var contacts = Jitter.Contacts;
        if (contacts.Count == 0) return;
        var ordered = _contactScratch;
        ordered.Clear();
        foreach (var arbiter in contacts) ordered.Add(arbiter);
        if (ordered.Count > 1) ordered.Sort(static (x, y) => CompareKeys(x.Handle.Data.Key, y.Handle.Data.Key));
        foreach (var arbiter in ordered) _world.Remove(arbiter);
        ordered.Clear();
    }

    private static int CompareKeys(ArbiterKey x, ArbiterKey y)
    {
        var first = x.Key1.CompareTo(y.Key1);
        return first != 0 ? first : x.Key2.CompareTo(y.Key2);
    }

    /// <summary>Slot in the world's body list.</summary>
    public int Index { get; set; }

    /// <summary>Moved by the engine (a rigid body that is not kinematic).</summary>
    public bool IsDynamic => Owner is { IsKinematic: false };

    /// <summary>A static or kinematic body whose pose or shapes changed since the previous step.</summary>
    public bool Moved { get; private set; }

    /// <summary>Engine position at the start of the current step.</summary>
    public Vector3 StepStartPosition { get; private set; }

    private Vector3 SyncedPosition { get; set; }

    private Quaternion SyncedRotation { get; set; }

    private Vector3 TestedPosition { get; set; }

    private Quaternion TestedRotation { get; set; }

    private float HalfThickness { get; set; } = float.MaxValue;

    // The object's world pose as last read, and its transform's count of pose changes then: while
    // the count stays, the pose is the same and is not read again.
    private int _readPoseChanges = -1;
    private Vector3 _readPosition;
    private Quaternion _readRotation;

    // The engine orientation last written to the transform, and the transform's count of pose changes just after.
    private int _rotationWrittenAt = -1;
    private Quaternion _writtenOrientation;

    // Set when a change of shapes left the engine's inertia as it was: a body that cannot turn never
    // uses it. Made current before the body may turn again (see UnlockRotation).
    private bool _inertiaBehindShapes;

    public void ApplyMotionType()
    {
        Jitter.MotionType = Owner!.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyMass();
    }

    public void ApplyMass()
    {
        _inertiaBehindShapes = false;
        if (Owner is { } owner) Jitter.SetMassInertia(owner.Mass);
    }

    /// <summary>
    /// Lets the body turn again, or keeps it from turning. The engine keeps the inertia it has, so a
    /// body whose shapes changed while it could not turn gets its inertia made for them first.
    /// </summary>
    public void SetRotationFrozen(bool frozen)
    {
        if (!frozen && _inertiaBehindShapes) ApplyMass();
        Jitter.AllowedMotion = frozen ? MotionAxes.Linear : MotionAxes.All;
    }

    public void InvalidateDamping() => _dampingStep = -1f;

    public void Attach(Collider collider)
    {
        collider.Body = this;
        Colliders.Add(collider);
        var (relativePosition, relativeRotation) = RelativePose(collider);
        BuildShape(collider, Collider.AbsScale(collider.Transform.LossyScale), relativePosition, relativeRotation);
        ShapesChanged();
    }

    public void Detach(Collider collider)
    {
        if (collider.Shape is { } shape)
        {
            RemoveContactsInOrder();
            Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _spareShapes.Keep(shape);
        }
        collider.Shape = null;
        collider.Body = null;
        Colliders.Remove(collider);
        if (Colliders.Count > 0) ShapesChanged();
    }

    /// <summary>Before the engine step: takes over transform changes made by the game.</summary>
    public void SyncFromTransform(float dt)
    {
        RefreshShapes();
        ReadPose(out var position, out var rotation);
        if (Owner is null)
        {
            if (position != SyncedPosition || rotation != SyncedRotation) Teleport(position, rotation);
        }
        else if (Owner.IsKinematic)
        {
            FollowTransform(position, rotation, dt);
        }
        else
        {
            if (position != SyncedPosition || rotation != SyncedRotation) Teleport(position, rotation);
            UpdateDamping(dt);
        }
        StepStartPosition = Jitter.Position;
        if (!IsDynamic)
        {
            Vector3 p = Jitter.Position;
            Quaternion r = Jitter.Orientation;
            Moved = p != TestedPosition || r != TestedRotation;
            TestedPosition = p;
            TestedRotation = r;
        }
    }

    /// <summary>After the engine step: a dynamic body writes its pose to its transform.</summary>
    public void SyncToTransform()
    {
        var t = Object.Transform;
        Quaternion orientation = Jitter.Orientation;
        // The same orientation written under the same chain gives the same local rotation: a body
        // that does not turn skips the parent chain's rotation maths of the write.
        var before = t.PoseChanges;
        var rotationKept = before == _rotationWrittenAt && SameBits(orientation, _writtenOrientation);
        t.Position = Jitter.Position;
        if (!rotationKept) t.Rotation = orientation;
        // Read back: for a child object the world pose goes through its parent and may round differently.
        _readPoseChanges = -1;
        ReadPose(out var position, out var rotation);
        SyncedPosition = position;
        SyncedRotation = rotation;
        _rotationWrittenAt = _readPoseChanges;
        _writtenOrientation = orientation;
        KeepCheckedShapes(before, _readPoseChanges);
    }

    /// <summary>
    /// The body's own pose write changes neither the scale of its object's colliders nor where they
    /// sit on the body (at its origin), so their shapes, checked against the count before the write,
    /// stand as checked against the count after it. Colliders on other objects are checked again.
    /// </summary>
    private void KeepCheckedShapes(int before, int after)
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!ReferenceEquals(c.SceneObject, Object) || c.CheckedPoseChanges != before || c.CheckedBodyPoseChanges != before) continue;
            c.CheckedPoseChanges = after;
            c.CheckedBodyPoseChanges = after;
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>The object's world pose, read again only when its transform's chain changed since the last read.</summary>
    private void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Object.Transform;
        var changes = t.PoseChanges;
        if (changes != _readPoseChanges)
        {
            _readPosition = t.Position;
            _readRotation = t.Rotation;
            _readPoseChanges = changes;
        }
        position = _readPosition;
        rotation = _readRotation;
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        // Each pose write makes the engine refit the body's bounds and drop its contacts: write only what changed.
        if (position != SyncedPosition) Jitter.Position = position;
        if (rotation != SyncedRotation) Jitter.Orientation = rotation;
        SyncedPosition = position;
        SyncedRotation = rotation;
    }

    /// <summary>A kinematic body reaches its transform's pose by the end of the step through its velocity, so the solver sees it move.</summary>
    private void FollowTransform(Vector3 position, Quaternion rotation, float dt)
    {
        Jitter.Velocity = (position - (Vector3)Jitter.Position) / dt;
        var delta = rotation * Quaternion.Conjugate(Jitter.Orientation);
        if (delta.W < 0f) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            Jitter.AngularVelocity = JVector.Zero;
            return;
        }
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        Jitter.AngularVelocity = new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
    }

    private void UpdateDamping(float dt)
    {
        if (_dampingStep == dt) return;
        _dampingStep = dt;
        Jitter.Damping = (StepFactor(Owner!.LinearDamping, dt), StepFactor(Owner.AngularDamping, dt));
    }

    /// <summary>The engine damps by a fraction per step; the host's damping is a rate per second, independent of the step.</summary>
    private static float StepFactor(float perSecond, float dt) => 1f - MathF.Exp(-perSecond * dt);

    /// <summary>A dynamic body that moves more than half its thinnest collider in this step and wants to be swept.</summary>
    public bool NeedsSweep(float dt) =>
        Owner is { ContinuousCollision: true, IsKinematic: false } && ((Vector3)Jitter.Velocity).Length() * dt > HalfThickness;

    private void RefreshShapes()
    {
        var changed = false;
        var bodyChanges = Object.Transform.PoseChanges;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            // Scale and place come from the collider's transform chain and the body's: while neither
            // changed, both are as the shape was last checked against.
            var colliderChanges = ReferenceEquals(c.SceneObject, Object) ? bodyChanges : c.Transform.PoseChanges;
            if (c.BuiltVersion == c.Version && c.CheckedPoseChanges == colliderChanges && c.CheckedBodyPoseChanges == bodyChanges) continue;
            var scale = Collider.AbsScale(c.Transform.LossyScale);
            var (relativePosition, relativeRotation) = RelativePose(c);
            if (!(c.BuiltVersion == c.Version && c.BuiltScale == scale
                && c.BuiltRelativePosition == relativePosition && c.BuiltRelativeRotation == relativeRotation))
            {
                BuildShape(c, scale, relativePosition, relativeRotation);
                changed = true;
            }
            c.CheckedPoseChanges = colliderChanges;
            c.CheckedBodyPoseChanges = bodyChanges;
        }
        if (changed) ShapesChanged();
    }

    /// <summary>Creates the collider's engine shape, or resizes and moves the one it has.</summary>
    /// <param name="scale">The collider's scale, from <see cref="Collider.AbsScale"/> of its lossy scale.</param>
    /// <param name="relativePosition">Where the collider's object sits on the body (<see cref="RelativePose"/>).</param>
    /// <param name="relativeRotation">How it is turned on the body.</param>
    private void BuildShape(Collider c, Vector3 scale, Vector3 relativePosition, Quaternion relativeRotation)
    {
        var offset = relativePosition + Vector3.Transform(c.Center * scale, relativeRotation);
        var needsOffset = offset != Vector3.Zero || relativeRotation != Quaternion.Identity;

        if (c.Shape is ColliderOffsetShape placed && needsOffset)
        {
            c.ResizeShape(placed.OriginalShape, scale);
            placed.Transformation = JMatrix.CreateFromQuaternion(relativeRotation);
            placed.Translation = offset;
        }
        else if (c.Shape is { } plain && plain is not ColliderOffsetShape && !needsOffset)
        {
            c.ResizeShape(plain, scale);
        }
        else
        {
            RigidBodyShape shape = needsOffset
                ? SpareOffsetShapeFor(c, scale, offset, relativeRotation)
                    ?? new ColliderOffsetShape(c, c.CreateShape(scale, withOwner: false), offset, JMatrix.CreateFromQuaternion(relativeRotation))
                : SpareShapeFor(c, scale) ?? c.CreateShape(scale, withOwner: true);
            if (c.Shape is { } old)
            {
                // A collider moved on or off its body's origin changes its kind of shape: the one it
                // had serves the next collider of that kind.
                RemoveContactsInOrder();
                Jitter.RemoveShape(old, MassInertiaUpdateMode.Preserve);
                _spareShapes.Keep(old);
            }
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
        }

        c.BuiltVersion = c.Version;
        c.CheckedPoseChanges = -1;
        c.CheckedBodyPoseChanges = -1;
        c.BuiltScale = scale;
        c.BuiltRelativePosition = relativePosition;
        c.BuiltRelativeRotation = relativeRotation;
    }

    /// <summary>A sphere or box shape a gone collider left, given to <paramref name="c"/> at its size; null when there is none of its kind.</summary>
    private RigidBodyShape? SpareShapeFor(Collider c, Vector3 scale)
    {
        if (c is SphereCollider && _spareShapes.Spheres.TryPop(out var sphere))
        {
            sphere.Owner = c;
            c.ResizeShape(sphere, scale);
            return sphere;
        }
        if (c is BoxCollider && _spareShapes.Boxes.TryPop(out var box))
        {
            box.Owner = c;
            c.ResizeShape(box, scale);
            return box;
        }
        return null;
    }

    /// <summary>As <see cref="SpareShapeFor"/> for a sphere or box collider placed off its body's origin.</summary>
    private ColliderOffsetShape? SpareOffsetShapeFor(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var spares = c switch
        {
            SphereCollider => _spareShapes.OffsetSpheres,
            BoxCollider => _spareShapes.OffsetBoxes,
            _ => null,
        };
        if (spares is null || !spares.TryPop(out var spare)) return null;
        spare.Owner = c;
        c.ResizeShape(spare.OriginalShape, scale);
        spare.Transformation = JMatrix.CreateFromQuaternion(rotation);
        spare.Translation = offset;
        return spare;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (Vector3 Position, Quaternion Rotation) RelativePose(Collider c)
    {
        if (ReferenceEquals(c.SceneObject, Object)) return (Vector3.Zero, Quaternion.Identity);
        var inverse = Quaternion.Conjugate(Object.Transform.Rotation);
        return (Vector3.Transform(c.Transform.Position - Object.Transform.Position, inverse), inverse * c.Transform.Rotation);
    }

    private void ShapesChanged()
    {
        // A body that cannot turn never uses its inertia: the engine zeroes it in world space and its
        // mass stays the owner's. Its inertia is made again only when it may turn again.
        if (Owner is { IsKinematic: false } && (Jitter.AllowedMotion & MotionAxes.Angular) == 0) _inertiaBehindShapes = true;
        else ApplyMass();
        var thinnest = float.MaxValue;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            thinnest = MathF.Min(thinnest, c.HalfThickness(c.BuiltScale));
        }
        HalfThickness = thinnest;
        ForgetTestedPose();
    }

    /// <summary>Makes the next step treat the body as moved, so its new or reshaped colliders are tested for overlaps.</summary>
    private void ForgetTestedPose()
    {
        TestedPosition = new Vector3(float.NaN);
        TestedRotation = default;
    }
}
