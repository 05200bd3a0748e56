using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>Keeps its object turned 90 degrees about x in world space (labels that lie flat and face the camera), whatever its parent does.</summary>
public sealed class ToPlayerRotator : Component
{
    private static readonly Quaternion Fixed = EulerAngles.ToQuaternion(new Vector3(90f, 0f, 0f));
    private Transform _transform = null!;

    /// <inheritdoc />
    protected override void OnCreated() => _transform = Transform;

    /// <inheritdoc />
    /// <remarks>After the frame's movement (a path follower turns the parent in its frame step), so the drawn frame always shows the fixed turn.</remarks>
    protected override void OnLateFrame() => _transform.Rotation = Fixed;
}
