using System.Runtime.InteropServices;

namespace Quenvale.Desktop.Platform;

/// <summary>
/// Tells whether a window can be opened at all. On Linux and the BSDs the window is an X11 window
/// (on Wayland, through XWayland), and raylib crashes the process when asked to open one where no
/// X server answers, so the check connects to the display itself before any window call.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The one line printed when no display is set at all.</summary>
    public const string NoDisplayMessage =
        "quenvale: no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); " +
        "run it from a desktop session, or under a virtual display: xvfb-run ./run.sh";

    private const string X11Library = "libX11.so.6";

    /// <summary>True when a display is set in the environment (or the system needs none).</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!NeedsX11) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Null when the window can open here, else the one line that says why not and what to do.
    /// Connects to the X display named by <c>DISPLAY</c> and closes the connection again.
    /// </summary>
    public static string? WhyNoWindow(Func<string, string?> environment)
    {
        if (!NeedsX11) return null;
        if (!HasDisplay(environment)) return NoDisplayMessage;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "quenvale: the window needs an X display, and only WAYLAND_DISPLAY is set; " +
                   "enable XWayland in the desktop session, or run it under a virtual display: xvfb-run ./run.sh";
        return CanConnect(out var missingLibrary) ? null
            : missingLibrary ? $"quenvale: the X11 client library ({X11Library}) is missing; install the libx11-6 package"
            : $"quenvale: cannot connect to the X display '{display}' (is its X server running, and may this user use it?); " +
              "run it from a desktop session, or under a virtual display: xvfb-run ./run.sh";
    }

    private static bool NeedsX11 => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    private static unsafe bool CanConnect(out bool missingLibrary)
    {
        missingLibrary = false;
        // The library stays loaded: the window's toolkit loads the same one next, and finds it ready.
        if (!NativeLibrary.TryLoad(X11Library, out var library))
        {
            missingLibrary = true;
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(library);
            missingLibrary = true;
            return false;
        }
        var connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (connection == 0) return false;
        _ = ((delegate* unmanaged<nint, int>)close)(connection);
        return true;
    }
}
