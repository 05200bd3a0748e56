namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The real window under an X server: what it draws, how it takes clicks, what it remembers.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSessionTests : IDisposable
{
    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-window-").FullName;

    public WindowSessionTests(XServerHolder x) => _x = x;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XFact]
    public void The_game_scene_opens_with_its_controls_where_they_were_laid_out_and_remembers_the_window_size()
    {
        var shot = Path.Combine(_work, "shots", "game.png");

        var result = QuenvaleProcess.Run(["--data-dir", _work, "--seed", "3", "--scene", "2", "--screenshot", shot, "--after", "1.5"], _x.Environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.ProminentColours(0.01) >= 4, "The picture is nearly blank.");
        var expected = GameSceneColours.Read();
        Assert.NotEmpty(expected.Buttons);
        foreach (var (rect, color) in expected.Buttons)
        {
            var share = image.Share(Inner(rect), p => Near(p, color, 12));
            Assert.True(share > 0.6, $"The control at {rect} is not drawn in its colour {color} (share {share:0.00}).");
        }
        Assert.Equal("540x960", File.ReadAllText(Path.Combine(_work, "window-size.txt")).Trim());
        // Without a sound device the game goes silent with one line, not a screenful of driver errors.
        Assert.True(result.Stderr.Split('\n').Count(l => l.Contains("Audio", StringComparison.OrdinalIgnoreCase) || l.StartsWith("ALSA", StringComparison.Ordinal)) <= 1, result.Stderr);
    }

    [XInputFact]
    public void Clicking_the_start_control_starts_the_level_in_the_scene_s_own_colours_with_sound()
    {
        var shot = Path.Combine(_work, "playing.png");
        var expected = GameSceneColours.Read();
        var (rect, color) = expected.Start;
        // ALSA's null device: a sound device that plays into nothing, so the level's shots go through the whole sound path.
        var alsa = Path.Combine(_work, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var environment = new Dictionary<string, string?>(_x.Environment) { ["ALSA_CONFIG_PATH"] = alsa };
        using var window = QuenvaleProcess.Start(["--data-dir", _work, "--seed", "3", "--scene", "2", "--screenshot", shot, "--after", "6"], environment);

        // The start control exists once the game scene has loaded; a loaded machine may take a while to get there.
        QuenvaleProcess.WaitForLog(window, "Scene 'Game' (2) loaded");
        XDoTool.Run(environment["DISPLAY"]!, "sleep 1", XDoTool.Click((int)rect.Center.X, (int)rect.Center.Y));
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.DoesNotContain("runs silent", result.Stderr);
        Assert.DoesNotContain("Audio:", result.Stderr);
        var image = Screenshot.Load(shot);
        Assert.True(image.Share(Inner(rect), p => Near(p, color, 12)) < 0.2, "The start control is still showing: the click did not reach it.");
        // With the screen's dimming panel gone, the sky is the camera's clear colour exactly (it is never lit).
        Assert.True(image.Share(p => Near(p, expected.Sky, 3)) > 0.02, $"The camera's clear colour {expected.Sky} is missing.");
        // Upward faces under the light come out close to their material colour: the floor covers much of the view.
        var best = expected.Meshes.Max(c => image.Share(p => Near(p, c, 24)));
        Assert.True(best > 0.1, $"No mesh colour of the game scene covers a tenth of the picture (best {best:0.000}).");
    }

    [XFact]
    public void A_level_beyond_the_last_is_a_usage_error_that_names_the_levels_there_are()
    {
        // The content is read while the window opens, so the window is up when the level is found missing.
        var result = QuenvaleProcess.Run(["--data-dir", _work, "--level", "999", "--screenshot", Path.Combine(_work, "never.png"), "--after", "0"], _x.Environment);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("there is no level 999; there are levels 1 to", result.Stderr);
        Assert.False(File.Exists(Path.Combine(_work, "never.png")), "A frame was drawn for a session that could not start.");
    }

    private static (int, int, int, int) Inner(Quenvale.Host.UI.UiRect r) =>
        ((int)r.X + 4, (int)r.Y + 4, (int)r.Width - 8, (int)r.Height - 8);

    private static bool Near(Raylib_cs.Color pixel, Quenvale.Host.Rendering.Color expected, int tolerance) =>
        Math.Abs(pixel.R - expected.R * 255) <= tolerance && Math.Abs(pixel.G - expected.G * 255) <= tolerance && Math.Abs(pixel.B - expected.B * 255) <= tolerance;

    [XInputFact]
    public void A_window_resized_by_the_player_lays_its_ui_out_again_and_opens_at_that_size_next_time()
    {
        var shot = Path.Combine(_work, "resized.png");
        var environment = _x.Environment;
        using var window = QuenvaleProcess.Start(["--data-dir", _work, "--scene", "2", "--screenshot", shot, "--after", "2.5"], environment);

        XDoTool.Run(environment["DISPLAY"]!, "windowsize %1 480 800");
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);
        Assert.Equal((480, 800), (image.Width, image.Height));
        // The start control is where the game's layout puts it on a screen of the new size.
        var (rect, color) = GameSceneColours.Read(480, 800).Start;
        Assert.NotEqual(GameSceneColours.Read().Start.Rect, rect);
        Assert.True(image.Share(Inner(rect), p => Near(p, color, 12)) > 0.6, $"The start control is not at {rect} in the resized window.");
        Assert.Equal("480x800", File.ReadAllText(Path.Combine(_work, "window-size.txt")).Trim());
    }

    [XInputFact]
    public void A_terminate_signal_closes_the_window_the_way_its_close_button_does()
    {
        var environment = _x.Environment;
        using var window = QuenvaleProcess.Start(["--data-dir", _work, "--scene", "2"], environment);
        XDoTool.Run(environment["DISPLAY"]!, "sleep 0.5");

        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", window.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        // What the close path saves: the window size, and the game's preferences at quit.
        Assert.Equal("540x960", File.ReadAllText(Path.Combine(_work, "window-size.txt")).Trim());
        Assert.True(File.Exists(Path.Combine(_work, "preferences.json")));
    }

    [XFact]
    public void A_size_given_on_the_command_line_is_used_and_not_remembered()
    {
        var shot = Path.Combine(_work, "small.png");

        var result = QuenvaleProcess.Run(["--data-dir", _work, "--windowed", "360x640", "--screenshot", shot, "--after", "0.3"], _x.Environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);
        Assert.Equal((360, 640), (image.Width, image.Height));
        Assert.False(File.Exists(Path.Combine(_work, "window-size.txt")));
    }
}

/// <summary>Window tests share one X server and run one at a time (each opens a real window).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XServerHolder>
{
    public const string Name = "Window";
}

/// <summary>Starts the X server lazily, so a test run without X tests never starts one.</summary>
public sealed class XServerHolder : IDisposable
{
    private XServer? _server;

    /// <summary>The environment a window process gets: the display, and no Wayland (the window tests draw on X).</summary>
    public IReadOnlyDictionary<string, string?> Environment
    {
        get
        {
            _server ??= new XServer();
            return new Dictionary<string, string?> { ["DISPLAY"] = _server.Display, ["WAYLAND_DISPLAY"] = null };
        }
    }

    public void Dispose() => _server?.Dispose();
}
