using System.Diagnostics;
using Raylib_cs;

namespace Quenvale.Bench.Render;

/// <summary>Runs a draw routine for a warm-up, then for a measured stretch, and reports frames per second.</summary>
internal static class FrameMeter
{
    public static double Measure(Action drawFrame, int warmupFrames, double seconds, string? screenshot = null)
    {
        for (var i = 0; i < warmupFrames; i++) OneFrame(drawFrame);
        if (screenshot is not null)
        {
            Raylib.BeginDrawing();
            drawFrame();
            Quenvale.Desktop.Window.Screenshot.Write(screenshot);
            Raylib.EndDrawing();
        }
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
