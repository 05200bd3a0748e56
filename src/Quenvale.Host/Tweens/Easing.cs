/*
 * Maps a tween's progress to its eased share with one closed formula per curve and no stored
 * state. Evaluate settles both ends first, so the formulas see only progress strictly between
 * them. Piecewise curves must meet where their pieces join, or the tween jumps.
 */
namespace Quenvale.Host.Tweens;

/// <summary>Evaluates <see cref="Ease"/> curves. Pure functions, safe from any thread.</summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack dip to about −0.1 near t = 0.42; a larger value pulls back further.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each InOutBack half is scaled by one half, so the larger constant keeps its dip near 0.1.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies 10t, so one swing spans 0.3 of progress; at t = 0 the sine is −1, which starts
    /// OutElastic at 0.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// The eased share for progress <paramref name="t"/>. Progress at or below 0 gives exactly 0 and
    /// at or above 1 gives exactly 1, so every tween starts and ends exactly on its values.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // Needed for exactness: OutElastic's formula gives about 1.0005 at t = 1.
        if (t >= 1f) return 1f;
        // An undefined ease throws only here, not at the ends.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Ease.OutBack => 1f + Square(t - 1f) * ((BackOvershoot + 1f) * (t - 1f) + BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                : (Square(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f,
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.OutBounce => Bounce(t),
            Ease.SmootherStep => t * t * t * (t * (6f * t - 15f) + 10f),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas with the same curvature meet at 1, because n = d²; their low points rise from
    /// 0 to 0.984375. For t = 0.5 the second gives 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * Square(t - 1.5f / d) + 0.75f;
        if (t < 2.5f / d) return n * Square(t - 2.25f / d) + 0.9375f;
        return n * Square(t - 2.625f / d) + 0.984375f;
    }
}
