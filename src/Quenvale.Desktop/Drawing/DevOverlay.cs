using System.Globalization;
using System.Numerics;
using Quenvale.Desktop.Window;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// The developer overlay (F3): frames per second, frame time, the update/draw split (the host's
/// frame, physics steps included, against issuing the draw calls) and what the scene holds. Its text is rebuilt in fixed buffers, so showing it allocates nothing.
/// </summary>
internal sealed class DevOverlay
{
    private const float TextSize = 18f;
    private const float Padding = 8f;
    private const int LineCount = 4;

    private readonly char[][] _lines = [new char[128], new char[128], new char[128], new char[128]];
    private readonly int[] _lengths = new int[LineCount];

    /// <summary>True while the overlay is shown; the window updates and draws it only then.</summary>
    public bool Visible { get; set; }

    /// <summary>Rebuilds the text from the latest figures.</summary>
    public void Update(FrameTimings timings, in SceneCounts counts)
    {
        var inv = CultureInfo.InvariantCulture;
        _lines[0].AsSpan().TryWrite(inv, $"{timings.FramesPerSecond:0} fps  {timings.FrameMilliseconds:0.00} ms/frame", out _lengths[0]);
        _lines[1].AsSpan().TryWrite(inv, $"update {timings.UpdateMilliseconds:0.00} ms (physics included)  draw {timings.DrawMilliseconds:0.00} ms", out _lengths[1]);
        _lines[2].AsSpan().TryWrite(inv, $"objects {counts.Objects}  bodies {counts.Bodies}", out _lengths[2]);
        _lines[3].AsSpan().TryWrite(inv, $"drawn {counts.DrawnItems}  draw calls {counts.DrawCalls}", out _lengths[3]);
    }

    /// <summary>Draws the overlay in the top-left corner.</summary>
    public void Draw(FontSet fonts)
    {
        var lineHeight = TextSize + 4f;
        var width = 0f;
        for (var i = 0; i < LineCount; i++) width = MathF.Max(width, fonts.Measure(Line(i), TextSize).X);
        Raylib_cs.Raylib.DrawRectangle(0, 0, (int)(width + Padding * 2), (int)(lineHeight * LineCount + Padding * 2), new Raylib_cs.Color(0, 0, 0, 170));
        for (var i = 0; i < LineCount; i++)
            fonts.Draw(Line(i), new Vector2(Padding, Padding + i * lineHeight), TextSize, new Raylib_cs.Color(120, 255, 140, 255));
    }

    private ReadOnlySpan<char> Line(int i) => _lines[i].AsSpan(0, _lengths[i]);
}

/// <summary>What the scene holds this frame, for the overlay.</summary>
internal readonly record struct SceneCounts(int Objects, int Bodies, int DrawnItems, int DrawCalls);
