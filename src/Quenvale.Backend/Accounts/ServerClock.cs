namespace Quenvale.Backend.Accounts;

/// <summary>The server's notion of now, read from an injectable <see cref="TimeProvider"/> so tests can move it.</summary>
internal sealed class ServerClock(TimeProvider time)
{
    public const long MillisecondsPerDay = 86_400_000;

    public DateTimeOffset UtcNow => time.GetUtcNow();

    /// <summary>Now as Unix milliseconds, the form stored in the database.</summary>
    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Today's number: whole UTC days since the Unix epoch. Daily limits count per such day.</summary>
    public long Today => Math.DivRem(NowMs, MillisecondsPerDay, out var rest) - (rest < 0 ? 1 : 0);

    /// <summary>The start of tomorrow, UTC.</summary>
    public DateTime NextDayStart => DateTimeOffset.FromUnixTimeMilliseconds((Today + 1) * MillisecondsPerDay).UtcDateTime;

    /// <summary>Converts stored milliseconds back to a UTC date-time.</summary>
    public static DateTime ToUtc(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;

    /// <summary>Monotonic timestamp for measuring how long a call took.</summary>
    public long Timestamp => time.GetTimestamp();

    public TimeSpan Elapsed(long since) => time.GetElapsedTime(since);
}
