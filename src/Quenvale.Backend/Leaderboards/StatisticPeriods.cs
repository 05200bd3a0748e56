using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Leaderboards;

/// <summary>
/// Versions and reset times of statistics, in UTC. A version number counts periods since the
/// Unix epoch, so it is the same on every server: days; weeks starting Monday 1970-01-05
/// (earlier days fall in week -1); months since January 1970. Never-resetting statistics have
/// version 0 and no next reset.
/// </summary>
internal static class StatisticPeriods
{
    private static readonly DateTime FirstMonday = new(1970, 1, 5, 0, 0, 0, DateTimeKind.Utc);

    public static long Version(ResetPeriod period, DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        return period switch
        {
            ResetPeriod.Day => FloorDays(utc - DateTime.UnixEpoch),
            ResetPeriod.Week => FloorDiv(FloorDays(utc - FirstMonday), 7),
            ResetPeriod.Month => (utc.Year - 1970) * 12L + utc.Month - 1,
            _ => 0,
        };
    }

    /// <summary>When the version current at <paramref name="now"/> ends, or null for a statistic that never resets.</summary>
    public static DateTime? NextReset(ResetPeriod period, DateTimeOffset now)
    {
        var version = Version(period, now);
        return period switch
        {
            ResetPeriod.Day => DateTime.UnixEpoch.AddDays(version + 1),
            ResetPeriod.Week => FirstMonday.AddDays((version + 1) * 7),
            ResetPeriod.Month => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths((int)version + 1),
            _ => null,
        };
    }

    private static long FloorDays(TimeSpan span) => FloorDiv(span.Ticks, TimeSpan.TicksPerDay);

    private static long FloorDiv(long value, long divisor) => Math.DivRem(value, divisor, out var rest) - (rest < 0 ? 1 : 0);
}
