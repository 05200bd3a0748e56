/*
 * Runs a headless host for simulated seconds and compares its two clocks, to pin that slow motion
 * scales game time only, combines with the time scale without being changed by it, and refuses
 * factors outside 0 to 1.
 */
using Quenvale.Host.Headless;

namespace Quenvale.Host.Tests.Timing;

public sealed class SlowMotionTests
{
    [Fact]
    public void Slow_motion_slows_game_time_apart_from_the_time_scale_and_wall_clock_time_runs_on()
    {
        using var run = new HeadlessHost();
        var clock = run.Host.Clock;
        clock.SlowMotion = 0.25f;
        run.RunSeconds(1);
        Assert.Equal(0.25, clock.Time, 3);
        Assert.Equal(1.0, clock.UnscaledTime, 3);

        // A pause and its restore leave the slow motion as it was.
        clock.TimeScale = 0f;
        run.RunSeconds(1);
        clock.TimeScale = 1f;
        Assert.Equal(0.25, clock.Time, 3);
        Assert.Equal(0.25f, clock.SlowMotion);

        clock.SlowMotion = 1f;
        run.RunSeconds(1);
        // The first second added 0.25, the paused one nothing, and this one at full speed 1.
        Assert.Equal(1.25, clock.Time, 3);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_factor_outside_0_to_1_is_refused(float factor)
    {
        using var run = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Host.Clock.SlowMotion = factor);
        // A refused factor must leave the starting value of 1 in place.
        Assert.Equal(1f, run.Host.Clock.SlowMotion);
    }
}
