using System.Numerics;
using Quenvale.Host.Rendering;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// This frame's view: the camera pose, the projection, and the conversion from the host's world
/// to what OpenGL draws. The host's world is left-handed (with forward +z and up +y, right is +x)
/// while OpenGL's is right-handed, so every position is drawn mirrored in x; without the mirror
/// the whole game would appear flipped left to right.
/// </summary>
internal struct ViewSpace
{
    /// <summary>Where the view comes from when the scene has no camera at all.</summary>
    public static readonly CameraPose FallbackPose = new(new Vector3(0, 10, -8), Host.Scenes.Transform.LookRotation(new Vector3(0, 0, 4) - new Vector3(0, 10, -8), Vector3.UnitY), 60f);

    /// <summary>The mirror applied after every world transform.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>The pose drawn from.</summary>
    public CameraPose Pose;

    /// <summary>Near and far clip distances, world units.</summary>
    public float Near, Far;

    /// <summary>Screen size in pixels.</summary>
    public int Width, Height;

    /// <summary>The camera's forward axis in the host's world.</summary>
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Pose.Rotation);

    /// <summary>The camera's up axis in the host's world.</summary>
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Pose.Rotation);

    /// <summary>The camera's right axis in the host's world.</summary>
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Pose.Rotation);

    /// <summary>World units one screen pixel covers at <paramref name="distance"/> in front of the camera.</summary>
    public readonly float PixelSizeAt(float distance) => 2f * distance * MathF.Tan(Pose.FieldOfView * MathF.PI / 360f) / Math.Max(1, Height);

    /// <summary>A host world point in drawing space.</summary>
    public static Vector3 ToDrawing(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>The raylib camera for this view.</summary>
    public readonly Camera3D ToCamera3D() => new()
    {
        Position = ToDrawing(Pose.Position),
        Target = ToDrawing(Pose.Position + Forward),
        Up = ToDrawing(Up),
        FovY = Pose.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>
    /// Projects a world point to screen pixels (x from the left, y from the top) and its distance in
    /// front of the camera; false when it lies behind the camera or nearer than the near plane.
    /// </summary>
    public readonly bool Project(Vector3 world, out Vector2 screen, out float depth)
    {
        var local = Vector3.Transform(world - Pose.Position, Quaternion.Inverse(Pose.Rotation));
        depth = local.Z;
        if (depth <= Near)
        {
            screen = default;
            return false;
        }
        var focal = 1f / MathF.Tan(Pose.FieldOfView * MathF.PI / 360f);
        var aspect = Height > 0 ? Width / (float)Height : 1f;
        var ndcX = local.X * focal / (aspect * depth);
        var ndcY = local.Y * focal / depth;
        screen = new Vector2((ndcX + 1f) * 0.5f * Width, (1f - ndcY) * 0.5f * Height);
        return true;
    }
}
