using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    // One ranking for every query: best value first, then whoever reached it first, then the id. Every
    // read walks the index statistics_by_rank (name, version, value DESC, updated_at, player_id): a page is
    // a range of it, and a player's position is the number of entries ahead of theirs in it, so no read
    // ranks the whole board.
    private const string BoardColumns = "s.player_id, p.display_name, s.value";
    private const string BoardFrom = "FROM statistics s JOIN players p ON p.id = s.player_id WHERE s.name = @n AND s.version = @v";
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
        database.ReadAsync<IReadOnlyList<LeaderboardRow>>(async session =>
        {
            var rows = await session.QueryAsync(
                $"{SelectBoard} {BoardFrom} ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT @count OFFSET @start",
                ReadEntry, ("@n", statistic), ("@v", version), ("@start", (long)start), ("@count", (long)count));
            return rows.Select((row, index) => new LeaderboardRow(row.PlayerId, row.DisplayName, row.Value, start + index)).ToList();
        }, cancellationToken);

    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAroundAsync(string statistic, long version, string playerId, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LeaderboardRow>>(async session =>
        {
            var own = await session.QuerySingleAsync(
                $"SELECT s.value, s.updated_at FROM statistics s WHERE s.name = @n AND s.version = @v AND s.player_id = @p",
                r => new BoardKey(r.GetInt64(0), r.GetInt64(1), playerId), ("@n", statistic), ("@v", version), ("@p", playerId));
            if (own is null) return [];
            var position = await PositionAsync(session, statistic, version, own);
            // Centre the player; near either end the window slides so it stays full. Each side is read
            // nearest first, up to a whole window, so no count of the board is needed to slide.
            var above = await NeighboursAsync(session, statistic, version, own, ahead: true, count - 1);
            var below = await NeighboursAsync(session, statistic, version, own, ahead: false, count - 1);
            var wantAbove = (count - 1) / 2;
            var takeAbove = Math.Min(above.Count, Math.Max(wantAbove, count - 1 - below.Count));
            var takeBelow = Math.Min(below.Count, count - 1 - takeAbove);
            var self = await session.QuerySingleAsync($"{SelectBoard} {BoardFrom} AND s.player_id = @p", ReadEntry,
                ("@n", statistic), ("@v", version), ("@p", playerId));
            var window = new List<LeaderboardRow>(count);
            for (var index = takeAbove - 1; index >= 0; index--)
                window.Add(above[index] with { Position = (int)position - 1 - index });
            window.Add(self! with { Position = (int)position });
            for (var index = 0; index < takeBelow; index++)
                window.Add(below[index] with { Position = (int)position + 1 + index });
            return window;
        }, cancellationToken);

    private const string SelectBoard = $"SELECT {BoardColumns}";

    /// <summary>A place on the board: what the ranking orders by.</summary>
    private sealed record BoardKey(long Value, long UpdatedAt, string PlayerId);

    private static LeaderboardRow ReadEntry(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetStringOrNull(1), r.GetInt64(2), 0);

    /// <summary>How many entries rank ahead of <paramref name="key"/>: three ranges of the index (higher value; same value, earlier; same both, lower id).</summary>
    private static async Task<long> PositionAsync(DbSession session, string statistic, long version, BoardKey key) =>
        await session.ScalarAsync<long>(
            """
            SELECT (SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v AND value > @x)
                 + (SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v AND value = @x AND updated_at < @t)
                 + (SELECT COUNT(*) FROM statistics WHERE name = @n AND version = @v AND value = @x AND updated_at = @t AND player_id < @p)
            """,
            ("@n", statistic), ("@v", version), ("@x", key.Value), ("@t", key.UpdatedAt), ("@p", key.PlayerId));

    /// <summary>
    /// Up to <paramref name="limit"/> entries next to <paramref name="key"/>, nearest first: those ranked ahead
    /// of it, or those behind. Ties on the value and time come first, then ties on the value, then the other
    /// values; each part is one range of the index read in order and stopped at the limit.
    /// </summary>
    private static async Task<List<LeaderboardRow>> NeighboursAsync(DbSession session, string statistic, long version, BoardKey key, bool ahead, int limit)
    {
        var parts = ahead
            ? new[]
            {
                "AND s.value = @x AND s.updated_at = @t AND s.player_id < @p ORDER BY s.player_id DESC",
                "AND s.value = @x AND s.updated_at < @t ORDER BY s.updated_at DESC, s.player_id DESC",
                "AND s.value > @x ORDER BY s.value, s.updated_at DESC, s.player_id DESC",
            }
            : new[]
            {
                "AND s.value = @x AND s.updated_at = @t AND s.player_id > @p ORDER BY s.player_id",
                "AND s.value = @x AND s.updated_at > @t ORDER BY s.updated_at, s.player_id",
                "AND s.value < @x ORDER BY s.value DESC, s.updated_at, s.player_id",
            };
        var rows = new List<LeaderboardRow>(limit);
        foreach (var part in parts)
        {
            if (rows.Count >= limit) break;
            rows.AddRange(await session.QueryAsync($"{SelectBoard} {BoardFrom} {part} LIMIT @limit", ReadEntry,
                ("@n", statistic), ("@v", version), ("@x", key.Value), ("@t", key.UpdatedAt), ("@p", key.PlayerId), ("@limit", (long)(limit - rows.Count))));
        }
        return rows;
    }

    public Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<InventoryItem>>(async session => await session.QueryAsync(
            "SELECT instance_id, item_id, item_class, granted_at FROM inventory WHERE player_id = @p ORDER BY granted_at, instance_id",
            r => new InventoryItem(r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3)),
            ("@p", playerId)), cancellationToken);
}
