using System.Numerics;

namespace Quenvale.Game.Collisions;

/// <summary>Swept-sphere tests of the contact pass. Pure functions.</summary>
internal static class ArenaGeometry
{
    /// <summary>
    /// Where a sphere of <paramref name="radius"/> moving from <paramref name="from"/> by
    /// <paramref name="move"/> first touches a box (centre, rotation, half extents): the share 0..1
    /// of the move, the contact point on the box face and the face's outward normal. A sphere that
    /// starts inside, or moves away from every face, does not touch.
    /// </summary>
    public static bool SweepBox(Vector3 from, Vector3 move, float radius, Vector3 center, Quaternion rotation, Vector3 half,
        out float share, out Vector3 point, out Vector3 normal)
    {
        share = 0f;
        point = default;
        normal = default;
        var inverse = Quaternion.Conjugate(rotation);
        var p = Vector3.Transform(from - center, inverse);
        var d = Vector3.Transform(move, inverse);
        var e = half + new Vector3(radius);
        if (MathF.Abs(p.X) < e.X && MathF.Abs(p.Y) < e.Y && MathF.Abs(p.Z) < e.Z) return false;

        var enter = 0f;
        var exit = 1f;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var pi = Component(p, i);
            var di = Component(d, i);
            var ei = Component(e, i);
            if (MathF.Abs(di) < 1e-9f)
            {
                if (pi <= -ei || pi >= ei) return false;
                continue;
            }
            var t1 = (-ei - pi) / di;
            var t2 = (ei - pi) / di;
            var faceSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = faceSign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        if (axis < 0) return false;
        share = enter;
        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        normal = Vector3.Transform(localNormal, rotation);
        var centreAtHit = from + move * enter;
        point = centreAtHit - normal * radius;
        return true;
    }

    /// <summary>True when a sphere of <paramref name="radius"/> moving along the segment comes within reach of a sphere of <paramref name="otherRadius"/> at <paramref name="center"/>.</summary>
    public static bool SweepSphere(Vector3 from, Vector3 move, float radius, Vector3 center, float otherRadius)
    {
        var reach = radius + otherRadius;
        var lengthSquared = move.LengthSquared();
        var t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(center - from, move) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(from + move * t, center) <= reach * reach;
    }

    /// <summary>True when the moving sphere overlaps the box anywhere along its move (including at its start).</summary>
    public static bool TouchesBox(Vector3 from, Vector3 move, float radius, Vector3 center, Quaternion rotation, Vector3 half)
    {
        if (Inside(from, radius, center, rotation, half) || Inside(from + move, radius, center, rotation, half)) return true;
        return SweepBox(from, move, radius, center, rotation, half, out _, out _, out _);
    }

    private static bool Inside(Vector3 at, float radius, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var p = Vector3.Transform(at - center, Quaternion.Conjugate(rotation));
        var e = half + new Vector3(radius);
        return MathF.Abs(p.X) <= e.X && MathF.Abs(p.Y) <= e.Y && MathF.Abs(p.Z) <= e.Z;
    }

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
