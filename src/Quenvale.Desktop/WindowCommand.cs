using Quenvale.Desktop.Cli;
using Quenvale.Desktop.Drawing.Icons;
using Quenvale.Desktop.Links;
using Quenvale.Desktop.Platform;
using Quenvale.Desktop.Window;
using Quenvale.Game.Content;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;

namespace Quenvale.Desktop;

/// <summary>
/// Opens the game window, or hands a game link to the game already running on the same data folder,
/// or registers the game as the desktop's handler of its links. Exit codes: 0 after a normal close
/// (or a hand-off), 1 when the window cannot run (no display, no font, a failed screenshot) or a
/// registration failed, 2 for bad options.
/// </summary>
internal static class WindowCommand
{
    /// <summary>Exit code for a session that could not run.</summary>
    public const int Failure = 1;

    /// <summary>Exit code for bad options.</summary>
    public const int UsageError = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (LinkCommands.TryRunRegistration(args, stdout, stderr) is { } registered) return registered;
        // Whether there is a display to open the window on is asked of the X server on another thread, while this
        // one reads the options and starts the rest; no window call is made before the answer.
        var display = Task.Run(() => DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable));
        var rest = EmbeddedBackendStarter.TakeOptions(args, out var backendChoice, out var backendError);
        if (rest is null)
        {
            stderr.WriteLine($"quenvale: {backendError}. Run quenvale --help for the options.");
            return UsageError;
        }
        var parsed = WindowOptionsParser.Parse(rest);
        if (parsed.Options is not { } options)
        {
            stderr.WriteLine($"quenvale: {parsed.Error}. Run quenvale --help for the options.");
            return UsageError;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(WindowOptionsParser.HelpWith(EmbeddedBackendStarter.HelpText));
            return 0;
        }
        if (options.IgnoredLink is not null) stderr.WriteLine($"quenvale: ignoring a link that is not a {GameLink.Scheme}:// link.");

        string dataDirectory;
        try
        {
            dataDirectory = Host.Storage.DataDirectory.Resolve(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"quenvale: the data folder cannot be used: {e.Message}");
            return Failure;
        }
        // Whether a game already runs on this data folder (this launch then gives it its link and ends)
        // and where the font is are found out while the window opens, hidden until they are known.
        var launch = Task.Run(() => CheckLaunch(options, dataDirectory, display, stdout, stderr));

        // The content is read on other threads while the window opens: its faults end the session
        // once the window is up (exit 1, a level beyond the last exit 2), with the same messages.
        var icons = Task.Run(() => LoadIcons(launch, stderr));
        var backend = EmbeddedBackendStarter.WithEnvironment(backendChoice, Environment.GetEnvironmentVariable);
        // The embedded backend starts once the first frame is on screen (the menu shows its connecting state until it answers),
        // so its start does not compete with the window's opening; a window that never shows a frame starts none.
        var backendStart = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = PreparedSession.Start(() =>
        {
            GameContent content;
            try
            {
                content = GameContent.Load();
            }
            catch (DataFileException e)
            {
                return PreparedSession.Failed(Failure, ContentFault(e));
            }
            if (options.Level is { } level && level > content.Levels.Count)
                return PreparedSession.Failed(UsageError, $"quenvale: there is no level {level}; there are levels 1 to {content.Levels.Count}.");
            Window.StartTimeline.Mark("content loaded");
            // The session (with the embedded backend on this data folder) is made only when this launch keeps its window.
            var checkedLaunch = launch.GetAwaiter().GetResult();
            if (checkedLaunch.EndCode is { } end) return PreparedSession.Ended(end);
            var session = CompositionRoot.CreateSession(options, dataDirectory, content, backend, backendStart.Task);
            Window.StartTimeline.Mark("session created");
            var launches = LinkCommands.ListenForLaunches(checkedLaunch.SocketPath, session.Host);
            if (options.Level is { } startLevel) LevelAutoStart.Attach(session.Host, startLevel);
            if (CompositionRoot.RequestStartScene(session.Host, options.Scene ?? (options.Level is null ? null : QuenvaleScenes.Game)) is null && options.Scene is { } missing)
            {
                launches?.Dispose();
                backendStart.TrySetResult(false);
                session.Dispose();
                return PreparedSession.Failed(UsageError, $"quenvale: no scene has build index {missing}. Run quenvale --help for the options.");
            }
            // The frame that loads the first scene and starts it, so the window's first frame draws it.
            session.Host.RunFrame(0);
            Window.StartTimeline.Mark("first scene started");
            return new PreparedSession(session, launches);
        });

        var sizeFile = new WindowSizeFile(dataDirectory);
        var size = options.WindowSize ?? sizeFile.Read() ?? WindowOptions.DefaultWindowSize;
        var chosen = options.WindowSize is not null;
        var setup = new WindowSetup(launch, size, chosen ? null : sizeFile, options.ScreenshotPath, options.ScreenshotAfterSeconds, FitToMonitor: !chosen,
            PlacementFile: chosen ? null : new WindowPlacementFile(dataDirectory), ScreenshotFolder: Path.Combine(dataDirectory, "screenshots"),
            Icons: icons, ScreenshotAfterLog: options.ScreenshotAfterLog, ScreenshotFrames: options.ScreenshotFrames,
            FirstFrameShown: () => backendStart.TrySetResult(true));
        // Without a display the launch has said why (or handed its link on) and ends; its session was never made.
        if (display.GetAwaiter().GetResult() is not null) return launch.GetAwaiter().GetResult().EndCode ?? Failure;
        var exitCode = new GameWindow(preparing, setup, stderr).Run();
        backendStart.TrySetResult(false);
        // The session (host, stores, backend) outlives the window and closes after it.
        preparing.GetAwaiter().GetResult().Dispose();
        return exitCode;
    }

    /// <summary>
    /// The checks a launch makes before it shows its window: a game already running on the data folder
    /// takes the launch's link (the launch ends, exit 0), and there must be a display (else exit 1, after
    /// the hand-off: a launch without a display still gives its link to the running game) and the text
    /// font (else exit 1). Each outcome that ends the launch is said on its own line here.
    /// </summary>
    private static WindowLaunch CheckLaunch(WindowOptions options, string dataDirectory, Task<string?> display, TextWriter stdout, TextWriter stderr)
    {
        if (LinkCommands.HandedToRunningGame(dataDirectory, options.LaunchLink, stdout, stderr, out var socketPath)) return WindowLaunch.End(0);
        if (display.GetAwaiter().GetResult() is { } noWindow)
        {
            stderr.WriteLine(noWindow);
            return WindowLaunch.End(Failure);
        }
        var fontPath = FontLocator.Locate(options.FontPath, FontLocator.DefaultFolders(), out var fontError);
        if (fontPath is null)
        {
            stderr.WriteLine(fontError);
            return WindowLaunch.End(Failure);
        }
        return new WindowLaunch(fontPath, null, socketPath);
    }

    /// <summary>The message for content that cannot be read.</summary>
    public static string ContentFault(DataFileException e) => $"quenvale: the game's content cannot be read: {e.Message}";

    /// <summary>The icon catalog with its font's file (null, with one line saying so, when the font is not installed).</summary>
    /// <exception cref="DataFileException">The catalog cannot be read.</exception>
    private static WindowIcons LoadIcons(Task<WindowLaunch> launch, TextWriter stderr)
    {
        var catalog = IconCatalog.Load(GameContent.DefaultDirectory);
        return new WindowIcons(catalog, IconFontPath(catalog, launch, stderr));
    }

    /// <summary>The icon font's file, or null with one line saying the icons fall back to drawn shapes (unless the launch shows no window).</summary>
    private static string? IconFontPath(IconCatalog icons, Task<WindowLaunch> launch, TextWriter stderr)
    {
        var path = FontLocator.Find(icons.FontFileName, FontLocator.DefaultFolders());
        if (path is null && launch.GetAwaiter().GetResult().EndCode is null)
            stderr.WriteLine($"quenvale: the icon font {icons.FontFileName} was not found (apt-get install fonts-material-design-icons-iconfont); icons are drawn as plain shapes");
        return path;
    }
}
