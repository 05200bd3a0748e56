namespace Quenvale.Backend.Configuration;

/// <summary>How often a statistic starts a new version (all periods in UTC).</summary>
public enum ResetPeriod
{
    /// <summary>One version forever; leaderboard answers carry no next reset.</summary>
    Never,
    /// <summary>A new version every day at 00:00 UTC.</summary>
    Day,
    /// <summary>A new version every Monday at 00:00 UTC.</summary>
    Week,
    /// <summary>A new version on the 1st of every month at 00:00 UTC.</summary>
    Month,
}

/// <summary>How a posted value combines with the stored one.</summary>
public enum Aggregation
{
    /// <summary>The posted value replaces the stored one.</summary>
    Last,
    /// <summary>The larger of the two is kept (a high score).</summary>
    Max,
    /// <summary>The posted value is added to the stored one (capped at the maximum score).</summary>
    Sum,
}

/// <summary>Settings of one statistic.</summary>
public sealed class StatisticRule
{
    /// <summary>Reset period of the statistic.</summary>
    public ResetPeriod Reset { get; set; } = ResetPeriod.Never;

    /// <summary>How posted values combine.</summary>
    public Aggregation Aggregation { get; set; } = Aggregation.Max;

    /// <summary>Tournament entry fee in whole OVL; null when the statistic is no tournament.</summary>
    public int? EntryFeeOvl { get; set; }

    /// <summary>Sats paid to the best enrolled player of each closed period; null or 0: no prize.</summary>
    public int? PrizeSats { get; set; }

    /// <summary>
    /// The three statistics of the game: weekly main board and tournament (17,000 sats, as the tournament
    /// screen says), daily (1,000 sats) and monthly (60,000 sats) tournaments.
    /// </summary>
    public static Dictionary<string, StatisticRule> Defaults() => new(StringComparer.Ordinal)
    {
        ["PlayerScore"] = new() { Reset = ResetPeriod.Week, EntryFeeOvl = 10, PrizeSats = 17_000 },
        ["Daily"] = new() { Reset = ResetPeriod.Day, EntryFeeOvl = 10, PrizeSats = 1_000 },
        ["Monthly"] = new() { Reset = ResetPeriod.Month, EntryFeeOvl = 500, PrizeSats = 60_000 },
    };
}
