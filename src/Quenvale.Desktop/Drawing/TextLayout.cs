namespace Quenvale.Desktop.Drawing;

/// <summary>One laid-out line: a range of the text and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a label's text into lines: at every line break, and (when wrapping) before the word that
/// would run past the width; a word wider than the whole width is broken between characters.
/// Spaces at a wrap point are dropped. Reuses its line list, so laying out every frame allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();

    /// <summary>The lines of the last layout, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/> pixels within <paramref name="maxWidth"/> pixels.</summary>
    public void Layout(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap, ITextMeasure measure)
    {
        _lines.Clear();
        var start = 0;
        while (true)
        {
            var end = text[start..].IndexOf('\n');
            var paragraphEnd = end < 0 ? text.Length : start + end;
            var length = paragraphEnd - start;
            // A Windows line break leaves a '\r' that must not be drawn.
            if (length > 0 && text[paragraphEnd - 1] == '\r') length--;
            Paragraph(text, start, length, size, wrap ? maxWidth : float.PositiveInfinity, measure);
            if (end < 0) break;
            start = paragraphEnd + 1;
        }
    }

    private void Paragraph(ReadOnlySpan<char> text, int start, int length, float size, float maxWidth, ITextMeasure measure)
    {
        var end = start + length;
        var lineStart = start;
        while (true)
        {
            var whole = measure.Width(text[lineStart..end], size);
            if (whole <= maxWidth || lineStart >= end)
            {
                _lines.Add(new TextLine(lineStart, end - lineStart, whole));
                return;
            }
            // The longest run of whole words that fits.
            var fit = -1;
            for (var i = lineStart + 1; i <= end; i++)
            {
                if (i < end && text[i] != ' ') continue;
                var candidate = TrimEnd(text, lineStart, i);
                if (candidate > lineStart && measure.Width(text[lineStart..candidate], size) > maxWidth) break;
                fit = i;
            }
            int lineEnd;
            if (fit > lineStart) lineEnd = TrimEnd(text, lineStart, fit);
            else lineEnd = CharactersThatFit(text, lineStart, end, size, maxWidth, measure);
            if (lineEnd <= lineStart) lineEnd = lineStart + 1;
            _lines.Add(new TextLine(lineStart, lineEnd - lineStart, measure.Width(text[lineStart..lineEnd], size)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    private static int CharactersThatFit(ReadOnlySpan<char> text, int start, int end, float size, float maxWidth, ITextMeasure measure)
    {
        var i = start + 1;
        while (i < end && measure.Width(text[start..(i + 1)], size) <= maxWidth) i++;
        // Never split a surrogate pair.
        if (i < end && char.IsLowSurrogate(text[i]) && i - 1 > start) i--;
        return i;
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }
}
