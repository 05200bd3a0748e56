namespace Quenvale.Backend.Accounts;

/// <summary>
/// Display-name rules: 3 to 25 characters (Unicode scalar values), no control characters, not
/// only white space. A name is stored and returned exactly as given; uniqueness ignores letter
/// case, so "Ann" and "ANN" cannot both exist.
/// </summary>
internal static class DisplayNames
{
    public const int MinLength = 3, MaxLength = 25;

    /// <summary>Null when the name is acceptable, else why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "DisplayName is required.";
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune)) return "DisplayName must not contain control characters.";
            length++;
        }
        if (length < MinLength || length > MaxLength) return $"DisplayName must be {MinLength} to {MaxLength} characters long.";
        if (string.IsNullOrWhiteSpace(name)) return "DisplayName must not be only white space.";
        return null;
    }

    /// <summary>The form that uniqueness is checked on.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
