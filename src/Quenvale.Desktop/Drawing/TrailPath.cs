using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Thins a trail's sampled points before it becomes a ribbon: software GL pays per ribbon vertex,
/// and a point the ribbon would pass through anyway adds vertices without changing a pixel.
/// </summary>
internal static class TrailPath
{
    /// <summary>How far (in pixels on screen) a point may lie off the straight line and still be left out.</summary>
    public const float TolerancePixels = 0.5f;

    /// <summary>How far a point's age may differ from the age it would have on the straight line, as a share of the trail's time.</summary>
    public const float AgeTolerance = 0.02f;

    /// <summary>
    /// Leaves out the points between the first and the last that lie on the straight line from the
    /// last point kept to the next one: within <see cref="TolerancePixels"/> of it on screen and at
    /// the age they would have there (so the ribbon's width and colour, which follow the age, come
    /// out the same). A straight trail keeps its two ends; a bent one keeps its bends. Compacts
    /// <paramref name="points"/> and <paramref name="ages"/> in place and returns how many are left.
    /// </summary>
    /// <param name="count">Points in use, oldest first.</param>
    /// <param name="time">The trail's time (the age of its oldest possible point).</param>
    /// <param name="eye">The camera's position.</param>
    /// <param name="forward">The camera's forward direction.</param>
    /// <param name="pixelPerDistance">A pixel's size one unit in front of the camera.</param>
    /// <param name="near">The camera's near plane distance.</param>
    public static int DropStraightPoints(Span<Vector3> points, Span<float> ages, int count, float time, Vector3 eye, Vector3 forward, float pixelPerDistance, float near)
    {
        if (count <= 2) return count;
        var kept = 1;
        for (var j = 1; j < count - 1; j++)
        {
            var a = points[kept - 1];
            var ab = points[j + 1] - a;
            var p = points[j];
            if (OnTheWay(a, ab, ages[kept - 1], ages[j + 1], p, ages[j], time, MathF.Max(Vector3.Dot(p - eye, forward), near) * pixelPerDistance)) continue;
            points[kept] = p;
            ages[kept++] = ages[j];
        }
        points[kept] = points[count - 1];
        ages[kept++] = ages[count - 1];
        return kept;
    }

    private static bool OnTheWay(Vector3 a, Vector3 ab, float ageA, float ageB, Vector3 p, float age, float time, float pixel)
    {
        var length2 = ab.LengthSquared();
        if (length2 < 1e-12f) return Vector3.DistanceSquared(p, a) < 1e-12f && MathF.Abs(age - ageA) <= AgeTolerance * time;
        var t = Vector3.Dot(p - a, ab) / length2;
        if (t is < 0f or > 1f) return false;
        if (MathF.Abs(age - (ageA + (ageB - ageA) * t)) > AgeTolerance * time) return false;
        var tolerance = TolerancePixels * pixel;
        return Vector3.DistanceSquared(p, a + ab * t) <= tolerance * tolerance;
    }
}
