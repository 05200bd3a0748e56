/*
 * Takes sats out of the game in two steps. WithdrawSatsAsync debits the balance, counts the amount
 * against the day and stores a pending payout, all in one transaction; SettlePayoutAsync later
 * marks that payout paid, or failed with the sats given back. The payout row keeps the day and
 * account key it was counted under, so a refund lowers the same totals even after midnight or a
 * new link. LinkZbdAsync takes the same account lock as both steps.
 */
using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

// ZBD links and sats payouts. The daily allowance counts twice: per game account
// (withdrawal_days) and per ZBD account (zbd_withdrawal_days), so game accounts sharing one
// ZBD account share one allowance. A withdrawal locks the player's balance, then the ZBD
// account's row (created on first use so it can be locked), in that order everywhere.
internal sealed partial class SqlBackendStore
{
    /// <summary>The key a ZBD account is counted under: its gamer tag, compared without case.</summary>
    public static string ZbdAccountKey(string gamertag) => gamertag.ToLowerInvariant();

    /// <summary>
    /// Answers the larger of the player's own total and the shared one, since either can exhaust
    /// the day. With 300 redeemed by this player and 800 on the shared account, it returns 800.
    /// </summary>
    public Task<long> RedeemedOnDayAsync(string playerId, long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async session =>
        {
            var own = await session.ScalarAsync<long?>(
                "SELECT redeemed FROM withdrawal_days WHERE player_id = @p AND day = @d", ("@p", playerId), ("@d", day)) ?? 0;
            // The join finds no row for a player without a stored account key, which leaves the
            // shared total at 0.
            var shared = await session.ScalarAsync<long?>(
                """
                SELECT z.redeemed FROM zbd_withdrawal_days z JOIN players p ON p.zbd_account_key = z.account_key
                WHERE p.id = @p AND z.day = @d
                """, ("@p", playerId), ("@d", day)) ?? 0;
            return Math.Max(own, shared);
        }, cancellationToken);

    public Task<ChangeStatus> LinkZbdAsync(string playerId, string gamertag, string email, int maxPlayersPerAccount, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var key = ZbdAccountKey(gamertag);
            // Locked before counting, so two players linking to the same account at once cannot
            // both take its last place.
            await LockZbdAccountAsync(session, key, now);
            // The player is left out of the count, so linking again to the same account is not
            // refused for their own link. With a maximum of 2, one other player passes and two are
            // refused.
            var others = await session.ScalarAsync<long>(
                "SELECT COUNT(*) FROM players WHERE zbd_account_key = @k AND id <> @p", ("@k", key), ("@p", playerId));
            if (others >= maxPlayersPerAccount) return ChangeStatus.LimitReached;
            await session.ExecuteAsync(
                "UPDATE players SET zbd_gamertag = @g, zbd_email = @e, zbd_linked_at = @t, zbd_account_key = @k WHERE id = @p",
                ("@g", gamertag), ("@e", email), ("@t", now), ("@k", key), ("@p", playerId));
            return ChangeStatus.Applied;
        }, cancellationToken);

    /// <summary>
    /// Debits sats and returns the id of a pending payout; nothing here pays it out. The id is null
    /// on every refusal, and a caller needs it for SettlePayoutAsync.
    /// </summary>
    public Task<WithdrawalOutcome> WithdrawSatsAsync(string playerId, long amount, long day, long dailyLimit, long now, CancellationToken cancellationToken = default)
    {
        RequirePositive(amount);
        return database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, Currency.Sats);
            var link = await session.QuerySingleAsync(
                "SELECT zbd_gamertag, zbd_account_key FROM players WHERE id = @p",
                r => new { Gamertag = r.GetStringOrNull(0), Key = r.GetStringOrNull(1) }, ("@p", playerId));
            var own = await session.ScalarAsync<long?>(
                $"SELECT redeemed FROM withdrawal_days WHERE player_id = @p AND day = @d{session.ForUpdate}",
                ("@p", playerId), ("@d", day)) ?? 0;
            // Without a link there is no account to lock or count against, so the shared total is
            // reported as 0.
            if (link?.Gamertag is not { } gamertag) return new WithdrawalOutcome(ChangeStatus.NotLinked, balance, own, 0, null, null);
            // A link stored without a key gets it computed from the gamer tag, the same way
            // LinkZbdAsync does.
            var key = link.Key ?? ZbdAccountKey(gamertag);
            await LockZbdAccountAsync(session, key, now);
            // Needs no row lock of its own: withdrawals and refunds change this total only while
            // holding the account's row, locked just above.
            var shared = await session.ScalarAsync<long?>(
                "SELECT redeemed FROM zbd_withdrawal_days WHERE account_key = @k AND day = @d", ("@k", key), ("@d", day)) ?? 0;
            // Both totals must have room. With a limit of 1000, 200 of their own and 900 shared, a
            // withdrawal of 150 fits the first (350) but not the second (1050), so it is refused.
            if (own + amount > dailyLimit || shared + amount > dailyLimit)
                return new WithdrawalOutcome(ChangeStatus.LimitReached, balance, own, shared, gamertag, null);
            if (balance < amount) return new WithdrawalOutcome(ChangeStatus.InsufficientFunds, balance, own, shared, gamertag, null);
            await session.ExecuteAsync(
                """
                INSERT INTO withdrawal_days (player_id, day, redeemed) VALUES (@p, @d, @a)
                ON CONFLICT (player_id, day) DO UPDATE SET redeemed = withdrawal_days.redeemed + @a
                """,
                ("@p", playerId), ("@d", day), ("@a", amount));
            await session.ExecuteAsync(
                """
                INSERT INTO zbd_withdrawal_days (account_key, day, redeemed) VALUES (@k, @d, @a)
                ON CONFLICT (account_key, day) DO UPDATE SET redeemed = zbd_withdrawal_days.redeemed + @a
                """,
                ("@k", key), ("@d", day), ("@a", amount));
            var after = await ApplyAsync(session, playerId, Currency.Sats, balance, -amount, "withdraw", gamertag, now);
            // The day and account key are stored because SettlePayoutAsync may run on another day
            // or after the player has linked a different account.
            var payoutId = await session.ScalarAsync<long>(
                """
                INSERT INTO payouts (player_id, gamertag, amount_sats, status, created_at, day, account_key)
                VALUES (@p, @g, @a, @s, @t, @d, @k) RETURNING id
                """,
                ("@p", playerId), ("@g", gamertag), ("@a", amount), ("@s", PayoutStatus.Pending), ("@t", now), ("@d", day), ("@k", key));
            return new WithdrawalOutcome(ChangeStatus.Applied, after, own + amount, shared + amount, gamertag, payoutId);
        }, cancellationToken);
    }

    /// <summary>
    /// Closes a pending payout with its final answer. Only the failed branch touches the balance
    /// and the daily totals.
    /// </summary>
    public Task<PayoutSettlement> SettlePayoutAsync(long payoutId, bool paid, string? problem, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            // The row lock makes two answers for one payout take turns: the second then reads a
            // status that is no longer pending, so a refund cannot be given twice.
            var payout = await session.QuerySingleAsync(
                $"SELECT player_id, amount_sats, status, day, account_key FROM payouts WHERE id = @id{session.ForUpdate}",
                r => new { Player = r.GetString(0), Amount = r.GetInt64(1), Status = r.GetString(2), Day = r.GetInt64OrNull(3), Key = r.GetStringOrNull(4) },
                ("@id", payoutId));
            if (payout is null) return PayoutSettlement.Unknown;
            // Only a pending payout is settled: a second answer for the same payout changes nothing.
            if (payout.Status != PayoutStatus.Pending) return PayoutSettlement.AlreadySettled;
            await session.ExecuteAsync("UPDATE payouts SET status = @s, settled_at = @t, problem = @x WHERE id = @id",
                ("@s", paid ? PayoutStatus.Paid : PayoutStatus.Failed), ("@t", now), ("@x", problem), ("@id", payoutId));
            // The sats left the balance at withdrawal, so a paid payout needs no further change.
            if (paid) return PayoutSettlement.Paid;

            var balance = await LockBalanceAsync(session, payout.Player, Currency.Sats);
            // Throws instead of returning a status because the payout is already marked failed in
            // this transaction, and a normal return would leave it failed with no refund.
            if (balance + payout.Amount > MaxBalance) throw new InvalidOperationException("A payout refund would pass the largest balance.");
            await ApplyAsync(session, payout.Player, Currency.Sats, balance, payout.Amount, "payout-refund", $"payout#{payoutId}", now);
            // Nothing left the game, so the sats count against neither allowance any more.
            if (payout.Day is { } day)
            {
                // The total stops at 0: refunding 200 lowers 500 to 300, but 100 only to 0. The
                // row stays, which is why LastWithdrawalDayAsync skips days with nothing redeemed.
                await session.ExecuteAsync(
                    "UPDATE withdrawal_days SET redeemed = CASE WHEN redeemed > @a THEN redeemed - @a ELSE 0 END WHERE player_id = @p AND day = @d",
                    ("@a", payout.Amount), ("@p", payout.Player), ("@d", day));
                // A payout stored without an account key lowers only the player's own total.
                if (payout.Key is { } key)
                {
                    // The shared total is read elsewhere under this lock alone, so it must be held
                    // before the update.
                    await LockZbdAccountAsync(session, key, now);
                    await session.ExecuteAsync(
                        "UPDATE zbd_withdrawal_days SET redeemed = CASE WHEN redeemed > @a THEN redeemed - @a ELSE 0 END WHERE account_key = @k AND day = @d",
                        ("@a", payout.Amount), ("@k", key), ("@d", day));
                }
            }
            return PayoutSettlement.Refunded;
        }, cancellationToken);

    /// <summary>
    /// Lists payouts of every status in ascending id order. The settlement time and problem may be
    /// null, as they are for a payout still pending.
    /// </summary>
    public Task<IReadOnlyList<PayoutRecord>> PayoutsAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<PayoutRecord>>(async session => await session.QueryAsync(
            "SELECT id, player_id, gamertag, amount_sats, status, created_at, settled_at, problem FROM payouts WHERE player_id = @p ORDER BY id",
            r => new PayoutRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5),
                r.GetInt64OrNull(6), r.GetStringOrNull(7)),
            ("@p", playerId)), cancellationToken);

    /// <summary>Creates the ZBD account's row when missing and locks it, so links and withdrawals on one account run one at a time.</summary>
    private static async Task LockZbdAccountAsync(DbSession session, string key, long now)
    {
        // Inserted first because the select below can only lock a row that exists.
        await session.ExecuteAsync(
            "INSERT INTO zbd_accounts (account_key, created_at) VALUES (@k, @t) ON CONFLICT (account_key) DO NOTHING", ("@k", key), ("@t", now));
        await session.ScalarAsync<string>($"SELECT account_key FROM zbd_accounts WHERE account_key = @k{session.ForUpdate}", ("@k", key));
    }
}
