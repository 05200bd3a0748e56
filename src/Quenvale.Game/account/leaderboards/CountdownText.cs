using System.Globalization;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// The countdown's two-digit fields ("03 :", "-05"), cached for -99 to 99 so a countdown that
/// rewrites its texts every second does not allocate.
/// </summary>
internal static class CountdownText
{
    private const int Range = 99;
    private static readonly string[] Plain = Build("");
    private static readonly string[] WithSeparator = Build(" :");

    /// <summary>The value formatted "00" (more digits when needed; a minus sign when negative).</summary>
    public static string Digits(int value) => value is >= -Range and <= Range ? Plain[value + Range] : Format(value, "");

    /// <summary>The value formatted "00" followed by " :".</summary>
    public static string DigitsAndSeparator(int value) =>
        value is >= -Range and <= Range ? WithSeparator[value + Range] : Format(value, " :");

    private static string[] Build(string suffix)
    {
        var texts = new string[2 * Range + 1];
        for (var v = -Range; v <= Range; v++) texts[v + Range] = Format(v, suffix);
        return texts;
    }

    private static string Format(int value, string suffix) => value.ToString("00", CultureInfo.InvariantCulture) + suffix;
}
