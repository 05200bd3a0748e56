using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// The camera the window draws the world through: a perspective view from the object's world
/// position along its forward axis (+z), up along its up axis. While a <see cref="VirtualCamera"/>
/// is enabled and <see cref="FollowDirector"/> is on, the camera takes the <see cref="CameraDirector"/>'s
/// pose (position, rotation and field of view) every late frame. Listed in <see cref="RenderRegistry.Cameras"/>
/// while enabled and active; see <see cref="RenderRegistry.MainCamera"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Camera : Component
{
    internal int RenderSlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, world units.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn, world units.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the window clears the screen with before drawing.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Whether the camera also keeps its depth as a texture for materials that read it (water surfaces). The window's 3D pass always draws with a depth buffer.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>True lets the camera director place this camera.</summary>
    public bool FollowDirector { get; set; } = true;

    /// <summary>
    /// Projects a world point onto the screen: X pixels from the left, Y pixels from the top, Z the
    /// distance in front of the camera in world units. Z at or below 0 means the point is behind the
    /// camera, and X and Y are then meaningless. Uses the host's current screen size.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Host.Ui.ScreenWidth, Host.Ui.ScreenHeight);

    /// <summary>Projects a world point onto a screen of the given size in pixels; see <see cref="WorldToScreenPoint(Vector3)"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        var focal = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenHeight > 0 ? screenWidth / (float)screenHeight : 1f;
        var ndcX = local.X * focal / (aspect * local.Z);
        var ndcY = local.Y * focal / local.Z;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, local.Z);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Cameras.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Cameras.Remove(this);

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (!FollowDirector || !Host.Render.Director.TryGetPose(out var pose)) return;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        FieldOfView = pose.FieldOfView;
    }
}

/// <summary>What a camera keeps of its depth besides the depth test.</summary>
public enum DepthTextureMode
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>The depth, readable by materials.</summary>
    Depth = 1,
}
