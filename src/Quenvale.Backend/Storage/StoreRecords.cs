using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

/// <summary>A player account. Times are Unix milliseconds.</summary>
internal sealed record PlayerRecord(
    string Id, string CustomId, string? DisplayName, long CreatedAt, long? LastLoginAt,
    string? ZbdGamertag, string? ZbdEmail);

/// <summary>The account a login found or created, and the login before this one.</summary>
internal sealed record LoginOutcome(PlayerRecord Player, bool NewlyCreated, long? PreviousLoginAt);

/// <summary>One row of a leaderboard; <see cref="Position"/> is 0-based.</summary>
internal sealed record LeaderboardRow(string PlayerId, string? DisplayName, long Value, int Position);

/// <summary>A statistic value to store for the current version; <paramref name="EnrolledOnly"/>: only when the player is enrolled in that version (a tournament).</summary>
internal sealed record StatisticWrite(string Name, long Version, long Value, Configuration.Aggregation Aggregation, bool EnrolledOnly = false);

/// <summary>How a closed tournament period was settled: its winner (null when no enrolled player scored) and the prize paid.</summary>
internal sealed record TournamentPrize(string Statistic, long Version, string? PlayerId, long AmountSats, long CreatedAt);

/// <summary>An item a player owns.</summary>
internal sealed record InventoryItem(string InstanceId, string ItemId, string? ItemClass, long GrantedAt);

/// <summary>One balance change. Amounts are in minor units.</summary>
internal sealed record LedgerEntry(long Id, Currency Currency, long Delta, long BalanceAfter, string Reason, string? Reference, long CreatedAt);

/// <summary>A payout to a linked ZBD account: requested (pending), then paid or failed; a failed one was refunded.</summary>
internal sealed record PayoutRecord(long Id, string PlayerId, string Gamertag, long AmountSats, string Status, long CreatedAt, long? SettledAt, string? Problem);

/// <summary>The states of a payout row.</summary>
internal static class PayoutStatus
{
    /// <summary>Recorded with the withdrawal; the payment service has not (yet) confirmed either way.</summary>
    public const string Pending = "pending";

    /// <summary>The payment service paid it.</summary>
    public const string Paid = "paid";

    /// <summary>The payment service refused it; the sats went back to the balance.</summary>
    public const string Failed = "failed";
}

/// <summary>What settling a payout did.</summary>
internal enum PayoutSettlement
{
    /// <summary>Marked paid.</summary>
    Paid,
    /// <summary>Marked failed and its sats returned to the balance with a ledger row.</summary>
    Refunded,
    /// <summary>It was settled before; nothing changed.</summary>
    AlreadySettled,
    /// <summary>No such payout.</summary>
    Unknown,
}

/// <summary>
/// A sats withdrawal's outcome: the balance after it (or as found), the day's redeemed totals of the
/// game account and of its ZBD account after it (or as found), the linked gamer tag, and the payout
/// row recorded when it was applied.
/// </summary>
internal sealed record WithdrawalOutcome(ChangeStatus Status, long Balance, long RedeemedByPlayer, long RedeemedByAccount, string? Gamertag, long? PayoutId)
{
    public bool Applied => Status == ChangeStatus.Applied;
}

/// <summary>
/// An authorisation code of the ZBD stand-in: only its hash is stored, with the PKCE challenge,
/// the state, client and redirect address it was issued for, and the account it links.
/// </summary>
internal sealed record AuthorizationCodeRecord(
    string CodeHash, string State, string ClientId, string RedirectUri, string Challenge,
    string Gamertag, string Email, long ExpiresAt, long? UsedAt);

/// <summary>What happened to a requested balance change.</summary>
internal enum ChangeStatus
{
    /// <summary>The change and its ledger row were committed.</summary>
    Applied,
    /// <summary>The balance is smaller than the debit.</summary>
    InsufficientFunds,
    /// <summary>A daily limit (reward claims, withdrawal allowance) would be exceeded.</summary>
    LimitReached,
    /// <summary>The change was made before and may happen only once (tournament entry, referral).</summary>
    AlreadyDone,
    /// <summary>No ZBD account is linked.</summary>
    NotLinked,
    /// <summary>The balance would exceed the largest figure the API can carry.</summary>
    BalanceCap,
    /// <summary>The other account (or the owed prize) does not exist.</summary>
    NotFound,
    /// <summary>The request names another amount than the one owed.</summary>
    Mismatch,
}

/// <summary>
/// A day's outgoing caps in minor units: what one player may move out on <paramref name="Day"/>, and
/// what one receiving account may be sent on it by everyone together.
/// </summary>
internal readonly record struct DailyLimits(long Day, long PerPlayer, long PerAccount);

/// <summary>
/// Outcome of a balance change: the balance after it (or as found), and a second figure where one
/// applies (today's redeemed total; for a capped move refused with <see cref="ChangeStatus.LimitReached"/>,
/// what may still be moved today).
/// </summary>
internal readonly record struct ChangeResult(ChangeStatus Status, long Balance = 0, long Extra = 0)
{
    public bool Applied => Status == ChangeStatus.Applied;
}
