using System.Globalization;

namespace Quenvale.Desktop.Cli;

/// <summary>
/// Parses the window's command line. Options take their value as the next argument or after '='
/// (<c>--scene 2</c>, <c>--scene=2</c>). Anything unknown or malformed is an error with a message
/// that names the argument.
/// </summary>
internal static class WindowOptionsParser
{
    /// <summary>Seconds before the screenshot when <c>--screenshot</c> comes without <c>--after</c>.</summary>
    public const double DefaultScreenshotDelay = 2.0;

    /// <summary>The most frames <c>--frames</c> takes: each is held in memory until the last is taken.</summary>
    public const int MaximumScreenshotFrames = 120;

    /// <summary>The smallest window side the options accept, in pixels.</summary>
    public const int MinimumWindowSide = 100;

    private delegate (WindowOptions Options, string? Error) OptionReader(WindowOptions options, string value);

    // Each option once: its name and how its value is read, or the error naming it.
    private static readonly Dictionary<string, OptionReader> Readers = new(StringComparer.Ordinal)
    {
        ["--scene"] = (o, v) => TryNonNegativeInt(v, out var scene) ? (o with { Scene = scene }, null) : (o, $"--scene needs a build index (0, 1, 2, ...), not '{v}'"),
        ["--level"] = (o, v) => TryNonNegativeInt(v, out var level) && level >= 1 ? (o with { Level = level }, null) : (o, $"--level needs a level number (1, 2, ...), not '{v}'"),
        ["--seed"] = (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? (o with { Seed = seed }, null) : (o, $"--seed needs a whole number, not '{v}'"),
        ["--data-dir"] = (o, v) => v.Length > 0 ? (o with { DataDirectory = v }, null) : (o, "--data-dir needs a folder"),
        ["--windowed"] = (o, v) => TryParseSize(v, out var size) ? (o with { WindowSize = size }, null) : (o, $"--windowed needs WIDTHxHEIGHT with both at least {MinimumWindowSide}, e.g. 540x960, not '{v}'"),
        ["--font"] = (o, v) => v.Length > 0 ? (o with { FontPath = v }, null) : (o, "--font needs a file"),
        // raylib picks the image format by the extension, so only .png names are taken.
        ["--screenshot"] = (o, v) => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && v.Length > 4 ? (o with { ScreenshotPath = v }, null) : (o, $"--screenshot needs a .png file name, not '{v}'"),
        // A link is outside input (any web page can link to the scheme): one that is not the game's is set aside, not acted on.
        ["--url"] = (o, v) => (Links.GameLink.IsOurs(v) ? o with { LaunchLink = v } : o with { IgnoredLink = v }, null),
        ["--after-log"] = (o, v) => v.Length > 0 ? (o with { ScreenshotAfterLog = v }, null) : (o, "--after-log needs the text of a log line"),
        ["--frames"] = (o, v) => TryNonNegativeInt(v, out var frames) && frames is >= 1 and <= MaximumScreenshotFrames ? (o with { ScreenshotFrames = frames }, null) : (o, $"--frames needs a number of frames from 1 to {MaximumScreenshotFrames}, not '{v}'"),
        ["--after"] = (o, v) => TryNonNegativeSeconds(v, out var after) ? (o with { ScreenshotAfterSeconds = after }, null) : (o, $"--after needs a number of seconds (0 or more), not '{v}'"),
    };

    /// <summary>The help text, listing every option.</summary>
    public const string HelpText =
        """
        Usage: quenvale [options] [quenvale://LINK]
               quenvale simulate [options]   (plays levels headlessly, without a window)
               quenvale --register-url-handler | --unregister-url-handler

        Opens the game window. With a game link (such as an invitation,
        quenvale://refer?code=...) the game acts on it; when the game already runs
        on the same data folder, the link is handed to it and this launch ends.

        Options:
          --scene N            start in the scene with build index N
          --level N            open the game at level N (1 for the first) and start playing
                               at once, without a click
          --seed N             seed of the game's random source (default: drawn at start)
          --data-dir DIR       folder for preferences, saves and window settings
                               (default: the user's data folder, quenvale/)
          --windowed WxH       window size in pixels, e.g. 540x960 (default: the size it had
                               when last closed, else 540x960)
          --font FILE          TrueType font for all text (default: DejaVuSans.ttf from
                               the fonts-dejavu-core package)
          --screenshot FILE    write a PNG of the window to FILE and quit
          --after SECONDS      with --screenshot: seconds to run first (default: 2)
          --after-log TEXT     with --screenshot: count those seconds from the first
                               log line containing TEXT (e.g. "Run won")
          --frames N           with --screenshot: write N frames in a row, numbered
                               FILE-1.png to FILE-N.png (default: 1, FILE itself)
          --url LINK           a game link to act on (as a bare LINK argument)
          --register-url-handler    make this program the desktop's handler of
                               quenvale:// links (a desktop entry and xdg-mime)
          --unregister-url-handler  remove that registration
          -h, --help           show this help

        Keys:
          left mouse button    the finger: drag to steer, click controls
          Left/Right, A/D      steer the gun platform
          Escape               back: close the topmost dialog, pause a run, ask to
                               quit on the menu
          F3                   show or hide frame times and object counts
          F5                   press the upgrade screen's start, next-level or restart
                               control (restart the level while playing)
          F9                   write the texts on screen to the log
          F11, Alt+Enter       fullscreen on or off
          F12                  save a screenshot in the data folder's screenshots/
          Ctrl+V, Shift+Insert paste into a text field
          Backspace, Delete, Left, Right, Home, End, Enter
                               edit a text field
        Without a display (no DISPLAY or WAYLAND_DISPLAY), run it under xvfb-run.
        """;

    /// <summary>The help text with more option lines (in the same format) listed before <c>--help</c>.</summary>
    public static string HelpWith(string moreOptions)
    {
        const string helpLine = "  -h, --help";
        var at = HelpText.IndexOf(helpLine, StringComparison.Ordinal);
        return HelpText[..at] + moreOptions.TrimEnd() + Environment.NewLine + HelpText[at..];
    }

    /// <summary>Every option that takes a value, as written on the command line.</summary>
    public static IEnumerable<string> ValueOptions => Readers.Keys;

    /// <summary>Parses <paramref name="args"/> into options, or returns the reason they are wrong.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new WindowOptions();
        var sawAfter = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") return new ParseResult(options with { ShowHelp = true }, null);
            if (Links.GameLink.LooksLikeLink(arg))
            {
                options = Links.GameLink.IsOurs(arg) ? options with { LaunchLink = arg } : options with { IgnoredLink = arg };
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}'");

            var name = arg;
            string? value = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (!Readers.TryGetValue(name, out var read)) return Fail($"unknown option '{name}'");
            if (value is null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs a value");
                value = args[++i];
            }

            string? error;
            (options, error) = read(options, value);
            if (error is not null) return Fail(error);
            if (name is "--after" or "--after-log" or "--frames") sawAfter = true;
        }
        if (sawAfter && options.ScreenshotPath is null) return Fail("--after, --after-log and --frames only make sense with --screenshot FILE");
        return new ParseResult(options, null);
    }

    /// <summary>Parses "WIDTHxHEIGHT" (both at least <see cref="MinimumWindowSide"/>).</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (w < MinimumWindowSide || h < MinimumWindowSide || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    private static bool TryNonNegativeInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryNonNegativeSeconds(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && double.IsFinite(value);

    private static ParseResult Fail(string error) => new(null, error);
}

/// <summary>The outcome of parsing: options, or an error message (never both).</summary>
internal sealed record ParseResult(WindowOptions? Options, string? Error);
