using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// The screen-facing quad a capsule is traced on (<see cref="CapsuleImpostors"/>): a rectangle in the
/// plane through the capsule's centre square to the camera's view, covering everything of the
/// capsule the camera sees, with the ray to each corner in the capsule's own space (where it is the
/// unit capsule of <see cref="Capsule"/>: 1 across, 2 tall along y). Pure geometry; no window.
/// </summary>
internal static class CapsuleQuad
{
    /// <summary>
    /// Lays the quad of a capsule under <paramref name="model"/> (its local-to-drawing transform,
    /// row-vector convention) seen from <paramref name="eye"/> along <paramref name="forward"/> with
    /// the screen's <paramref name="right"/> and <paramref name="up"/> (all in drawing space, unit
    /// length). The rectangle bounds the projection of the capsule's box, grown by
    /// <paramref name="margin"/> (a share of the centre's distance: a pixel or so). Writes the corners
    /// (counter-clockwise from bottom left) with their rays <c>M⁻¹(corner − eye)</c> and returns the eye in
    /// the capsule's space; false when the transform is singular or any of the box lies nearer than
    /// <paramref name="near"/> (a capsule at or behind the camera is drawn as its mesh).
    /// </summary>
    public static bool TryLay(in Matrix4x4 model, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float near, float margin,
        Span<Vector3> corners, Span<Vector3> rays, out Vector3 localEye, out Matrix4x4 inverse)
    {
        localEye = default;
        if (!Matrix4x4.Invert(model, out inverse)) return false;
        var centre = model.Translation;
        var halfX = new Vector3(model.M11, model.M12, model.M13) * 0.5f;
        var halfY = new Vector3(model.M21, model.M22, model.M23);
        var halfZ = new Vector3(model.M31, model.M32, model.M33) * 0.5f;
        var depth = Vector3.Dot(centre - eye, forward);
        float left = float.MaxValue, rightmost = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var corner = centre + ((k & 1) == 0 ? -halfX : halfX) + ((k & 2) == 0 ? -halfY : halfY) + ((k & 4) == 0 ? -halfZ : halfZ);
            var toCorner = corner - eye;
            var cornerDepth = Vector3.Dot(toCorner, forward);
            if (cornerDepth <= near) return false;
            // The corner seen from the eye, where its ray crosses the centre's plane.
            var onPlane = depth / cornerDepth;
            var x = Vector3.Dot(toCorner, right) * onPlane;
            var y = Vector3.Dot(toCorner, up) * onPlane;
            left = MathF.Min(left, x);
            rightmost = MathF.Max(rightmost, x);
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        var grow = margin * depth;
        left -= grow;
        rightmost += grow;
        bottom -= grow;
        top += grow;
        var origin = eye + forward * depth;
        corners[0] = origin + right * left + up * bottom;
        corners[1] = origin + right * rightmost + up * bottom;
        corners[2] = origin + right * rightmost + up * top;
        corners[3] = origin + right * left + up * top;
        for (var k = 0; k < 4; k++) rays[k] = Vector3.TransformNormal(corners[k] - eye, inverse);
        localEye = Vector3.Transform(eye, inverse);
        return true;
    }
}
