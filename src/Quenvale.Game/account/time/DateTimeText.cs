using System.Globalization;

namespace Quenvale.Game.Account.Time;

/// <summary>
/// The trusted-time text forms: a date-time as month/day/year, a space, hour:minute:second
/// (12/18/2023 01:29:05, 24-hour clock), and the day number of its date part (12/18/2023 → 12182023;
/// 01/05/2024 → 1052024, the leading zero lost). Times here are UTC: the server's withdrawal day is the UTC day.
/// </summary>
public static class DateTimeText
{
    /// <summary>The date-time form.</summary>
    public const string Format = "MM/dd/yyyy HH:mm:ss";

    /// <summary>A date-time in the form (whole seconds).</summary>
    public static string Of(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a date-time in the form as UTC; false when the text is not in it.</summary>
    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);

    /// <summary>The day number of a date text (its first three '/'-separated fields joined); 0 when it has no such number.</summary>
    public static int DayNumber(string? date)
    {
        var fields = (date ?? "").Split('/');
        if (fields.Length < 3) return 0;
        return int.TryParse(fields[0] + fields[1] + fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    /// <summary>
    /// Compares two day numbers as the calendar dates they denote (year, then month, then day):
    /// negative when <paramref name="a"/> is the earlier date.
    /// </summary>
    public static int CompareDays(int a, int b) => Key(a).CompareTo(Key(b));

    // month·day·year digits with the day always two digits: year = last four, day = the two before.
    private static long Key(int dayNumber)
    {
        var year = dayNumber % 10000;
        var rest = dayNumber / 10000;
        return year * 10000L + rest / 100 * 100 + rest % 100;
    }
}
