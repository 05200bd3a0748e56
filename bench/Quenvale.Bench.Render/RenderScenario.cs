using System.Diagnostics;
using Quenvale.Desktop.Drawing;
using Quenvale.Host;
using Raylib_cs;

namespace Quenvale.Bench.Render;

/// <summary>One measured kind of frame; <see cref="TimeSlices"/> runs it between <c>BeginDrawing</c> and <c>EndDrawing</c>.</summary>
internal abstract class RenderScenario(string key, string name) : IDisposable
{
    /// <summary>A short name for files (its screenshot).</summary>
    public string Key { get; } = key;

    public string Name { get; } = name;

    /// <summary>Frames run while measuring, and the wall-clock seconds they took (presenting included).</summary>
    public long Frames { get; private set; }

    public double Seconds { get; private set; }

    public double Fps => Frames / Seconds;

    /// <summary>Draws one frame.</summary>
    public abstract void Frame();

    /// <summary>Forgets what the warm-up counted.</summary>
    public virtual void ResetCounts() => (Frames, Seconds) = (0, 0);

    public void Count(long frames, double seconds)
    {
        Frames += frames;
        Seconds += seconds;
    }

    /// <summary>Extra figures for the result line, or empty.</summary>
    public virtual string Details => "";

    public virtual void Dispose()
    {
    }
}

/// <summary>A frame drawn by a plain routine (the baseline).</summary>
internal sealed class PlainScenario(string key, string name, Action frame, IDisposable? owner = null) : RenderScenario(key, name)
{
    public override void Frame() => frame();

    public override void Dispose() => owner?.Dispose();
}

/// <summary>A whole game frame: the host's update, then the game's drawer.</summary>
internal sealed class GameScenario : RenderScenario
{
    private readonly GameHost _host;
    private readonly FrameDrawer _drawer;
    private double _update;
    private double _draw;
    private long _frames;
    private long _allocated;

    public GameScenario(string key, string name, GameHost host, FontSet fonts, Quenvale.Desktop.Drawing.Icons.IconDrawer icons) : base(key, name)
    {
        _host = host;
        _drawer = FrameDrawer.Create(fonts, icons);
        if (!_drawer.PrepareWorld(out var error)) throw new InvalidOperationException(error);
    }

    public override void Frame()
    {
        var start = Stopwatch.GetTimestamp();
        _host.RunFrame(1.0 / 60.0);
        var updated = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _drawer.Draw(_host);
        _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        _update += Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        _draw += Stopwatch.GetElapsedTime(updated).TotalMilliseconds;
        _frames++;
    }

    public override void ResetCounts()
    {
        base.ResetCounts();
        (_update, _draw, _frames, _allocated) = (0, 0, 0, 0);
    }

    public override string Details =>
        $"(update {_update / _frames:0.00} ms, draw {_draw / _frames:0.00} ms, drawing allocates {(double)_allocated / _frames:0} B per frame)";

    public override void Dispose()
    {
        _drawer.Dispose();
        _host.Dispose();
    }
}

/// <summary>
/// Runs scenarios interleaved in short time slices (each in turn, round after round), so a change
/// in the machine's load during the run reaches every scenario alike instead of whichever ran then.
/// </summary>
internal static class TimeSlices
{
    /// <summary>
    /// Warms every scenario up (<paramref name="warmupFrames"/> frames, writing a PNG of each into
    /// <paramref name="shots"/> when given), then runs rounds of <paramref name="slice"/> seconds per
    /// scenario until each has had <paramref name="seconds"/>.
    /// </summary>
    public static void Run(IReadOnlyList<RenderScenario> scenarios, int warmupFrames, double seconds, double slice, string? shots)
    {
        foreach (var scenario in scenarios)
        {
            for (var i = 0; i < warmupFrames; i++) OneFrame(scenario);
            if (shots is not null)
            {
                Raylib.BeginDrawing();
                scenario.Frame();
                Quenvale.Desktop.Window.Screenshot.Write(Path.Combine(shots, scenario.Key + ".png"));
                Raylib.EndDrawing();
            }
            scenario.ResetCounts();
        }
        var rounds = Math.Max(1, (int)Math.Round(seconds / slice));
        for (var round = 0; round < rounds; round++)
        {
            foreach (var scenario in scenarios)
            {
                var frames = 0L;
                var start = Stopwatch.GetTimestamp();
                do
                {
                    OneFrame(scenario);
                    frames++;
                }
                while (Stopwatch.GetElapsedTime(start).TotalSeconds < slice);
                scenario.Count(frames, Stopwatch.GetElapsedTime(start).TotalSeconds);
            }
        }
    }

    private static void OneFrame(RenderScenario scenario)
    {
        Raylib.BeginDrawing();
        scenario.Frame();
        Raylib.EndDrawing();
    }
}
