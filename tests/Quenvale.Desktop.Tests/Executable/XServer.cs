using System.Diagnostics;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY is set (test.sh runs the
/// tests under xvfb-run), else a private Xvfb started for the test run and stopped after it.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _xvfb;

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients.
        var info = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            _xvfb.Kill();
            throw new InvalidOperationException("Xvfb started but never reported a display.");
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The DISPLAY value to give the window.</summary>
    public string Display { get; }

    /// <summary>True when X tests can run here: a display exists or Xvfb is installed.</summary>
    public static bool IsAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OnPath("Xvfb");

    /// <summary>True when the named program is on PATH.</summary>
    public static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program))) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
    }
}

/// <summary>A test that needs an X display; skipped (with the reason) only where none can be had at all.</summary>
public sealed class XFactAttribute : FactAttribute
{
    public XFactAttribute()
    {
        if (!XServer.IsAvailable)
            Skip = "No X server: DISPLAY is unset and Xvfb is not installed (scripts/setup.sh installs xvfb).";
    }
}

/// <summary>A test that drives the window with xdotool; skipped where no X server or no xdotool exists.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!XServer.IsAvailable)
            Skip = "No X server: DISPLAY is unset and Xvfb is not installed (scripts/setup.sh installs xvfb).";
        else if (!XServer.OnPath("xdotool"))
            Skip = "xdotool is not installed (scripts/setup.sh installs it).";
    }
}
