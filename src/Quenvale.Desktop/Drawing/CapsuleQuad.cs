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
    /// length). The capsule is the hull of its two end balls, which the transform makes ellipsoids;
    /// the rectangle is the tightest round both as the eye sees them (between the planes through the
    /// eye that touch them), grown by <paramref name="margin"/> (a share of the centre's distance: a
    /// pixel or so). Writes the corners (counter-clockwise from bottom left) with their rays
    /// <c>M⁻¹(corner − eye)</c> and returns the eye in the capsule's space; false when the transform is
    /// singular or any of the capsule lies nearer than <paramref name="near"/> (a capsule at or behind
    /// the camera is drawn as its mesh).
    /// </summary>
    public static bool TryLay(in Matrix4x4 model, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float near, float margin,
        Span<Vector3> corners, Span<Vector3> rays, out Vector3 localEye, out Matrix4x4 inverse)
    {
        localEye = default;
        if (!Matrix4x4.Invert(model, out inverse)) return false;
        var axisX = new Vector3(model.M11, model.M12, model.M13);
        var axisY = new Vector3(model.M21, model.M22, model.M23);
        var axisZ = new Vector3(model.M31, model.M32, model.M33);
        var centre = model.Translation;
        var depth = Vector3.Dot(centre - eye, forward);
        // How far each end ball reaches along forward, right and up from its centre (radius 0.5).
        var reachForward = 0.5f * Reach(axisX, axisY, axisZ, forward);
        float left = float.MaxValue, rightmost = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var end = -1; end <= 1; end += 2)
        {
            var toBall = centre + axisY * (0.5f * end) - eye;
            var ballDepth = Vector3.Dot(toBall, forward);
            if (ballDepth - reachForward <= near) return false;
            if (!Slopes(axisX, axisY, axisZ, toBall, ballDepth, forward, right, out var low, out var high)) return false;
            left = MathF.Min(left, low);
            rightmost = MathF.Max(rightmost, high);
            if (!Slopes(axisX, axisY, axisZ, toBall, ballDepth, forward, up, out low, out high)) return false;
            bottom = MathF.Min(bottom, low);
            top = MathF.Max(top, high);
        }
        // From slopes (sideways over forward) to the centre's plane.
        var grow = margin * depth;
        left = left * depth - grow;
        rightmost = rightmost * depth + grow;
        bottom = bottom * depth - grow;
        top = top * depth + grow;
        var origin = eye + forward * depth;
        corners[0] = origin + right * left + up * bottom;
        corners[1] = origin + right * rightmost + up * bottom;
        corners[2] = origin + right * rightmost + up * top;
        corners[3] = origin + right * left + up * top;
        for (var k = 0; k < 4; k++) rays[k] = Vector3.TransformNormal(corners[k] - eye, inverse);
        localEye = Vector3.Transform(eye, inverse);
        return true;
    }

    // The length of the unit ball's image under the axes along direction n: how far it reaches that way.
    private static float Reach(Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 n)
    {
        var x = Vector3.Dot(axisX, n);
        var y = Vector3.Dot(axisY, n);
        var z = Vector3.Dot(axisZ, n);
        return MathF.Sqrt(x * x + y * y + z * z);
    }

    /// <summary>
    /// The slopes (along <paramref name="side"/> over along <paramref name="forward"/>) of the two
    /// planes through the eye that touch the ball of radius 0.5 under the axes at
    /// <paramref name="toBall"/> from the eye: the plane of slope s has the normal side − s·forward,
    /// and touches where its distance to the centre equals the ball's reach along that normal.
    /// </summary>
    private static bool Slopes(Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 toBall, float ballDepth, Vector3 forward, Vector3 side, out float low, out float high)
    {
        var p = Vector3.Dot(toBall, side);
        var q = ballDepth;
        var ax = Vector3.Dot(axisX, side);
        var ay = Vector3.Dot(axisY, side);
        var az = Vector3.Dot(axisZ, side);
        var bx = Vector3.Dot(axisX, forward);
        var by = Vector3.Dot(axisY, forward);
        var bz = Vector3.Dot(axisZ, forward);
        // (p − s·q)² = ¼·|a − s·b|², a quadratic in s.
        var aa = 0.25f * (ax * ax + ay * ay + az * az);
        var ab = 0.25f * (ax * bx + ay * by + az * bz);
        var bb = 0.25f * (bx * bx + by * by + bz * bz);
        var k = q * q - bb;
        var half = p * q - ab;
        var discriminant = half * half - k * (p * p - aa);
        if (k <= 0f || discriminant < 0f)
        {
            low = high = 0f;
            return false;
        }
        var root = MathF.Sqrt(discriminant);
        low = (half - root) / k;
        high = (half + root) / k;
        return true;
    }
}
