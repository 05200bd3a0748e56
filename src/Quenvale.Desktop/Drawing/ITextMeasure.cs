namespace Quenvale.Desktop.Drawing;

/// <summary>Measures the width of text in pixels at a size in pixels.</summary>
internal interface ITextMeasure
{
    /// <summary>The width <paramref name="text"/> takes at <paramref name="size"/> pixels.</summary>
    float Width(ReadOnlySpan<char> text, float size);
}
