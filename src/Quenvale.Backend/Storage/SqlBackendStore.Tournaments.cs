namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    public Task<IReadOnlyList<long>> UnsettledTournamentPeriodsAsync(string statistic, long beforeVersion, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<long>>(async session => await session.QueryAsync(
            """
            SELECT DISTINCT e.version FROM tournament_entries e
            WHERE e.name = @n AND e.version < @v
              AND NOT EXISTS (SELECT 1 FROM tournament_prizes t WHERE t.name = e.name AND t.version = e.version)
            ORDER BY e.version
            """,
            r => r.GetInt64(0), ("@n", statistic), ("@v", beforeVersion)), cancellationToken);

    public Task<TournamentPrize?> SettleTournamentAsync(string statistic, long version, long prizeSats, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            // The period's row is claimed first: a second settler (a restart, another instance) waits on the
            // key until this transaction ends, then finds the row and pays nothing.
            var claimed = await session.ExecuteAsync(
                """
                INSERT INTO tournament_prizes (name, version, player_id, amount_sats, created_at) VALUES (@n, @v, NULL, 0, @t)
                ON CONFLICT (name, version) DO NOTHING
                """,
                ("@n", statistic), ("@v", version), ("@t", now));
            if (claimed == 0) return null;
            // The best enrolled score; a tie goes to whoever reached the value first. Read along the ranking index.
            var winner = await session.ScalarAsync<string>(
                """
                SELECT s.player_id FROM statistics s
                JOIN tournament_entries e ON e.name = s.name AND e.version = s.version AND e.player_id = s.player_id
                WHERE s.name = @n AND s.version = @v
                ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT 1
                """,
                ("@n", statistic), ("@v", version));
            if (winner is null || prizeSats <= 0) return new TournamentPrize(statistic, version, winner, 0, now);
            var balance = await LockBalanceAsync(session, winner, Economy.Currency.Sats);
            await session.ExecuteAsync(
                "UPDATE tournament_prizes SET player_id = @p, amount_sats = @a WHERE name = @n AND version = @v",
                ("@p", winner), ("@a", prizeSats), ("@n", statistic), ("@v", version));
            // A balance that cannot take the prize throws: the whole settlement rolls back and is tried again later.
            await ApplyAsync(session, winner, Economy.Currency.Sats, balance, prizeSats, "tournamentPrize", $"{statistic}#{version}", now);
            return new TournamentPrize(statistic, version, winner, prizeSats, now);
        }, cancellationToken);

    public Task<IReadOnlyList<TournamentPrize>> TournamentPrizesAsync(string statistic, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<TournamentPrize>>(async session => await session.QueryAsync(
            "SELECT name, version, player_id, amount_sats, created_at FROM tournament_prizes WHERE name = @n ORDER BY version",
            r => new TournamentPrize(r.GetString(0), r.GetInt64(1), r.GetStringOrNull(2), r.GetInt64(3), r.GetInt64(4)),
            ("@n", statistic)), cancellationToken);
}
