/*
 * Moves currency in and out of player balances (rewards, debits, token withdrawals, wallet
 * transfers, tournament fees, referrals) and reads back balances, entries and the ledger. Each
 * change runs in one database.WriteAsync callback: it locks the balance, checks limits and funds,
 * then calls ApplyAsync with a signed amount and inserts its own record where it keeps one. An
 * expected refusal comes back as a status in ChangeResult, while a non-positive amount or fee
 * throws before the callback starts. Daily caps live in daily_totals, where LockDailyTotalAsync
 * has to run before AddDailyTotalAsync in the same session.
 */
using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    /// <summary>
    /// A player with no row for the currency reads as 0, so callers can't tell an unknown player
    /// from an empty balance.
    /// </summary>
    public Task<long> GetBalanceAsync(string playerId, Currency currency, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async session => await session.ScalarAsync<long?>(
            "SELECT amount FROM balances WHERE player_id = @p AND currency = @c",
            ("@p", playerId), ("@c", Currencies.Code(currency))) ?? 0, cancellationToken);

    /// <summary>
    /// The filter on redeemed matters because a refunded payout lowers the day's total, possibly to
    /// 0, but leaves the row in place. Such a day is not a withdrawal day. The result is null when
    /// no day qualifies.
    /// </summary>
    public Task<long?> LastWithdrawalDayAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => session.ScalarAsync<long?>(
            "SELECT MAX(day) FROM withdrawal_days WHERE player_id = @p AND redeemed > 0", ("@p", playerId)), cancellationToken);

    /// <summary>
    /// Credits a reward at most maxClaimsPerDay times for each player, reward name and day. The
    /// caller supplies the day number; it is not derived from now.
    /// </summary>
    public Task<ChangeResult> CreditRewardAsync(string playerId, Currency currency, long amount, string reward, long day, int maxClaimsPerDay, long now, CancellationToken cancellationToken = default)
    {
        RequirePositive(amount);
        return database.WriteAsync(async session =>
        {
            // The balance is locked before the claims are read, since on a day's first claim there
            // is no reward_claims row to lock. Two first claims on the same balance therefore
            // still run one after the other.
            var balance = await LockBalanceAsync(session, playerId, currency);
            var claims = await session.ScalarAsync<long?>(
                $"SELECT claims FROM reward_claims WHERE player_id = @p AND reward = @r AND day = @d{session.ForUpdate}",
                ("@p", playerId), ("@r", reward), ("@d", day)) ?? 0;
            // With a limit of 3, a stored count of 2 passes and becomes 3, and the next call finds
            // 3 and is refused. A limit of 0 refuses every claim.
            if (claims >= maxClaimsPerDay) return new ChangeResult(ChangeStatus.LimitReached, balance, claims);
            // Checked before the claim is counted, so a player at the balance cap does not use up
            // a claim. A credit that lands exactly on MaxBalance is allowed.
            if (balance + amount > MaxBalance) return new ChangeResult(ChangeStatus.BalanceCap, balance, claims);
            // The day's first claim inserts 1 and later ones add 1 to the stored row, so the count
            // read above never has to be written back.
            await session.ExecuteAsync(
                """
                INSERT INTO reward_claims (player_id, reward, day, claims) VALUES (@p, @r, @d, 1)
                ON CONFLICT (player_id, reward, day) DO UPDATE SET claims = reward_claims.claims + 1
                """,
                ("@p", playerId), ("@r", reward), ("@d", day));
            var after = await ApplyAsync(session, playerId, currency, balance, amount, "reward", reward, now);
            return new ChangeResult(ChangeStatus.Applied, after, claims + 1);
        }, cancellationToken);
    }

    /// <summary>
    /// Takes an amount for a free-form reason, with no daily cap and no record beyond what
    /// ApplyAsync writes. The ledger reference is null.
    /// </summary>
    public Task<ChangeResult> DebitAsync(string playerId, Currency currency, long amount, string reason, long now, CancellationToken cancellationToken = default)
    {
        RequirePositive(amount);
        return database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, currency);
            // A balance equal to the amount passes and ends at 0. This check is what keeps the
            // negative delta below from taking the balance under zero.
            if (balance < amount) return new ChangeResult(ChangeStatus.InsufficientFunds, balance);
            var after = await ApplyAsync(session, playerId, currency, balance, -amount, reason, null, now);
            return new ChangeResult(ChangeStatus.Applied, after);
        }, cancellationToken);
    }

    /// <summary>
    /// Debits tokens for a withdrawal to an address, capped per day both for the player and for the
    /// receiving address. The debit, both totals and the withdrawal row belong to one transaction,
    /// so none of them should be moved out of the callback.
    /// </summary>
    public Task<ChangeResult> WithdrawTokensAsync(string playerId, long amount, string address, string market, DailyLimits limits, long now, CancellationToken cancellationToken = default)
    {
        RequirePositive(amount);
        return database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, Currency.Tokens);
            // The address is lowercased only for counting, so spellings that differ in case share
            // one daily total. The ledger and the withdrawal row keep the address as given.
            var caps = await LockCapsAsync(session, "withdrawOrvel", playerId, address.ToLowerInvariant(), limits);
            // The cap is tested before the funds, so a request that fails both reports
            // LimitReached, together with what may still leave today.
            if (amount > caps.Left) return new ChangeResult(ChangeStatus.LimitReached, balance, caps.Left);
            if (balance < amount) return new ChangeResult(ChangeStatus.InsufficientFunds, balance);
            await caps.AddAsync(session, amount);
            var after = await ApplyAsync(session, playerId, Currency.Tokens, balance, -amount, "withdrawOrvel", address, now);
            await session.ExecuteAsync(
                "INSERT INTO token_withdrawals (player_id, address, market, amount, created_at) VALUES (@p, @a, @m, @x, @t)",
                ("@p", playerId), ("@a", address), ("@m", market), ("@x", amount), ("@t", now));
            return new ChangeResult(ChangeStatus.Applied, after);
        }, cancellationToken);
    }

    /// <summary>
    /// Follows the same steps as WithdrawTokensAsync, for any currency and with an email as the
    /// receiving account.
    /// </summary>
    public Task<ChangeResult> TransferToWalletAsync(string playerId, Currency currency, long amount, string walletEmail, DailyLimits limits, long now, CancellationToken cancellationToken = default)
    {
        RequirePositive(amount);
        return database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, currency);
            // The currency code is part of the kind, so each currency has its own daily totals:
            // sending one does not use up the allowance of another. The email is lowercased for
            // counting only.
            var caps = await LockCapsAsync(session, "wallet-" + Currencies.Code(currency), playerId, walletEmail.ToLowerInvariant(), limits);
            if (amount > caps.Left) return new ChangeResult(ChangeStatus.LimitReached, balance, caps.Left);
            if (balance < amount) return new ChangeResult(ChangeStatus.InsufficientFunds, balance);
            await caps.AddAsync(session, amount);
            var after = await ApplyAsync(session, playerId, currency, balance, -amount, "wallet", walletEmail, now);
            await session.ExecuteAsync(
                "INSERT INTO wallet_transfers (player_id, wallet_email, currency, amount, created_at) VALUES (@p, @e, @c, @x, @t)",
                ("@p", playerId), ("@e", walletEmail), ("@c", Currencies.Code(currency)), ("@x", amount), ("@t", now));
            return new ChangeResult(ChangeStatus.Applied, after);
        }, cancellationToken);
    }

    /// <summary>
    /// Charges the fee and records the entry for one version of a tournament. A fee of 0 throws, so
    /// a free entry cannot be made through this method.
    /// </summary>
    public Task<ChangeResult> EnrollAsync(string playerId, string statistic, long version, long fee, long now, CancellationToken cancellationToken = default)
    {
        RequirePositive(fee);
        return database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, Currency.Tokens);
            // Tested under the balance lock and before the funds. A repeated call is answered
            // AlreadyDone without a second charge, even when the first fee left the player unable
            // to pay again.
            if (await IsEnrolledAsync(session, playerId, statistic, version)) return new ChangeResult(ChangeStatus.AlreadyDone, balance);
            if (balance < fee) return new ChangeResult(ChangeStatus.InsufficientFunds, balance);
            var after = await ApplyAsync(session, playerId, Currency.Tokens, balance, -fee, "tournament", $"{statistic}#{version}", now);
            await session.ExecuteAsync(
                "INSERT INTO tournament_entries (name, version, player_id, fee, created_at) VALUES (@n, @v, @p, @f, @t)",
                ("@n", statistic), ("@v", version), ("@p", playerId), ("@f", fee), ("@t", now));
            return new ChangeResult(ChangeStatus.Applied, after);
        }, cancellationToken);
    }

    /// <summary>
    /// Opens its own read. Code already inside a transaction uses the overload that takes a
    /// session, so that the check sees that transaction's state.
    /// </summary>
    public Task<bool> IsEnrolledAsync(string playerId, string statistic, long version, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => IsEnrolledAsync(session, playerId, statistic, version), cancellationToken);

    private static async Task<bool> IsEnrolledAsync(DbSession session, string playerId, string statistic, long version) =>
        await session.ScalarAsync<long?>(
            "SELECT 1 FROM tournament_entries WHERE name = @n AND version = @v AND player_id = @p",
            ("@n", statistic), ("@v", version), ("@p", playerId)) is not null;

    /// <summary>
    /// Records that one player redeemed another's referral, grants the redeemer a badge and pays
    /// both sides in sats. A player can redeem once; a referrer can be redeemed at most
    /// maxPerCodePerDay times a day.
    /// </summary>
    public Task<ChangeResult> RedeemReferralAsync(string redeemerId, string referrerId, string badgeItemId, string instanceId, long redeemerReward, long referrerReward, long day, int maxPerCodePerDay, long now, CancellationToken cancellationToken = default)
    {
        if (redeemerId == referrerId) throw new ArgumentException("A player cannot refer themselves.", nameof(referrerId));
        return database.WriteAsync(async session =>
        {
            var referrerExists = await session.ScalarAsync<string>("SELECT id FROM players WHERE id = @p", ("@p", referrerId));
            if (referrerExists is null) return new ChangeResult(ChangeStatus.NotFound);
            // Both balances are locked in one fixed order so two crossing redemptions cannot deadlock.
            var balances = new Dictionary<string, long>();
            foreach (var id in new[] { redeemerId, referrerId }.Order(StringComparer.Ordinal))
                balances[id] = await LockBalanceAsync(session, id, Currency.Sats);
            // Read only after the redeemer's balance is locked, so of two simultaneous redemptions
            // by one player the second sees the first one's row.
            var redeemedBefore = await session.ScalarAsync<string>(
                "SELECT referrer_id FROM referrals WHERE redeemer_id = @p", ("@p", redeemerId));
            var hasBadge = await session.ScalarAsync<string>(
                "SELECT instance_id FROM inventory WHERE player_id = @p AND item_id = @i", ("@p", redeemerId), ("@i", badgeItemId));
            // Either sign is enough to refuse: an earlier referral row, or the badge already in
            // the inventory however it got there.
            if (redeemedBefore is not null || hasBadge is not null) return new ChangeResult(ChangeStatus.AlreadyDone, balances[redeemerId]);
            // This total counts redemptions rather than money: it is keyed by the referrer and
            // grows by 1 each time.
            var codeToday = await LockDailyTotalAsync(session, "referral-code", referrerId, day);
            if (codeToday >= maxPerCodePerDay) return new ChangeResult(ChangeStatus.LimitReached, balances[redeemerId]);
            // Both sides are checked before either is paid, so a referrer close to the cap stops
            // the whole redemption. The balance returned is the redeemer's in both cases.
            if (balances[redeemerId] + redeemerReward > MaxBalance || balances[referrerId] + referrerReward > MaxBalance)
                return new ChangeResult(ChangeStatus.BalanceCap, balances[redeemerId]);
            await AddDailyTotalAsync(session, "referral-code", referrerId, day, 1);
            await session.ExecuteAsync("INSERT INTO referrals (redeemer_id, referrer_id, created_at) VALUES (@r, @f, @t)",
                ("@r", redeemerId), ("@f", referrerId), ("@t", now));
            await session.ExecuteAsync(
                "INSERT INTO inventory (instance_id, player_id, item_id, item_class, granted_at) VALUES (@id, @p, @i, @c, @t)",
                ("@id", instanceId), ("@p", redeemerId), ("@i", badgeItemId), ("@c", "badge"), ("@t", now));
            // Starts from the locked balance because a reward of 0 skips ApplyAsync, and the
            // result must still carry the right balance.
            var after = balances[redeemerId];
            if (redeemerReward > 0)
                after = await ApplyAsync(session, redeemerId, Currency.Sats, after, redeemerReward, "referral", referrerId, now);
            if (referrerReward > 0)
                await ApplyAsync(session, referrerId, Currency.Sats, balances[referrerId], referrerReward, "referred", redeemerId, now);
            return new ChangeResult(ChangeStatus.Applied, after);
        }, cancellationToken);
    }

    /// <summary>
    /// Entries come in ascending id order. The currency is filled in from the argument, as the
    /// query already filters on it, and the reference may be null.
    /// </summary>
    public Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string playerId, Currency currency, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LedgerEntry>>(async session => await session.QueryAsync(
            "SELECT id, delta, balance_after, reason, reference, created_at FROM ledger WHERE player_id = @p AND currency = @c ORDER BY id",
            r => new LedgerEntry(r.GetInt64(0), currency, r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetStringOrNull(4), r.GetInt64(5)),
            ("@p", playerId), ("@c", Currencies.Code(currency))), cancellationToken);

    /// <summary>
    /// Locks today's outgoing totals of a kind of move for the player and for the receiving account,
    /// in that order (the player's balance is locked before, so two players sending to one account
    /// wait on the account's row and never on each other's).
    /// </summary>
    private static async Task<DayCaps> LockCapsAsync(DbSession session, string kind, string playerId, string account, DailyLimits limits)
    {
        var player = await LockDailyTotalAsync(session, kind + ":player", playerId, limits.Day);
        var receiver = await LockDailyTotalAsync(session, kind + ":account", account, limits.Day);
        // The tighter of the two allowances wins, and a negative remainder becomes 0. With 100 per
        // player and 70 used, and 50 per account and 60 used, min(30, -10) gives 0 left.
        var left = Math.Max(0, Math.Min(limits.PerPlayer - player, limits.PerAccount - receiver));
        return new DayCaps(kind, playerId, account, limits.Day, left);
    }

    /// <summary>A day's running total, locked for the rest of the transaction (created at 0 when missing).</summary>
    private static async Task<long> LockDailyTotalAsync(DbSession session, string scope, string subject, long day)
    {
        // The row has to exist before the select below, because a row lock cannot hold a row that
        // is missing. An existing total is left untouched.
        await session.ExecuteAsync(
            "INSERT INTO daily_totals (scope, subject, day, total) VALUES (@s, @k, @d, 0) ON CONFLICT (scope, subject, day) DO NOTHING",
            ("@s", scope), ("@k", subject), ("@d", day));
        return await session.ScalarAsync<long?>(
            $"SELECT total FROM daily_totals WHERE scope = @s AND subject = @k AND day = @d{session.ForUpdate}",
            ("@s", scope), ("@k", subject), ("@d", day)) ?? 0;
    }

    /// <summary>
    /// Only updates, so without a prior LockDailyTotalAsync for the same scope, subject and day it
    /// may match no row and count nothing.
    /// </summary>
    private static Task AddDailyTotalAsync(DbSession session, string scope, string subject, long day, long amount) =>
        session.ExecuteAsync("UPDATE daily_totals SET total = total + @a WHERE scope = @s AND subject = @k AND day = @d",
            ("@a", amount), ("@s", scope), ("@k", subject), ("@d", day));

    /// <summary>The two locked totals of one capped move and what may still leave today.</summary>
    private readonly record struct DayCaps(string Kind, string PlayerId, string Account, long Day, long Left)
    {
        /// <summary>
        /// Raises both totals by the same amount, using the same scope suffixes as LockCapsAsync.
        /// Left is not reduced, so one DayCaps covers a single move.
        /// </summary>
        public async Task AddAsync(DbSession session, long amount)
        {
            await AddDailyTotalAsync(session, Kind + ":player", PlayerId, Day, amount);
            await AddDailyTotalAsync(session, Kind + ":account", Account, Day, amount);
        }
    }

    /// <summary>
    /// The callers are not async methods, so this exception is thrown at the call itself rather
    /// than through the returned task.
    /// </summary>
    private static void RequirePositive(long amount)
    {
        if (amount <= 0) throw new ArgumentOutOfRangeException(nameof(amount), "Amounts are positive.");
    }
}
