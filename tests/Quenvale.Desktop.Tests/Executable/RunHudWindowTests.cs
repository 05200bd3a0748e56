using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The run's heads-up display in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class RunHudWindowTests : IDisposable
{
    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-hud-").FullName;

    public RunHudWindowTests(XServerHolder x) => _x = x;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XFact]
    public void During_a_run_the_hud_draws_the_level_number_and_its_progress_bar()
    {
        var shot = Path.Combine(_work, "hud.png");
        var environment = _x.Environment;
        using var window = QuenvaleProcess.Start(["--data-dir", _work, "--level", "3", "--screenshot", shot, "--after", "5"], environment);
        QuenvaleProcess.WaitForLog(window, "Scene 'Game' (2) loaded");
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);
        var (level, bar) = HudRects();
        // The caption is white text on the level's backdrop: a fair part of its box is near white, and not all of it.
        var white = image.Share(Screenshot.Inner(level), p => p.R > 225 && p.G > 225 && p.B > 225);
        Assert.True(white is > 0.04 and < 0.7, $"The HUD's level number is not drawn at {level} (white share {white:0.000}).");
        // The bar's track is a dark strip over the backdrop.
        var dark = image.Share(Screenshot.Inner(bar), p => p.R < 140 && p.G < 140 && p.B < 140 || p.R > 200 && p.G > 170 && p.B < 120);
        Assert.True(dark > 0.6, $"The HUD's progress bar is not drawn at {bar} (share {dark:0.00}).");
    }

    /// <summary>Where the level caption and the bar are once a run has started, read from the game scene built headless at 540 × 960.</summary>
    private static (UiRect Level, UiRect Bar) HudRects()
    {
        using var scene = HeadlessGameScene.Playing(seconds: 2);
        return (scene.Rect("HudLevel"), scene.Rect("HudProgress"));
    }
}
