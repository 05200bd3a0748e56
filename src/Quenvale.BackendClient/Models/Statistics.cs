namespace Quenvale.BackendClient.Models;

// Player statistics and leaderboards, with the public API's field names.

/// <summary>One new value of a statistic.</summary>
public sealed class StatisticUpdate
{
    /// <summary>The statistic's name, for example "PlayerScore".</summary>
    public string? StatisticName { get; set; }

    /// <summary>The value to combine with the stored one (the statistic's aggregation decides how).</summary>
    public int Value { get; set; }

    /// <summary>The statistic's version (period) this value is for; null is the current one.</summary>
    public uint? Version { get; set; }
}

/// <summary><c>UpdatePlayerStatistics</c>: new values of the caller's statistics.</summary>
public sealed class UpdatePlayerStatisticsRequest
{
    /// <summary>The updates (at least one).</summary>
    public List<StatisticUpdate> Statistics { get; set; } = [];
}

/// <summary>The result of <c>UpdatePlayerStatistics</c> (nothing).</summary>
public sealed class UpdatePlayerStatisticsResult;

/// <summary>Which parts of each row's player profile to return.</summary>
public sealed class PlayerProfileViewConstraints
{
    /// <summary>Return the display name.</summary>
    public bool ShowDisplayName { get; set; }
}

/// <summary><c>GetLeaderboard</c>: rows of a statistic from a position on, best first.</summary>
public sealed class GetLeaderboardRequest
{
    /// <summary>The statistic's name.</summary>
    public string? StatisticName { get; set; }

    /// <summary>The first position to return (0-based).</summary>
    public int StartPosition { get; set; }

    /// <summary>How many rows at most (the service's default is 10, its maximum 100).</summary>
    public int? MaxResultsCount { get; set; }

    /// <summary>A past period's version of the statistic to read; null reads the current one.</summary>
    public int? Version { get; set; }

    /// <summary>What each row's profile shows.</summary>
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

/// <summary><c>GetLeaderboardAroundPlayer</c>: the rows around a player (the caller when no id is given).</summary>
public sealed class GetLeaderboardAroundPlayerRequest
{
    /// <summary>The statistic's name.</summary>
    public string? StatisticName { get; set; }

    /// <summary>The player to centre on; null is the caller.</summary>
    public string? PlayFabId { get; set; }

    /// <summary>How many rows at most.</summary>
    public int? MaxResultsCount { get; set; }

    /// <summary>A past period's version of the statistic to read; null reads the current one.</summary>
    public int? Version { get; set; }

    /// <summary>What each row's profile shows.</summary>
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

/// <summary>A player's profile as a leaderboard row shows it.</summary>
public sealed class PlayerProfileModel
{
    /// <summary>The player's id.</summary>
    public string? PlayerId { get; set; }

    /// <summary>The display name, when asked for and set.</summary>
    public string? DisplayName { get; set; }
}

/// <summary>One leaderboard row.</summary>
public sealed class PlayerLeaderboardEntry
{
    /// <summary>The player's id.</summary>
    public string? PlayFabId { get; set; }

    /// <summary>The player's display name, or null.</summary>
    public string? DisplayName { get; set; }

    /// <summary>The statistic's value.</summary>
    public int StatValue { get; set; }

    /// <summary>The row's position, 0-based (screens show position + 1).</summary>
    public int Position { get; set; }

    /// <summary>The player's profile, when asked for.</summary>
    public PlayerProfileModel? Profile { get; set; }
}

/// <summary>The result of <c>GetLeaderboard</c>.</summary>
public sealed class GetLeaderboardResult
{
    /// <summary>The rows, best first.</summary>
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = [];

    /// <summary>When the statistic next resets (UTC), or null when it never does.</summary>
    public DateTime? NextReset { get; set; }

    /// <summary>The statistic's version (period) shown.</summary>
    public int Version { get; set; }
}

/// <summary>The result of <c>GetLeaderboardAroundPlayer</c>.</summary>
public sealed class GetLeaderboardAroundPlayerResult
{
    /// <summary>The rows around the player; empty when the player has no value this period.</summary>
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = [];

    /// <summary>When the statistic next resets (UTC), or null when it never does.</summary>
    public DateTime? NextReset { get; set; }

    /// <summary>The statistic's version (period) shown.</summary>
    public int Version { get; set; }
}
