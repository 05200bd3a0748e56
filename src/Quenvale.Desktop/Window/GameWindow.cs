using Quenvale.Desktop.Audio;
using Quenvale.Desktop.Drawing;
using Quenvale.Desktop.Input;
using Quenvale.Desktop.Platform;
using System.Runtime.InteropServices;
using Quenvale.Host;
using Quenvale.Host.Audio;
using Raylib_cs;

namespace Quenvale.Desktop.Window;

/// <summary>
/// The game window: opens it, runs the host's frame loop at the display's rate (60 frames per
/// second with vsync), feeds it input and focus, draws its scene content and UI, and closes on the
/// window's close button or when the game quits. Raylib may only be touched from the thread that
/// calls <see cref="Run"/>, and only after the caller checked that a display exists.
/// </summary>
internal sealed class GameWindow
{
    /// <summary>The window's title.</summary>
    public const string Title = "Quenvale";

    private const int MinimumWidth = 270;
    private const int MinimumHeight = 480;
    private const int TargetFramesPerSecond = 60;
    private readonly FrameRateRequest _frameRate = new(TargetFramesPerSecond);

    private readonly Task<PreparedSession> _preparing;
    private DesktopSession _session = null!;
    private GameHost _host = null!;
    private readonly WindowSetup _setup;
    private readonly TextWriter _stderr;
    private readonly FrameTimings _timings = new();
    private readonly DevOverlay _overlay = new();
    private readonly WindowMode _mode = new();
    private int _screenshots;
    private RaylibAudioOutput? _audio;
    private volatile bool _signalled;

    /// <param name="preparing">
    /// The game's session being prepared on another thread (content, host, first scene) while this
    /// one opens the window and loads the fonts, so the first frame comes sooner.
    /// </param>
    public GameWindow(Task<PreparedSession> preparing, WindowSetup setup, TextWriter stderr)
    {
        _preparing = preparing;
        _setup = setup;
        _stderr = stderr;
    }

    /// <summary>Runs until the window is closed or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window opens hidden while the launch's checks run, and is shown once they let this launch keep
        // it: a second launch that hands its link to the running game never shows a window.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // The glyphs render on other threads while the window opens (started from one, so this thread compiles none of it).
        var rasterising = Task.Run(() => RasteriseTextAsync(_setup.Launch));
        var rasterisingIcons = Task.Run(() => RasteriseIconsAsync(_setup.Icons));
        StartTimeline.Mark("window opening");
        Raylib.InitWindow(_setup.Size.Width, _setup.Size.Height, Title);
        StartTimeline.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            if (_setup.Launch.GetAwaiter().GetResult().EndCode is { } ended) return ended;
            _stderr.WriteLine("quenvale: the window could not be opened on this display (is the X or Wayland server running and reachable?)");
            return 1;
        }
        try
        {
            var launch = _setup.Launch.GetAwaiter().GetResult();
            if (launch.FontPath is not { } fontPath) return launch.EndCode ?? 1;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return RunOpenWindow(fontPath, rasterising, rasterisingIcons);
        }
        finally
        {
            if (_session is not null)
            {
                _session.Clipboard.SystemClipboard = null;
                _session.WindowAttention.SystemWindow = null;
            }
            Raylib.CloseWindow();
        }
    }

    private int RunOpenWindow(string fontPath, Task<RasterisedFont?> rasterising, Task<RasterisedFont?> rasterisingIcons)
    {
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (_setup.FitToMonitor) FitToMonitor();
        _mode.Restore(_setup.PlacementFile?.Read());
        // Escape is the UI's back control, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_frameRate.Changed(0, out var rate)) Raylib.SetTargetFPS(rate);

        using var fonts = FontSet.Upload(rasterising.GetAwaiter().GetResult(), fontPath, out var fontError);
        StartTimeline.Mark("fonts uploaded");
        WindowIcons? icons;
        try
        {
            icons = _setup.Icons?.GetAwaiter().GetResult();
        }
        catch (Game.Content.DataFileException e)
        {
            _stderr.WriteLine(WindowCommand.ContentFault(e));
            return 1;
        }
        using var iconFont = LoadIconFont(rasterisingIcons, icons?.FontPath);
        // The drawers are made while the game's session is still being prepared (the world's when a frame first needs it).
        using var frame = fonts is null ? null : FrameDrawer.Create(fonts, new Drawing.Icons.IconDrawer(icons?.Catalog ?? Drawing.Icons.IconCatalog.Empty, iconFont));
        StartTimeline.Mark("drawer created");
        var prepared = _preparing.GetAwaiter().GetResult();
        if (prepared.Session is not { } session)
        {
            if (prepared.Error is { } why) _stderr.WriteLine(why);
            return prepared.ExitCode;
        }
        if (fonts is null || frame is null)
        {
            _stderr.WriteLine(fontError);
            return 1;
        }
        StartTimeline.Mark("session ready");
        _session = session;
        _host = session.Host;
        // From here this thread runs the host: the game's accessors read its session here too.
        using var entered = _host.Enter();
        _session.Clipboard.SystemClipboard = new RaylibClipboard();
        _session.WindowAttention.SystemWindow = new RaylibWindowAttention();
        // Ctrl+C in the terminal or a polite kill closes the window like its close button, so the game saves.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        return RunFrames(fonts, iconFont, frame);
    }

    /// <summary>Renders the text font's glyphs once the launch's checks have found it (nothing when the launch ends).</summary>
    private static async Task<RasterisedFont?> RasteriseTextAsync(Task<WindowLaunch> launch)
    {
        var fontPath = (await launch.ConfigureAwait(false)).FontPath;
        return fontPath is null ? null : await FontSet.RasteriseAsync(fontPath).ConfigureAwait(false);
    }

    /// <summary>Renders the icon font's glyphs once the catalog is read (nothing when it is not installed or the catalog is unreadable).</summary>
    private static async Task<RasterisedFont?> RasteriseIconsAsync(Task<WindowIcons>? loading)
    {
        if (loading is null) return null;
        WindowIcons icons;
        try
        {
            icons = await loading.ConfigureAwait(false);
        }
        catch (Game.Content.DataFileException)
        {
            // Reported by the window, which waits for the catalog itself.
            return null;
        }
        return icons.FontPath is { } path ? await FontSet.RasteriseIconsAsync(path, icons.Catalog.Glyphs()).ConfigureAwait(false) : null;
    }

    /// <summary>The icon font's atlases as textures, or null (icons drawn as shapes) with one line saying why.</summary>
    private FontSet? LoadIconFont(Task<RasterisedFont?> rasterising, string? path)
    {
        var rasterised = rasterising.GetAwaiter().GetResult();
        if (path is null) return null;
        var font = FontSet.Upload(rasterised, path, out var error);
        if (font is null) _stderr.WriteLine($"{error}; icons are drawn as plain shapes");
        return font;
    }

    private int RunFrames(FontSet fonts, FontSet? iconFont, FrameDrawer frame)
    {
        try
        {
            return RunFrameLoop(fonts, iconFont, frame);
        }
        finally
        {
            _audio?.Dispose();
        }
    }

    private int RunFrameLoop(FontSet fonts, FontSet? iconFont, FrameDrawer frame)
    {
        var input = new WindowInput(_host);
        var developer = new DeveloperKeys(_host);

        var elapsed = 0.0;
        // A screenshot taken some time after a moment the game logs (a won or lost run) waits for that line.
        var awaited = _setup.ScreenshotAfterLog is { } text ? new LogLineWatch(text) : null;
        if (awaited is not null) _host.Log.AddSink(awaited);
        using var screenshots = _setup.ScreenshotPath is { } shotPath ? new TimedScreenshots(shotPath, _setup.ScreenshotFrames) : null;
        var exitCode = 0;
        var shown = false;
        SyncScreenSize();
        var hold = new FrameHold();
        while (true)
        {
            var dt = Raylib.GetFrameTime();
            if (awaited is null || awaited.Seen) elapsed += dt;
            if (Raylib.IsWindowResized()) SyncScreenSize();
            var focused = Raylib.IsWindowFocused();
            if (focused != _host.HasFocus)
            {
                _host.Log.Info(focused ? "Window focus gained" : "Window focus lost");
                _host.SetFocus(focused);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
            if (_mode.Poll()) SyncScreenSize();
            input.Poll();
            developer.Poll();

            _timings.BeginSection();
            if (hold.Frame(dt) is { } run)
            {
                _host.RunFrame(run);
                // A hit-stop the game asked for holds the picture from the next frame.
                hold.Start(_host.Render.TakeFrameHold());
            }
            // The game's frame-rate request (a scene's frame-rate component) takes effect from the next frame.
            if (_frameRate.Changed(_host.Clock.TargetFrameRate, out var rate)) Raylib.SetTargetFPS(rate);
            _timings.EndUpdate();
            _audio?.Update();
            // The world's drawer is made for the first frame with a world, or on the frame after the first.
            if ((shown || frame.NeedsWorld(_host)) && !frame.PrepareWorld(out var drawError))
            {
                _stderr.WriteLine($"quenvale: {drawError}");
                exitCode = 1;
                break;
            }

            Raylib.BeginDrawing();
            _timings.BeginSection();
            frame.Draw(_host);
            if (_overlay.Visible)
            {
                _overlay.Update(_timings, new SceneCounts(SceneStatistics.CountObjects(_host), SceneStatistics.CountBodies(_host), frame.Scene?.DrawnItems ?? 0, frame.Scene?.DrawCalls ?? 0));
                _overlay.Draw(fonts);
            }
            _timings.EndDraw();

            if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot();
            var done = screenshots is not null && elapsed >= _setup.ScreenshotAfterSeconds && screenshots.Take();
            Raylib.EndDrawing();
            if (!shown)
            {
                StartTimeline.Mark(StartTimeline.FirstFrame);
                shown = true;
                _setup.FirstFrameShown?.Invoke();
                // The sound device (a sound server's handshake) opens once the first frame is on screen; sounds start from the second.
                if (!done) OpenAudio();
            }
            // The font atlases the first frames did not draw with become textures one per frame, so none waits for all of them.
            else if (!fonts.UploadNext()) iconFont?.UploadNext();
            if (done && screenshots!.Write() is { } error)
            {
                _stderr.WriteLine($"quenvale: the screenshot failed: {error}");
                exitCode = 1;
            }
            _timings.EndFrame(dt);

            if (done || _signalled || Raylib.WindowShouldClose() || _host.IsQuitting) break;
        }

        // Closing the window is the application's quit: components save and the stores are written.
        _host.Quit();
        _host.Audio.Output = new NullAudioOutput();
        RememberSize();
        return exitCode;
    }

    private void OpenAudio()
    {
        _audio = RaylibAudioOutput.Open(_host.Log);
        _host.Audio.Output = _audio;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    /// <summary>Shrinks a window taller than its monitor (less room for a task bar), keeping its portrait shape.</summary>
    private static void FitToMonitor()
    {
        const int reserved = 60;
        var monitor = Raylib.GetCurrentMonitor();
        var room = Raylib.GetMonitorHeight(monitor) - reserved;
        var height = Raylib.GetScreenHeight();
        if (room < MinimumHeight || height <= room) return;
        var width = Math.Max(MinimumWidth, (int)(Raylib.GetScreenWidth() * (room / (float)height)));
        Raylib.SetWindowSize(width, room);
    }

    private void SyncScreenSize() => _host.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void RememberSize()
    {
        if (Raylib.IsWindowMinimized()) return;
        if (_setup.SizeFile is { } file && !file.Write(_mode.WindowedSize))
            _host.Log.Warning($"The window size could not be saved to {file.Path}");
        if (_setup.PlacementFile is { } place && !place.Write(_mode.Placement))
            _host.Log.Warning($"The window's place could not be saved to {place.Path}");
    }

    /// <summary>F12: saves what the window shows as a numbered PNG in the screenshot folder and says where.</summary>
    private void SaveScreenshot()
    {
        if (_setup.ScreenshotFolder is not { } folder) return;
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"quenvale-{DateTime.Now:yyyyMMdd-HHmmss}-{++_screenshots:000}.png");
        var path = Path.Combine(folder, name);
        if (Screenshot.Write(path) is { } error) _host.Log.Warning($"The screenshot failed: {error}");
        else _host.Log.Info($"Screenshot saved to {path}");
    }
}
