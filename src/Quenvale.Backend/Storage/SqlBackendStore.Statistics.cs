using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    // One ranking for every query: best value first, then whoever reached it first, then the id.
    private const string RankedBoard = """
        SELECT s.player_id, s.value, ROW_NUMBER() OVER (ORDER BY s.value DESC, s.updated_at, s.player_id) - 1 AS position
        FROM statistics s WHERE s.name = @n AND s.version = @v
        """;

    public Task UpdateStatisticsAsync(string playerId, IReadOnlyList<StatisticWrite> writes, long maxValue, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            foreach (var write in writes)
            {
                var value = Math.Clamp(write.Value, 0, maxValue);
                if (write.EnrolledOnly && !await IsEnrolledAsync(session, playerId, write.Name, write.Version)) continue;
                var inserted = await session.ExecuteAsync(
                    """
                    INSERT INTO statistics (name, version, player_id, value, updated_at) VALUES (@n, @v, @p, @x, @t)
                    ON CONFLICT (name, version, player_id) DO NOTHING
                    """,
                    ("@n", write.Name), ("@v", write.Version), ("@p", playerId), ("@x", value), ("@t", now));
                if (inserted == 1) continue;
                var stored = await session.ScalarAsync<long>(
                    $"SELECT value FROM statistics WHERE name = @n AND version = @v AND player_id = @p{session.ForUpdate}",
                    ("@n", write.Name), ("@v", write.Version), ("@p", playerId));
                var combined = write.Aggregation switch
                {
                    Aggregation.Max => Math.Max(stored, value),
                    Aggregation.Sum => Math.Min(stored + value, maxValue),
                    _ => value,
                };
                if (combined == stored) continue;
                await session.ExecuteAsync(
                    "UPDATE statistics SET value = @x, updated_at = @t WHERE name = @n AND version = @v AND player_id = @p",
                    ("@x", combined), ("@t", now), ("@n", write.Name), ("@v", write.Version), ("@p", playerId));
            }
            return 0;
        }, cancellationToken);

    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string statistic, long version, int start, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => ReadBoardAsync(session, statistic, version, start, count), cancellationToken);

    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAroundAsync(string statistic, long version, string playerId, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async session =>
        {
            var position = await session.ScalarAsync<long?>(
                $"SELECT position FROM ({RankedBoard}) ranked WHERE player_id = @p",
                ("@n", statistic), ("@v", version), ("@p", playerId));
            if (position is null) return [];
            var total = await session.ScalarAsync<long>(
                "SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v", ("@n", statistic), ("@v", version));
            // Centre the player; near either end the window slides so it stays full.
            var start = Math.Max(0, Math.Min(position.Value - (count - 1) / 2, total - count));
            return await ReadBoardAsync(session, statistic, version, (int)start, count);
        }, cancellationToken);

    private static async Task<IReadOnlyList<LeaderboardRow>> ReadBoardAsync(DbSession session, string statistic, long version, int start, int count) =>
        await session.QueryAsync(
            $"""
            SELECT ranked.player_id, p.display_name, ranked.value, ranked.position
            FROM ({RankedBoard}) ranked JOIN players p ON p.id = ranked.player_id
            WHERE ranked.position >= @start ORDER BY ranked.position LIMIT @count
            """,
            r => new LeaderboardRow(r.GetString(0), r.GetStringOrNull(1), r.GetInt64(2), (int)r.GetInt64(3)),
            ("@n", statistic), ("@v", version), ("@start", (long)start), ("@count", (long)count));

    public Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<InventoryItem>>(async session => await session.QueryAsync(
            "SELECT instance_id, item_id, item_class, granted_at FROM inventory WHERE player_id = @p ORDER BY granted_at, instance_id",
            r => new InventoryItem(r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3)),
            ("@p", playerId)), cancellationToken);
}
