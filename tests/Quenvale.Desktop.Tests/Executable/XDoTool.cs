using System.Diagnostics;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>Drives a window through the X server as a player would, with xdotool.</summary>
internal static class XDoTool
{
    /// <summary>
    /// Waits until the window titled "Quenvale" exists, lets it draw for a moment, then runs
    /// <paramref name="actions"/> (xdotool commands, "%1" standing for that window). A click is
    /// "mousedown 1 sleep 0.3 mouseup 1": a bare click lands both halves in one frame, and a frame
    /// that sees the button go down and up again sees no press at all (a frame of a loaded machine
    /// can take longer than a tenth of a second).
    /// </summary>
    public static void Run(string display, params string[] actions)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        foreach (var word in (string[])["search", "--sync", "--name", "^Quenvale$", "sleep", "0.5"]) info.ArgumentList.Add(word);
        foreach (var action in actions)
        {
            foreach (var word in action.Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(word);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started.");
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("xdotool did not finish; did the window open?");
        }
        Assert.True(process.ExitCode == 0, $"xdotool failed: {stderr.Result}");
    }

    /// <summary>Runs one xdotool command (no window search first) and returns what it printed.</summary>
    public static string Capture(string display, string command)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        foreach (var word in command.Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(word);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("xdotool did not finish.");
        }
        Assert.True(process.ExitCode == 0, $"xdotool failed: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>The xdotool words for a click at window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static string Click(int x, int y) => $"mousemove --window %1 {x} {y} mousedown 1 sleep 0.3 mouseup 1 sleep 0.2";
}
