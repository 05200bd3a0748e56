/*
 * Checks the easing curves as plain functions of progress: shared end values and clamping for each
 * enum value, exact points on a number of curves, and overshoot for two of them.
 */
using Quenvale.Host.Tweens;

namespace Quenvale.Host.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Catches a curve that is far from 1 near its end and only jumps there at t = 1.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    /// <summary>
    /// OutQuad at 0.1 is 1 - 0.9² = 0.19; SmootherStep at 0.25 is 6t⁵ - 15t⁴ + 10t³ = 0.103515625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.1f, 0.19f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.SmootherStep, 0.5f, 0.5f)]
    [InlineData(Ease.SmootherStep, 0.25f, 0.103515625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_the_end_before_settling(Ease ease)
    {
        var most = 0f;
        // Samples in steps of 0.01, fine enough to meet a peak above 1.02.
        for (var t = 0f; t < 1f; t += 0.01f) most = MathF.Max(most, Easing.Evaluate(ease, t));
        Assert.True(most > 1.02f, $"{ease} peaked at {most}");
    }
}
