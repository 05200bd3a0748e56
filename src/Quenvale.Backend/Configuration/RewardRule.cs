namespace Quenvale.Backend.Configuration;

/// <summary>
/// A reward the client may claim for itself. The client reports these, so every claim is bounded:
/// at most <see cref="MaxAmount"/> per claim and <see cref="MaxClaimsPerDay"/> claims per player
/// per UTC day.
/// </summary>
public sealed class RewardRule
{
    /// <summary>"BTC" (sats) or "OVL" (tokens): the balance the reward credits.</summary>
    public string Symbol { get; set; } = "BTC";

    /// <summary>Largest amount of one claim, in whole sats or whole tokens.</summary>
    public int MaxAmount { get; set; } = 1;

    /// <summary>Claims of this type a player may make per UTC day.</summary>
    public int MaxClaimsPerDay { get; set; } = 1;

    /// <summary>
    /// The game's rewards: one OVL per won level and coins turned into sats ("addPoint").
    /// Follow-link rewards are paid once per player and link (<see cref="BackendOptions.FollowLinks"/>);
    /// fortune-wheel prizes are drawn and paid by the server (<see cref="BackendOptions.Wheel"/>).
    /// </summary>
    public static Dictionary<string, RewardRule> Defaults() => new(StringComparer.Ordinal)
    {
        ["win"] = new() { Symbol = "OVL", MaxAmount = 1, MaxClaimsPerDay = 100 },
        ["addPoint"] = new() { Symbol = "BTC", MaxAmount = 100, MaxClaimsPerDay = 20 },
    };
}
