namespace Quenvale.Desktop.Platform;

/// <summary>
/// Tells whether a window can be opened at all. On Linux and the BSDs a window needs an X or
/// Wayland display; raylib crashes the process when asked to open one without, so the check
/// runs before any window call.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The one line printed when no display exists.</summary>
    public const string NoDisplayMessage =
        "quenvale: no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); " +
        "run it from a desktop session, or under a virtual display: xvfb-run ./run.sh";

    /// <summary>True when a display is reachable through the environment (or the system needs none).</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
