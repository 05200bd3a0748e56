using System.Diagnostics;

namespace Quenvale.Desktop.Window;

/// <summary>
/// Measures where a window frame's time goes (host update, drawing) and keeps averages over
/// half-second windows for the developer overlay. Wall-clock timing is the window's business
/// only; nothing in the game reads it.
/// </summary>
internal sealed class FrameTimings
{
    private const double ReportSeconds = 0.5;

    private long _sectionStart;
    private double _updateSum;
    private double _drawSum;
    private double _frameSum;
    private int _frames;
    private double _windowSeconds;

    /// <summary>Frames per second over the last report window.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Average whole-frame time in milliseconds.</summary>
    public double FrameMilliseconds { get; private set; }

    /// <summary>Average host update (<c>RunFrame</c>) time in milliseconds, physics included.</summary>
    public double UpdateMilliseconds { get; private set; }

    /// <summary>Average time spent issuing draw calls, in milliseconds.</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>Marks the start of a measured section.</summary>
    public void BeginSection() => _sectionStart = Stopwatch.GetTimestamp();

    /// <summary>Ends the update section.</summary>
    public void EndUpdate() => _updateSum += Stopwatch.GetElapsedTime(_sectionStart).TotalMilliseconds;

    /// <summary>Ends the draw section.</summary>
    public void EndDraw() => _drawSum += Stopwatch.GetElapsedTime(_sectionStart).TotalMilliseconds;

    /// <summary>Closes one frame that took <paramref name="frameSeconds"/>; publishes averages every half second.</summary>
    public void EndFrame(double frameSeconds)
    {
        _frames++;
        _frameSum += frameSeconds * 1000.0;
        _windowSeconds += frameSeconds;
        if (_windowSeconds < ReportSeconds) return;
        FramesPerSecond = _frames / _windowSeconds;
        FrameMilliseconds = _frameSum / _frames;
        UpdateMilliseconds = _updateSum / _frames;
        DrawMilliseconds = _drawSum / _frames;
        _frames = 0;
        _frameSum = _updateSum = _drawSum = _windowSeconds = 0;
    }
}
