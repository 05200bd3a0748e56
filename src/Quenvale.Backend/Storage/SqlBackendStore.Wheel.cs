/*
 * Runs the prize wheel's daily spins, the single prize a player may be owed, and extra spins
 * earned by watching ads. A spin stores its prize in wheel_prizes without touching the balance;
 * ClaimWheelPrizeAsync later moves it into the balance and ledger. An ad spin needs an impression
 * recorded beforehand, which one claim uses up. Both kinds of spin are counted per player and day
 * in reward_claims, under separate names. The spin and claim methods lock the player's sats
 * balance first, so their checks and writes form one transaction per player.
 */
using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    /// <summary>The spins of a day are counted as claims of this name.</summary>
    private const string WheelSpinClaim = "wheel-spin";

    /// <summary>The spins earned with watched ads are counted as claims of this name.</summary>
    private const string AdSpinClaim = "wheel-ad-spin";

    /// <summary>
    /// The caller supplies the drawn piece, its prize and the day's limit; this method only
    /// enforces the limit and stores the outcome. The returned balance is therefore unchanged even
    /// when the spin wins.
    /// </summary>
    public Task<ChangeResult> SpinWheelAsync(string playerId, long day, int maxSpinsPerDay, int piece, long owedSats, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            // The balance row is the player's lock: a spin and a claim of the same player never interleave.
            var balance = await LockBalanceAsync(session, playerId, Currency.Sats);
            // No row yet means no spins that day. A row lock cannot hold a missing row, so the
            // balance lock above is what stops two first spins from both reading 0.
            var spins = await session.ScalarAsync<long?>(
                $"SELECT claims FROM reward_claims WHERE player_id = @p AND reward = @r AND day = @d{session.ForUpdate}",
                ("@p", playerId), ("@r", WheelSpinClaim), ("@d", day)) ?? 0;
            // With a limit of 3, counts 0 to 2 pass and the third spin returns 3; the next reads 3
            // and is refused before anything is written.
            if (spins >= maxSpinsPerDay) return new ChangeResult(ChangeStatus.LimitReached, balance, spins);
            await session.ExecuteAsync(
                """
                INSERT INTO reward_claims (player_id, reward, day, claims) VALUES (@p, @r, @d, 1)
                ON CONFLICT (player_id, reward, day) DO UPDATE SET claims = reward_claims.claims + 1
                """,
                ("@p", playerId), ("@r", WheelSpinClaim), ("@d", day));
            // A new spin replaces the earlier prize, so one left unclaimed is lost here, even when
            // this spin wins nothing.
            await session.ExecuteAsync("DELETE FROM wheel_prizes WHERE player_id = @p", ("@p", playerId));
            if (owedSats > 0)
            {
                await session.ExecuteAsync("INSERT INTO wheel_prizes (player_id, piece, amount, drawn_at) VALUES (@p, @i, @a, @t)",
                    ("@p", playerId), ("@i", piece), ("@a", owedSats), ("@t", now));
            }
            return new ChangeResult(ChangeStatus.Applied, balance, spins + 1);
        }, cancellationToken);

    public Task<long> WheelSpinsOnDayAsync(string playerId, long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async session => await session.ScalarAsync<long?>(
            "SELECT claims FROM reward_claims WHERE player_id = @p AND reward = @r AND day = @d",
            ("@p", playerId), ("@r", WheelSpinClaim), ("@d", day)) ?? 0, cancellationToken);

    public Task<ChangeResult> ClaimWheelPrizeAsync(string playerId, long amount, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, Currency.Sats);
            // A repeated claim waits on the balance lock, then finds the row deleted and gets
            // NotFound instead of a second payout.
            var owed = await session.ScalarAsync<long?>(
                $"SELECT amount FROM wheel_prizes WHERE player_id = @p{session.ForUpdate}", ("@p", playerId));
            if (owed is not { } prize) return new ChangeResult(ChangeStatus.NotFound, balance);
            if (prize != amount) return new ChangeResult(ChangeStatus.Mismatch, balance, prize);
            // Tested before the delete so the prize stays owed. At a balance of 2,147,483,600 a
            // prize of 47 just fits, while 48 is refused; ApplyAsync would throw instead of
            // returning a status.
            if (balance + prize > MaxBalance) return new ChangeResult(ChangeStatus.BalanceCap, balance, prize);
            await session.ExecuteAsync("DELETE FROM wheel_prizes WHERE player_id = @p", ("@p", playerId));
            var after = await ApplyAsync(session, playerId, Currency.Sats, balance, prize, "reward", "Spinner", now);
            return new ChangeResult(ChangeStatus.Applied, after, prize);
        }, cancellationToken);

    public Task RecordAdImpressionAsync(string impressionHash, string format, long watchableAt, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await session.ExecuteAsync("INSERT INTO ad_impressions (impression_hash, format, watchable_at) VALUES (@h, @f, @w)",
                ("@h", impressionHash), ("@f", format), ("@w", watchableAt));
            return 0;
        }, cancellationToken);

    public Task<ChangeResult> ClaimAdSpinAsync(string playerId, string impressionHash, long day, int maxPerDay, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var balance = await LockBalanceAsync(session, playerId, Currency.Sats);
            // The balance lock covers one player only; locking the impression row also makes two
            // players presenting the same hash take turns.
            var impression = await session.QuerySingleAsync(
                $"SELECT watchable_at, used_at FROM ad_impressions WHERE impression_hash = @h{session.ForUpdate}",
                r => new Tuple<long, long?>(r.GetInt64(0), r.GetInt64OrNull(1)), ("@h", impressionHash));
            if (impression is null) return new ChangeResult(ChangeStatus.NotFound, balance);
            if (impression.Item2 is not null) return new ChangeResult(ChangeStatus.AlreadyDone, balance);
            // A claim made exactly at watchable_at is accepted.
            if (now < impression.Item1) return new ChangeResult(ChangeStatus.Mismatch, balance);
            var earned = await session.ScalarAsync<long?>(
                $"SELECT claims FROM reward_claims WHERE player_id = @p AND reward = @r AND day = @d{session.ForUpdate}",
                ("@p", playerId), ("@r", AdSpinClaim), ("@d", day)) ?? 0;
            // Checked before the impression is marked used, so a claim over the limit does not
            // consume it.
            if (earned >= maxPerDay) return new ChangeResult(ChangeStatus.LimitReached, balance, earned);
            await session.ExecuteAsync("UPDATE ad_impressions SET used_by = @p, used_at = @t WHERE impression_hash = @h",
                ("@p", playerId), ("@t", now), ("@h", impressionHash));
            await session.ExecuteAsync(
                """
                INSERT INTO reward_claims (player_id, reward, day, claims) VALUES (@p, @r, @d, 1)
                ON CONFLICT (player_id, reward, day) DO UPDATE SET claims = reward_claims.claims + 1
                """,
                ("@p", playerId), ("@r", AdSpinClaim), ("@d", day));
            return new ChangeResult(ChangeStatus.Applied, balance, earned + 1);
        }, cancellationToken);

    public Task<long> AdSpinsOnDayAsync(string playerId, long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async session => await session.ScalarAsync<long?>(
            "SELECT claims FROM reward_claims WHERE player_id = @p AND reward = @r AND day = @d",
            ("@p", playerId), ("@r", AdSpinClaim), ("@d", day)) ?? 0, cancellationToken);
}
