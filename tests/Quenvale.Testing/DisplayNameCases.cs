namespace Quenvale.Testing;

/// <summary>
/// Display names the backend's rules refuse, shared by the standalone server's tests and the game's
/// embedded backend tests so both are held to the same list.
/// </summary>
public static class DisplayNameCases
{
    /// <summary>Too short or long (in text elements), empty, only white space, or with a control, format or direction character.</summary>
    public static IEnumerable<object[]> Refused { get; } = new[]
    {
        "ab",
        "12345678901234567890123456",
        "",
        "   ",
        "tab\there",
        "evil\u202Etxt.exe",
        "in\u200Bvisible",
        "left\u200Emark",
        "iso\u2066late",
        "line\u2028break",
        "🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷",
    }.Select(name => new object[] { name }).ToArray();
}
