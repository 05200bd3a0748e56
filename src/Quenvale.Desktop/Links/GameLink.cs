namespace Quenvale.Desktop.Links;

/// <summary>The game's own links (<c>quenvale://…</c>) as they arrive from outside: on the command line or from a second launch.</summary>
internal static class GameLink
{
    /// <summary>The game's link scheme, registered with the desktop.</summary>
    public const string Scheme = "quenvale";

    /// <summary>The longest link taken; an invitation is far shorter.</summary>
    public const int MaxLength = 2048;

    /// <summary>
    /// True when <paramref name="text"/> is one link of the game's scheme: an absolute address of at most
    /// <see cref="MaxLength"/> characters without spaces or control characters (outside input: a browser
    /// passes whatever a page links to).
    /// </summary>
    public static bool IsOurs(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        }
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Scheme;
    }

    /// <summary>True when <paramref name="argument"/> looks like a link of any scheme (so a bare argument is taken as a link, not an option).</summary>
    public static bool LooksLikeLink(string argument) =>
        !argument.StartsWith('-') && argument.Contains(':', StringComparison.Ordinal) && Uri.TryCreate(argument, UriKind.Absolute, out _);
}
