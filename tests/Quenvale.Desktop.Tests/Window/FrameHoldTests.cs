/*
 * Checks that FrameHold.Frame returns null while a hold lasts and otherwise the time the game
 * should run, and that skipped time is given back afterwards.
 */
using Quenvale.Desktop.Window;

namespace Quenvale.Desktop.Tests.Window;

public sealed class FrameHoldTests
{
    [Fact]
    public void A_hold_skips_the_games_frames_while_it_lasts_and_then_runs_all_the_held_time_so_the_game_loses_none()
    {
        var hold = new FrameHold();
        const float dt = 1f / 60f;
        var ran = 0.0;
        var skipped = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            if (hold.Frame(dt) is { } run) ran += run;
            else skipped++;
            // Two frames cover only 0.033 s of the 0.04 s hold and three cover 0.05 s, hence three
            // skips. The other 17 frames must still add up to the time of all 20.
            if (frame == 5) hold.Start(0.04f);
        }

        // 0.04 s at 60 frames a second: three frames hold the picture.
        Assert.Equal(3, skipped);
        Assert.Equal(20 * dt, ran, 5);
        Assert.False(hold.Holding);
    }

    [Fact]
    public void No_hold_asked_runs_every_frame_as_it_comes()
    {
        var hold = new FrameHold();
        hold.Start(0f);
        Assert.Equal(0.02f, hold.Frame(0.02f));
        Assert.Equal(0.03f, hold.Frame(0.03f));
    }
}
