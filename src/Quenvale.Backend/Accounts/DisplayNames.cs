using System.Globalization;
using System.Text;

namespace Quenvale.Backend.Accounts;

/// <summary>
/// Display-name rules: the name is put in Unicode normal form C first, so "Café" typed with a combining
/// accent and with the precomposed letter are one name; then 3 to 25 text elements (what a reader counts
/// as characters: "é" and a flag are one each), no control, format (invisible joiners, direction overrides
/// and marks) or line-separator characters, not only white space. The normalised name is stored and
/// returned; uniqueness ignores letter case, so "Ann" and "ANN" cannot both exist.
/// </summary>
/// <remarks>
/// Normalisation uses the system's Unicode library (ICU): through the runtime where it has loaded ICU
/// (the standalone server), and through <see cref="IcuNormalFormC"/> where it runs with invariant
/// globalization (the game with its embedded backend), so both store and compare the same names. Text
/// below U+0300 is always in normal form C and needs neither. Only on a system without ICU is a name
/// that could change kept as sent.
/// </remarks>
internal static class DisplayNames
{
    public const int MinLength = 3, MaxLength = 25;

    // The smallest character that can take part in a composition (the first combining mark).
    private const char FirstComposable = '\u0300';

    private static readonly bool RuntimeNormalises = "e\u0301".Normalize(NormalizationForm.FormC) == "\u00E9";

    /// <summary>The name in normal form C, or null when it is not valid text (a lone surrogate).</summary>
    public static string? Normalise(string? name)
    {
        if (name is null) return null;
        if (!IsWellFormed(name)) return null;
        if (!name.AsSpan().ContainsAnyInRange(FirstComposable, char.MaxValue)) return name;
        return RuntimeNormalises ? name.Normalize(NormalizationForm.FormC) : IcuNormalFormC.Compose(name) ?? name;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }

    /// <summary>Null when the (normalised) name is acceptable, else why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "DisplayName is required.";
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune == Rune.ReplacementChar && !name.Contains('\uFFFD', StringComparison.Ordinal))
                return "DisplayName is not valid text.";
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return "DisplayName must not contain control, format or direction characters.";
        }
        var length = new StringInfo(name).LengthInTextElements;
        if (length < MinLength || length > MaxLength) return $"DisplayName must be {MinLength} to {MaxLength} characters long.";
        if (string.IsNullOrWhiteSpace(name)) return "DisplayName must not be only white space.";
        return null;
    }

    /// <summary>The form that uniqueness is checked on.</summary>
    public static string Key(string name) => (Normalise(name) ?? name).ToUpperInvariant();
}
