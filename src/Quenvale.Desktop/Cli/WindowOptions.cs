namespace Quenvale.Desktop.Cli;

/// <summary>What the player asked for on the command line when opening the window.</summary>
internal sealed record WindowOptions
{
    /// <summary>True when only the help text was asked for.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Where to write a PNG of the window, or null for a normal session.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of running before the screenshot is taken and the window closes.</summary>
    public double ScreenshotAfterSeconds { get; init; } = WindowOptionsParser.DefaultScreenshotDelay;

    /// <summary>With a screenshot: the seconds before it count from the first log line containing this text (null: from the start).</summary>
    public string? ScreenshotAfterLog { get; init; }

    /// <summary>With a screenshot: how many frames in a row to write (more than one numbers the files: shot-1.png, shot-2.png, …).</summary>
    public int ScreenshotFrames { get; init; } = 1;

    /// <summary>The build index of the first scene, or null for the default.</summary>
    public int? Scene { get; init; }

    /// <summary>Level number (1 for the first) to open in the game scene and start at once, or null for the normal start.</summary>
    public int? Level { get; init; }

    /// <summary>Seed of the host's random source, or null for one drawn at start.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for preferences, saves and the window's own settings, or null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The window size in pixels when none is asked for and none is remembered: a portrait phone screen.</summary>
    public static readonly (int Width, int Height) DefaultWindowSize = (540, 960);

    /// <summary>The window size asked for (pixels), or null for the remembered size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The game link (<c>quenvale://…</c>) the game was started with, or null.</summary>
    public string? LaunchLink { get; init; }

    /// <summary>A link argument that is not one of the game's, ignored (the window says so), or null.</summary>
    public string? IgnoredLink { get; init; }

    /// <summary>A TrueType font to use instead of DejaVuSans, or null.</summary>
    public string? FontPath { get; init; }
}
