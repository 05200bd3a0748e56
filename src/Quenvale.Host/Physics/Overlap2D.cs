using System.Numerics;

namespace Quenvale.Host.Physics;

/// <summary>Overlap tests between circles and turned boxes in the screen plane; touching counts as overlapping.</summary>
internal static class Overlap2D
{
    public static bool Test(in ScreenShape a, in ScreenShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.HalfSize.X + b.HalfSize.X;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(in ScreenShape circle, in ScreenShape box)
    {
        var local = Rotate(circle.Center - box.Center, -box.Angle);
        var nearest = Vector2.Clamp(local, -box.HalfSize, box.HalfSize);
        var r = circle.HalfSize.X;
        return Vector2.DistanceSquared(local, nearest) <= r * r;
    }

    /// <summary>Separating axis test on the four edge normals.</summary>
    private static bool BoxBox(in ScreenShape a, in ScreenShape b)
    {
        var (sinA, cosA) = MathF.SinCos(a.Angle);
        var (sinB, cosB) = MathF.SinCos(b.Angle);
        var ax = new Vector2(cosA, sinA);
        var ay = new Vector2(-sinA, cosA);
        var bx = new Vector2(cosB, sinB);
        var by = new Vector2(-sinB, cosB);
        var d = b.Center - a.Center;
        return Overlaps(ax, d, a.HalfSize.X, b, bx, by)
               && Overlaps(ay, d, a.HalfSize.Y, b, bx, by)
               && Overlaps(bx, d, b.HalfSize.X, a, ax, ay)
               && Overlaps(by, d, b.HalfSize.Y, a, ax, ay);
    }

    /// <summary>Whether the projections on <paramref name="axis"/> overlap: one box's half extent along its own axis against the other's projected extent.</summary>
    private static bool Overlaps(Vector2 axis, Vector2 d, float ownHalf, in ScreenShape other, Vector2 otherX, Vector2 otherY)
    {
        var otherHalf = other.HalfSize.X * MathF.Abs(Vector2.Dot(otherX, axis)) + other.HalfSize.Y * MathF.Abs(Vector2.Dot(otherY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) <= ownHalf + otherHalf;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
