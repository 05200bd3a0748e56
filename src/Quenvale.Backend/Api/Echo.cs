using System.Globalization;
using System.Text;

namespace Quenvale.Backend.Api;

/// <summary>
/// How an error message quotes what the caller sent: a short prefix only, with control, format and
/// direction characters shown as '?', so an answer never carries an attacker's long or invisible text.
/// </summary>
internal static class Echo
{
    public const int MaxRunes = 32;

    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var echo = new StringBuilder(Math.Min(text.Length, MaxRunes * 2));
        var runes = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (runes++ == MaxRunes) return echo.Append('…').ToString();
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                echo.Append('?');
            else echo.Append(rune.ToString());
        }
        return echo.ToString();
    }
}
