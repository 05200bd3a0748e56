/*
 * Plays the splash scene on a headless host and compares its label with the clock up to the change
 * to the menu, then checks the percentage text by itself. Frames last 0.05 s, so the tolerance of
 * 0.1 s on each time is two frames.
 */
using Quenvale.Game.Scenes;
using Quenvale.Game.Shell;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Shell;

public sealed class SplashTests
{
    [Fact]
    public void The_label_shows_only_the_sign_at_zero_half_after_a_second_and_full_from_two_seconds_then_the_menu_arrives()
    {
        using var headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true }, frameTime: 0.05);
        QuenvaleScenes.Register(headless.Host, TestLevels.Shipped);
        headless.Host.Scenes.LoadScene(QuenvaleScenes.Splash);
        // Loading takes the first frame and the components start in the second, so the splash can
        // be looked up only after both.
        headless.Step(2);
        var splash = Components<LoadingSplash>(headless).Single();
        var label = splash.barText!;

        var started = headless.Host.Clock.Time;
        // A full bar takes 2 s, so a frame adds 0.025; the limit leaves room for two frames
        // already run.
        Assert.InRange(splash.bar!.FillAmount, 0f, 0.06f);
        Assert.True(headless.RunUntil(() => label.Text == "50%", 2), label.Text);
        Assert.InRange(headless.Host.Clock.Time - started, 0.9, 1.1);
        Assert.True(headless.RunUntil(() => label.Text == "100%", 2), label.Text);
        Assert.InRange(headless.Host.Clock.Time - started, 1.9, 2.1);

        headless.RunUntil(() => headless.Host.Scenes.ActiveScene.BuildIndex == QuenvaleScenes.Menu, 1);
        Assert.Equal(QuenvaleScenes.Menu, headless.Host.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Rounding comes before the zero check: 0.004 is 0.4 percent, rounds to 0 and shows only the
    /// sign, while 0.499 rounds up to 50.
    /// </summary>
    [Theory]
    [InlineData(0f, "%")]
    [InlineData(0.004f, "%")]
    [InlineData(0.499f, "50%")]
    [InlineData(1f, "100%")]
    public void The_percentage_is_rounded_to_a_whole_number_with_nothing_shown_for_zero(float fill, string expected) =>
        Assert.Equal(expected, LoadingSplash.Percentage(fill));

    private static List<T> Components<T>(HeadlessHost headless) where T : class
    {
        var found = new List<T>();
        headless.Host.Scenes.FindComponents(found);
        return found;
    }
}
