namespace Quenvale.Desktop.Drawing;

/// <summary>The characters every font atlas holds: Latin (with the Latin-1 and Extended-A letters), Cyrillic, and common punctuation and currency signs.</summary>
internal static class TextCodepoints
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x017F), // Latin-1 Supplement, Latin Extended-A
        (0x0400, 0x045F), // Cyrillic (Russian, Ukrainian, Belarusian, Serbian, ...)
        (0x0490, 0x04FF), // Cyrillic letters with descenders and hooks
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x20AC, 0x20AC), // euro
        (0x20BD, 0x20BD), // rouble
        (0x20BF, 0x20BF), // bitcoin
        (0x2190, 0x2193), // arrows
        (0x2713, 0x2717), // check and cross marks
    ];

    /// <summary>Every codepoint to load, ascending.</summary>
    public static int[] All()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (var c = first; c <= last; c++) list.Add(c);
        }
        return [.. list];
    }
}
