/*
 * Checks the full-screen fade at 0.1 s a frame: its timing while the game is paused, its callback
 * at full cover and its replacement by a later fade.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Host.Tests.Rendering;

public sealed class ScreenFadeTests : IDisposable
{
    private readonly HeadlessHost _run = new(frameTime: 0.1);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Fade_out_and_in_covers_the_screen_on_wall_clock_time_and_calls_back_once_while_covered()
    {
        var fade = _run.Host.Scenes.ActiveScene.CreateObject("fader").AddComponent<ScreenFade>();
        var alphaWhenCovered = new List<float>();
        _run.Host.Clock.TimeScale = 0f;

        fade.FadeOutAndIn(0.3f, 0.5f, () => alphaWhenCovered.Add(fade.Color.A));
        // Two frames are 0.2 s of the 0.3 s fade out, so the screen is partly covered; the third
        // completes it, and the callback sees an alpha of exactly 1.
        _run.Step(2);
        Assert.InRange(fade.Color.A, 0.1f, 0.9f);
        _run.Step(1);
        Assert.Equal([1f], alphaWhenCovered);
        _run.Step(5);

        Assert.Equal(0f, fade.Color.A);
        Assert.Single(alphaWhenCovered);
        Assert.False(_run.Host.Tweens.IsTweening(fade));
    }

    [Fact]
    public void A_new_fade_replaces_the_one_under_way()
    {
        var fade = _run.Host.Scenes.ActiveScene.CreateObject("fader").AddComponent<ScreenFade>();
        var covered = 0;
        fade.FadeOutAndIn(1f, 1f, () => covered++);
        _run.Step(3);
        fade.FadeIn(0.2f);
        // Two seconds would take the first fade well past its covered moment, so a count of zero
        // proves it was dropped.
        _run.Step(20);
        Assert.Equal(0, covered);
        Assert.Equal(0f, fade.Color.A);
    }
}
