using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

/// <summary>
/// Everything the service keeps. Each operation is one transaction: a balance change and its
/// ledger row commit together or not at all, and an operation that debits locks the balance
/// before it reads it, so concurrent calls can never overdraw or exceed a limit. Amounts are
/// minor units (sats; hundredths of a token); times and <c>now</c> are Unix milliseconds of the
/// server clock; days are whole UTC days since the Unix epoch. Thread-safe.
/// </summary>
internal interface IBackendStore : IAsyncDisposable
{
    // Accounts and sessions

    /// <summary>Finds the account of a custom id (creating it with zero balances when allowed) and stores a new session.</summary>
    Task<LoginOutcome?> LoginAsync(string customId, bool createAccount, string newPlayerId, string ticketHash, long now, long expiresAt, CancellationToken cancellationToken = default);

    /// <summary>The player of an unexpired session, or null.</summary>
    Task<string?> PlayerForTicketAsync(string ticketHash, long now, CancellationToken cancellationToken = default);

    Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancellationToken = default);

    Task<PlayerRecord?> FindByDisplayNameAsync(string nameKey, CancellationToken cancellationToken = default);

    /// <summary>Sets the display name; false when another player holds the same name key.</summary>
    Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey, CancellationToken cancellationToken = default);

    /// <summary>Marks the token account as created; false when it already was.</summary>
    Task<bool> CreateTokenAccountAsync(string playerId, long now, CancellationToken cancellationToken = default);

    // Balances

    Task<long> GetBalanceAsync(string playerId, Currency currency, CancellationToken cancellationToken = default);

    /// <summary>Sats withdrawn on the given day: the game account's, or its ZBD account's when that is more (the allowance that binds).</summary>
    Task<long> RedeemedOnDayAsync(string playerId, long day, CancellationToken cancellationToken = default);

    /// <summary>The last day with a withdrawal, or null when the player never withdrew.</summary>
    Task<long?> LastWithdrawalDayAsync(string playerId, CancellationToken cancellationToken = default);

    /// <summary>Credits a reward if the player has claimed that reward fewer than <paramref name="maxClaimsPerDay"/> times on <paramref name="day"/>.</summary>
    Task<ChangeResult> CreditRewardAsync(string playerId, Currency currency, long amount, string reward, long day, int maxClaimsPerDay, long now, CancellationToken cancellationToken = default);

    /// <summary>Debits when the balance covers it.</summary>
    Task<ChangeResult> DebitAsync(string playerId, Currency currency, long amount, string reason, long now, CancellationToken cancellationToken = default);

    /// <summary>
    /// Withdraws sats to the linked ZBD account: checks the link, the day's allowance of the game
    /// account and of its ZBD account, and the balance, then debits, raises both redeemed totals and
    /// records a pending payout.
    /// </summary>
    Task<WithdrawalOutcome> WithdrawSatsAsync(string playerId, long amount, long day, long dailyLimit, long now, CancellationToken cancellationToken = default);

    /// <summary>
    /// Records the payment service's answer for a pending payout: paid, or failed, which returns its
    /// sats to the balance (with a ledger row) and to both allowances. Only a pending payout changes,
    /// so a repeated answer never refunds twice.
    /// </summary>
    Task<PayoutSettlement> SettlePayoutAsync(long payoutId, bool paid, string? problem, long now, CancellationToken cancellationToken = default);

    /// <summary>
    /// Debits tokens and records the withdrawal to an outside address, within the day's caps for the
    /// player and the address (<see cref="ChangeStatus.LimitReached"/> otherwise, Extra = what is left today).
    /// </summary>
    Task<ChangeResult> WithdrawTokensAsync(string playerId, long amount, string address, string market, DailyLimits limits, long now, CancellationToken cancellationToken = default);

    /// <summary>
    /// Debits a balance and records the transfer to a wallet account, within the day's caps for the
    /// player and the wallet account in that currency (<see cref="ChangeStatus.LimitReached"/> otherwise, Extra = what is left today).
    /// </summary>
    Task<ChangeResult> TransferToWalletAsync(string playerId, Currency currency, long amount, string walletEmail, DailyLimits limits, long now, CancellationToken cancellationToken = default);

    /// <summary>Debits the entry fee and enrols the player in one version of a statistic, once.</summary>
    Task<ChangeResult> EnrollAsync(string playerId, string statistic, long version, long fee, long now, CancellationToken cancellationToken = default);

    Task<bool> IsEnrolledAsync(string playerId, string statistic, long version, CancellationToken cancellationToken = default);

    /// <summary>Versions before <paramref name="beforeVersion"/> that have enrolled players and no prize row yet, oldest first.</summary>
    Task<IReadOnlyList<long>> UnsettledTournamentPeriodsAsync(string statistic, long beforeVersion, CancellationToken cancellationToken = default);

    /// <summary>
    /// Settles one closed period once: writes its prize row and pays the best enrolled player (ties to the
    /// earlier score), the row, the credit and its ledger row in one transaction. Null when the period was
    /// settled before (by this or another instance).
    /// </summary>
    Task<TournamentPrize?> SettleTournamentAsync(string statistic, long version, long prizeSats, long now, CancellationToken cancellationToken = default);

    /// <summary>The settled periods of a tournament, oldest first.</summary>
    Task<IReadOnlyList<TournamentPrize>> TournamentPrizesAsync(string statistic, CancellationToken cancellationToken = default);

    /// <summary>
    /// Redeems another player's referral code once: grants the badge item, credits both rewards
    /// (sats) and records who referred whom. A code collects at most <paramref name="maxPerCodePerDay"/>
    /// redemptions on <paramref name="day"/> (<see cref="ChangeStatus.LimitReached"/> beyond).
    /// </summary>
    Task<ChangeResult> RedeemReferralAsync(string redeemerId, string referrerId, string badgeItemId, string instanceId, long redeemerReward, long referrerReward, long day, int maxPerCodePerDay, long now, CancellationToken cancellationToken = default);

    /// <summary>
    /// Counts a wheel spin on <paramref name="day"/> if fewer than <paramref name="maxSpinsPerDay"/> were made, and
    /// records the sats it owes (<paramref name="owedSats"/> above 0), replacing a prize left unclaimed; a spin that owes
    /// nothing clears any unclaimed prize. Extra = the day's spins after (or as found, when refused).
    /// </summary>
    Task<ChangeResult> SpinWheelAsync(string playerId, long day, int maxSpinsPerDay, int piece, long owedSats, long now, CancellationToken cancellationToken = default);

    /// <summary>Spins made on <paramref name="day"/>.</summary>
    Task<long> WheelSpinsOnDayAsync(string playerId, long day, CancellationToken cancellationToken = default);

    /// <summary>
    /// Pays the prize the last spin owes, once: NotFound when nothing is owed, Mismatch when
    /// <paramref name="amount"/> is not the owed amount (the prize stays owed).
    /// </summary>
    Task<ChangeResult> ClaimWheelPrizeAsync(string playerId, long amount, long now, CancellationToken cancellationToken = default);

    /// <summary>Records a rewarded ad served with an impression token (only its hash), watchable to the end from <paramref name="watchableAt"/>.</summary>
    Task RecordAdImpressionAsync(string impressionHash, string format, long watchableAt, CancellationToken cancellationToken = default);

    /// <summary>
    /// Turns a watched rewarded ad into one more wheel spin today: NotFound for an unknown impression,
    /// AlreadyDone when it was used, Mismatch when it cannot have been watched to the end yet, LimitReached
    /// after <paramref name="maxPerDay"/> such spins today. Extra = the day's ad spins after.
    /// </summary>
    Task<ChangeResult> ClaimAdSpinAsync(string playerId, string impressionHash, long day, int maxPerDay, long now, CancellationToken cancellationToken = default);

    /// <summary>Wheel spins earned with watched ads on <paramref name="day"/>.</summary>
    Task<long> AdSpinsOnDayAsync(string playerId, long day, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string playerId, Currency currency, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<PayoutRecord>> PayoutsAsync(string playerId, CancellationToken cancellationToken = default);

    // Statistics and inventory

    Task UpdateStatisticsAsync(string playerId, IReadOnlyList<StatisticWrite> writes, long maxValue, long now, CancellationToken cancellationToken = default);

    /// <summary>Rows from <paramref name="start"/> (0-based), best first; ties go to whoever reached the value first.</summary>
    Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string statistic, long version, int start, int count, CancellationToken cancellationToken = default);

    /// <summary>The window of <paramref name="count"/> rows around a player, or empty when the player has no value.</summary>
    Task<IReadOnlyList<LeaderboardRow>> LeaderboardAroundAsync(string statistic, long version, string playerId, int count, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default);

    // Linked services

    /// <summary>Stores a new authorisation code; false when its state was used before.</summary>
    Task<bool> CreateAuthorizationCodeAsync(AuthorizationCodeRecord code, CancellationToken cancellationToken = default);

    /// <summary>Marks a code used and returns it as it was before (its <c>UsedAt</c> tells a replay), or null when unknown.</summary>
    Task<AuthorizationCodeRecord?> ConsumeAuthorizationCodeAsync(string codeHash, long now, CancellationToken cancellationToken = default);

    /// <summary>Links a ZBD account; LimitReached when it is already linked to <paramref name="maxPlayersPerAccount"/> other game accounts.</summary>
    Task<ChangeStatus> LinkZbdAsync(string playerId, string gamertag, string email, int maxPlayersPerAccount, long now, CancellationToken cancellationToken = default);

    Task StoreWalletTokenAsync(string tokenHash, string email, long expiresAt, CancellationToken cancellationToken = default);

    /// <summary>The wallet account of an unexpired wallet token, or null.</summary>
    Task<string?> WalletEmailForTokenAsync(string tokenHash, long now, CancellationToken cancellationToken = default);
}
