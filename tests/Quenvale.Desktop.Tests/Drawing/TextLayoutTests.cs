/*
 * Pins down how text is split into lines, using a measure with a fixed character width so that
 * every expected break can be worked out by hand. Lines are start and length ranges into the
 * original text, which the tests cut out again to compare.
 */
using Quenvale.Desktop.Drawing;

namespace Quenvale.Desktop.Tests.Drawing;

public class TextLayoutTests
{
    /// <summary>Every character is 10 pixels wide at any size.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float size) => text.Length * 10f;
    }

    /// <summary>
    /// At width 95, "one two" takes 70 pixels and adding " three" would take 130, so the break
    /// falls before "three". Spaces at a wrap belong to neither line, and a word wider than the
    /// line is cut: 50 pixels hold five letters.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, true, "short")]
    [InlineData("two words", 60f, true, "two|words")]
    [InlineData("one two three four", 95f, true, "one two|three|four")]
    [InlineData("keep it whole", 50f, false, "keep it whole")]
    [InlineData("abcdefghijkl", 50f, true, "abcde|fghij|kl")]
    [InlineData("first\nsecond line", 200f, true, "first|second line")]
    [InlineData("windows\r\nbreak", 200f, true, "windows|break")]
    [InlineData("gap   wide", 40f, true, "gap|wide")]
    [InlineData("", 100f, true, "")]
    [InlineData("end\n", 100f, true, "end|")]
    public void Lines_break_at_line_breaks_and_before_the_word_that_would_overflow(string text, float width, bool wrap, string expected)
    {
        var layout = new TextLayout();

        layout.Layout(text, 20f, width, wrap, new Monospace());

        var lines = string.Join("|", layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(expected, lines);
        Assert.All(layout.Lines, l => Assert.Equal(l.Length * 10f, l.Width));
        // A line may exceed the width only when the width is below one character, here 10 pixels.
        if (wrap) Assert.All(layout.Lines, l => Assert.True(l.Width <= Math.Max(width, 10f)));
    }

    [Fact]
    public void A_surrogate_pair_is_never_split_across_lines()
    {
        // Six chars, with the pair at indexes 2 and 3. A width of 30 fits three chars, so a plain
        // cut would fall between the two halves.
        var text = "ab\U0001F600cd";
        var layout = new TextLayout();

        layout.Layout(text, 20f, 30f, true, new Monospace());

        foreach (var line in layout.Lines)
        {
            Assert.False(char.IsLowSurrogate(text[line.Start]), "A line starts in the middle of a surrogate pair.");
            Assert.False(char.IsHighSurrogate(text[line.Start + line.Length - 1]), "A line ends in the middle of a surrogate pair.");
        }
        Assert.Equal(text.Length, layout.Lines.Sum(l => l.Length));
    }

    [Fact]
    public void An_empty_text_is_one_empty_line_the_caret_can_sit_on()
    {
        var layout = new TextLayout();

        layout.Layout("", 20f, 100f, true, new Monospace());

        Assert.Equal(new TextLine(0, 0, 0f), Assert.Single(layout.Lines));
    }
}
