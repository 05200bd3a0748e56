using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// A candidate view for the main camera: its pose is this object's world position and rotation.
/// The <see cref="CameraDirector"/> shows the enabled virtual camera with the highest
/// <see cref="Priority"/> and blends to another when the priorities change.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class VirtualCamera : Component
{
    internal int RenderSlot = -1;
    internal long ActivationStamp;
    private int _priority;

    /// <summary>Higher wins; among equals the one enabled or re-prioritised last wins.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            if (IsActiveAndEnabled) Host.Render.Director.PriorityChanged(this);
        }
    }

    /// <summary>Vertical field of view in degrees that the camera takes while this view is shown.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The view this camera offers now.</summary>
    public CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Director.Register(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Director.Unregister(this);
}
