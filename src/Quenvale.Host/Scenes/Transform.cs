using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quenvale.Host.Scenes;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, and the
/// parent/child hierarchy. World values are derived from the parent chain on every read, so they
/// are always current; only the local-to-world matrix is kept, and made again once this transform's
/// local values, its parent or the parent's matrix have changed.
/// </summary>
/// <remarks>
/// Units are world units and degrees. Euler angles follow the yaw-pitch-roll convention of a
/// left-handed, y-up world: the rotation applies roll about z first, then pitch about x, then yaw
/// about y. Forward is +z, up is +y, right is +x. Main thread only.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The count of local changes, and the kept local-to-world matrix with the pose count it was made at.
    private int _localChanges;
    private Matrix4x4 _world;
    private int _worldAtPose = -1;

    // The count of pose changes and what it last saw: the local values (by their change count) and
    // the parent (and its own count of pose changes).
    private int _poseChanges;
    private int _poseFromLocal = -1;
    private Transform? _poseFromParent;
    private int _poseFromParentChanges;

    // The inverse of the local rotation and the count of local changes it was made at: a parent maps
    // every world point set on its children through it, and its own rotation seldom changes.
    private Quaternion _inverseLocalRotation;
    private int _inverseFromLocal = -1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null at the top level of the scene.</summary>
    public Transform? Parent
    {
        get => _parent;
        private set
        {
            _parent = value;
            _localChanges++;
        }
    }

    private Transform? _parent;

    /// <summary>The direct children, in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position relative to the parent, in the parent's (scaled, rotated) space.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _localChanges++;
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localChanges++;
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _localChanges++;
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set
        {
            _localRotation = EulerAngles.ToQuaternion(value);
            _localChanges++;
        }
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            _localChanges++;
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            _localRotation = Parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            _localChanges++;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAnglesDegrees
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The product of the local scales up the parent chain (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The world-space forward axis (+z of this transform).</summary>
    public Vector3 Forward
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
    }

    /// <summary>The world-space up axis (+y of this transform).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world-space right axis (+x of this transform).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local-to-world matrix (scale, then rotation, then translation, up the chain).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshWorld();
            return _world;
        }
    }

    /// <summary>Makes the local-to-world matrix again when anything it was made from has changed since.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshWorld()
    {
        // The matrix depends on exactly what the pose count follows: the local values and the parent chain.
        var pose = PoseChanges;
        if (_worldAtPose == pose) return;

        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        var parent = _parent;
        if (parent is not null) parent.RefreshWorld();
        _world = parent is null ? local : local * parent._world;
        _worldAtPose = pose;
    }

    /// <summary>
    /// A count that moves on whenever the world pose (position, rotation, lossy scale) may have
    /// changed since it was last read: this transform's local values, its parent, or anything up the
    /// parent chain. Equal counts mean world values read in between are the same to the bit, so a
    /// reader that keeps them needs not read them again. Costs a walk up the chain without maths.
    /// </summary>
    internal int PoseChanges
    {
        get
        {
            var parent = _parent;
            var parentChanges = parent?.PoseChanges ?? 0;
            if (_poseFromLocal != _localChanges || !ReferenceEquals(_poseFromParent, parent) || _poseFromParentChanges != parentChanges)
            {
                _poseFromLocal = _localChanges;
                _poseFromParent = parent;
                _poseFromParentChanges = parentChanges;
                _poseChanges++;
            }
            return _poseChanges;
        }
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world-space point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        if (_inverseFromLocal != _localChanges)
        {
            _inverseLocalRotation = Quaternion.Inverse(_localRotation);
            _inverseFromLocal = _localChanges;
        }
        p = Vector3.Transform(p - _localPosition, _inverseLocalRotation);
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    /// <summary>Maps a direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the transform so its forward axis points along <paramref name="direction"/>.</summary>
    /// <param name="direction">World-space direction; a zero vector leaves the rotation unchanged.</param>
    /// <param name="up">The up hint; world up by default.</param>
    public void LookAlong(Vector3 direction, Vector3? up = null)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(direction, up ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward axis is <paramref name="forward"/> and whose up axis is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward is parallel to up: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Attaches this transform to <paramref name="parent"/> (null: the top level of the scene).
    /// </summary>
    /// <param name="parent">The new parent; must belong to the same scene.</param>
    /// <param name="keepWorldPosition">True keeps the world position, rotation and scale; false keeps the local values.</param>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        if (Parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent is null)
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.SceneObject.Scene, SceneObject.Scene))
                SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>Detaches every child without destroying it (each moves to the top level).</summary>
    public void DetachChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }

    /// <summary>Finds a direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void AttachCopyUnder(Transform? parent)
    {
        Parent = parent;
        parent?._children.Add(this);
    }

    /// <summary>Puts a copy's part back under <paramref name="parent"/> as its child number <paramref name="index"/>.</summary>
    internal void AttachCopyUnder(Transform parent, int index)
    {
        Parent = parent;
        parent._children.Insert(index, this);
    }
}
