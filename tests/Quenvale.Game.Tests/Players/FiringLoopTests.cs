/*
 * Measures when volleys leave, by stepping a game world frame by frame and noting the time
 * whenever the volley counter changes. The tests use those times to check the delay before the
 * first volley, the rhythm kept through a pause, and the moment a new interval takes hold.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Tests.Support;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Players;

public sealed class FiringLoopTests
{
    /// <summary>
    /// The spawn delay of 500 is far longer than the few seconds a test here runs, which keeps
    /// enemies out of the measurement.
    /// </summary>
    private static GameWorld QuietWorld() => new(Levels(Straight([Plain(1)], spawnDelay: 500f)));

    /// <summary>Runs frames for <paramref name="seconds"/> and returns the wall-clock times at which volleys left.</summary>
    private static List<double> VolleyTimes(GameWorld world, double seconds)
    {
        var times = new List<double>();
        var seen = world.Shooting.VolleysFired;
        var end = world.Now + seconds;
        // The small margin absorbs rounding in the summed frame times, which could otherwise add
        // one more frame to the window.
        while (world.Now < end - 1e-9)
        {
            world.Headless.Step();
            if (world.Shooting.VolleysFired != seen)
            {
                seen = world.Shooting.VolleysFired;
                times.Add(world.Now);
            }
        }
        return times;
    }

    [Fact]
    public void The_first_volley_leaves_one_interval_after_the_start_delay_that_follows_the_load()
    {
        using var world = QuietWorld();
        Assert.Equal(0.5f, world.Shooting.RefCurrentShootingDelay);

        var pressed = world.Now;
        world.Actions.OnStartClicked();
        var times = VolleyTimes(world, 2.25);

        // Load, start delay and one interval add up to 1.7 s, so the 2.25 s window also reaches
        // the second volley at 2.2 s.
        Assert.Equal(0.4 + 0.8 + 0.5, times[0] - pressed, 3);
        Assert.Equal(0.5, times[1] - times[0], 3);
        Assert.Equal(GameSceneBuilderBulletCount, world.Shooting.MissilesFired / world.Shooting.VolleysFired);
    }

    [Fact]
    public void While_paused_the_loop_keeps_its_rhythm_and_skips_the_volleys()
    {
        using var world = QuietWorld();
        world.StartLevel();
        var first = VolleyTimes(world, 2)[0];

        Pause.IsPaused = true;
        var shotsBefore = world.Shooting.MissilesFired;
        Assert.Empty(VolleyTimes(world, 1.3));
        Assert.Equal(shotsBefore, world.Shooting.MissilesFired);

        Pause.IsPaused = false;
        // Single demands one volley in this window, which is longer than the 0.5 s interval, so
        // changing the run times before it can shift the rhythm and bring in a second.
        var next = VolleyTimes(world, 0.6).Single();
        var intervals = (next - first) / 0.5;
        // A whole number of intervals shows that the timer ran on during the pause; had it
        // stopped, those 1.3 s would have added 2.6 intervals.
        Assert.Equal(Math.Round(intervals), intervals, 3);
    }

    [Fact]
    public void A_changed_interval_takes_effect_only_when_firing_is_switched_on_again()
    {
        using var world = QuietWorld();
        world.StartLevel();
        VolleyTimes(world, 1.5);

        world.Shooting.RefCurrentShootingDelay = 0.2f;
        var unchanged = VolleyTimes(world, 1.6);
        Assert.All(unchanged.Zip(unchanged.Skip(1)), pair => Assert.Equal(0.5, pair.Second - pair.First, 3));

        var restart = world.Now;
        // Firing is already on, yet assigning true again restarts the loop, and only then is the
        // new 0.2 s interval read.
        world.Shooting.IsShooting = true;
        var changed = VolleyTimes(world, 1.0);
        Assert.Equal(0.2, changed[0] - restart, 3);
        Assert.All(changed.Zip(changed.Skip(1)), pair => Assert.Equal(0.2, pair.Second - pair.First, 3));
    }

    private const int GameSceneBuilderBulletCount = Quenvale.Game.Scenes.GameSceneBuilder.BulletCount;
}
