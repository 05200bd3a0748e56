namespace Quenvale.Desktop.Window;

/// <summary>Everything the window needs that was decided before it opens.</summary>
/// <param name="Launch">The launch's checks, made while the window opens hidden: the TrueType font for all text, or the exit code when this launch shows no window.</param>
/// <param name="Size">The window size to open with, in pixels.</param>
/// <param name="SizeFile">Where the size is remembered at close; null when the size was given on the command line.</param>
/// <param name="ScreenshotPath">A PNG to write after <paramref name="ScreenshotAfterSeconds"/>, after which the window closes; null for a normal session.</param>
/// <param name="ScreenshotAfterSeconds">Seconds of running before the screenshot.</param>
/// <param name="FitToMonitor">True shrinks the window (keeping its shape) when it is taller than the monitor; false keeps a size given on the command line.</param>
/// <param name="PlacementFile">Where the position and fullscreen state are remembered; null when the size was given on the command line.</param>
/// <param name="ScreenshotFolder">Where F12 saves screenshots; null leaves F12 without effect.</param>
/// <param name="ScreenshotAfterLog">With a screenshot: its seconds count from the first log line containing this text; null counts from the start.</param>
/// <param name="ScreenshotFrames">With a screenshot: how many frames in a row are written (numbered files when more than one).</param>
/// <param name="FirstFrameShown">Called once the first frame is on screen (work that the first frame must not wait behind starts then).</param>
/// <param name="Icons">What each sprite name is drawn as, with the icon font, being read while the window opens; null draws every image as a plain rectangle.</param>
internal sealed record WindowSetup(
    Task<WindowLaunch> Launch,
    (int Width, int Height) Size,
    Platform.WindowSizeFile? SizeFile,
    string? ScreenshotPath,
    double ScreenshotAfterSeconds,
    bool FitToMonitor = false,
    Platform.WindowPlacementFile? PlacementFile = null,
    string? ScreenshotFolder = null,
    Task<WindowIcons>? Icons = null,
    string? ScreenshotAfterLog = null,
    int ScreenshotFrames = 1,
    Action? FirstFrameShown = null);

/// <summary>The icon catalog and the icon font's file (null when it is not installed: every icon is drawn as its shape).</summary>
internal sealed record WindowIcons(Drawing.Icons.IconCatalog Catalog, string? FontPath);

/// <summary>
/// What a launch's checks decided: go on with the window and <paramref name="FontPath"/> (listening for
/// later launches at <paramref name="SocketPath"/>, when there is one), or end with <paramref name="EndCode"/>,
/// the reason already said.
/// </summary>
internal sealed record WindowLaunch(string? FontPath, int? EndCode, string? SocketPath = null)
{
    /// <summary>A launch that shows its window with the font at <paramref name="fontPath"/>.</summary>
    public static WindowLaunch Go(string fontPath) => new(fontPath, null);

    /// <summary>A launch that ends with <paramref name="exitCode"/> without showing its window.</summary>
    public static WindowLaunch End(int exitCode) => new(null, exitCode);
}
