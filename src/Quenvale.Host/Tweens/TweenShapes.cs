using System.Numerics;

namespace Quenvale.Host.Tweens;

/// <summary>The offset curves of punch and jump tweens, as functions of the tween's eased progress.</summary>
internal static class TweenShapes
{
    /// <summary>
    /// Offset of a punch at progress <paramref name="t"/>: it swings towards +<paramref name="punch"/>
    /// first, oscillates <paramref name="vibrato"/> times with an amplitude that falls linearly to zero,
    /// and swings past the start by <paramref name="elasticity"/> of each swing (0 never, 1 fully).
    /// Exactly zero at both ends.
    /// </summary>
    public static Vector3 PunchOffset(Vector3 punch, float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        var swing = MathF.Sin(2f * MathF.PI * Math.Max(vibrato, 1) * t);
        if (swing < 0f) swing *= Math.Clamp(elasticity, 0f, 1f);
        return punch * (swing * (1f - t));
    }

    /// <summary>
    /// Height above the straight line from start to end at progress <paramref name="t"/>: one parabola
    /// per jump, reaching <paramref name="height"/> halfway through each jump and zero between jumps.
    /// </summary>
    public static float JumpHeight(float t, int jumps, float height)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var phase = t * Math.Max(jumps, 1);
        var f = phase - MathF.Floor(phase);
        return height * 4f * f * (1f - f);
    }
}
