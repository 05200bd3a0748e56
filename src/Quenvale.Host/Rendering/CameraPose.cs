using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quenvale.Host.Rendering;

/// <summary>Where a camera is and where it looks: world position, world rotation (forward is +z) and vertical field of view in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (position and angle linear, rotation spherical).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
