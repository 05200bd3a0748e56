using System.Diagnostics;
using Raylib_cs;

namespace Quenvale.Bench.Render;

/// <summary>Runs a draw routine for a warm-up, then for a measured stretch, and reports frames per second.</summary>
internal static class FrameMeter
{
    /// <summary>
    /// Draws <paramref name="warmupFrames"/> frames (buffers grow to their size), then, after
    /// <paramref name="measuring"/> (to reset the caller's counters), frames for <paramref name="seconds"/>.
    /// </summary>
    public static double Measure(Action drawFrame, int warmupFrames, double seconds, string? screenshot = null, Action? measuring = null)
    {
        for (var i = 0; i < warmupFrames; i++) OneFrame(drawFrame);
        if (screenshot is not null)
        {
            Raylib.BeginDrawing();
            drawFrame();
            Quenvale.Desktop.Window.Screenshot.Write(screenshot);
            Raylib.EndDrawing();
        }
        measuring?.Invoke();
        var frames = 0;
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            OneFrame(drawFrame);
            frames++;
        }
        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static void OneFrame(Action drawFrame)
    {
        Raylib.BeginDrawing();
        drawFrame();
        Raylib.EndDrawing();
    }
}
