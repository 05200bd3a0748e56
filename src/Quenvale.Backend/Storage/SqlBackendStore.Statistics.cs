using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    // One ranking for every query: best value first, then whoever reached it first, then the id. Every
    // read walks the index statistics_by_rank (name, version, value DESC, updated_at, player_id): a page is
    // a range of it, and a player's position is the number of entries ahead of theirs, so no read ranks the
    // whole board. To count those entries without walking every better one, statistic_buckets keeps how
    // many entries each band of BucketWidth values holds, written in the same transaction as the entry.
    internal const long BucketWidth = 256;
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
                if (inserted == 1)
                {
                    await MoveBucketAsync(session, write.Name, write.Version, from: null, to: value);
                    continue;
                }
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
                await MoveBucketAsync(session, write.Name, write.Version, from: stored, to: combined);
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
            var own = await session.QueryAsync(OwnPlaceSql,
                r => (Entry: ReadEntry(r), Key: new BoardKey(r.GetInt64(2), r.GetInt64(3), playerId), Position: r.GetInt64(4)),
                ("@n", statistic), ("@v", version), ("@p", playerId), ("@w", BucketWidth));
            if (own.Count == 0) return [];
            var (self, key, position) = own[0];
            // Centre the player; near either end the window slides so it stays full. Each side is read
            // nearest first, up to a whole window, so no count of the board is needed to slide.
            var above = await NeighboursAsync(session, statistic, version, key, ahead: true, count - 1);
            var below = await NeighboursAsync(session, statistic, version, key, ahead: false, count - 1);
            var takeAbove = Math.Min(above.Count, Math.Max((count - 1) / 2, count - 1 - below.Count));
            var takeBelow = Math.Min(below.Count, count - 1 - takeAbove);
            var window = new List<LeaderboardRow>(count);
            for (var index = takeAbove - 1; index >= 0; index--)
                window.Add(above[index] with { Position = (int)position - 1 - index });
            window.Add(self with { Position = (int)position });
            for (var index = 0; index < takeBelow; index++)
                window.Add(below[index] with { Position = (int)position + 1 + index });
            return window;
        }, cancellationToken);

    /// <summary>
    /// A player's entry, its key and its position, in one statement: the entries of every higher value band, then
    /// three ranges of the index within its own band (higher value; same value, earlier; same both, lower id).
    /// </summary>
    private const string OwnPlaceSql = """
        SELECT s.player_id, p.display_name, s.value, s.updated_at,
            COALESCE((SELECT SUM(b.entries) FROM statistic_buckets b WHERE b.name = s.name AND b.version = s.version AND b.bucket > s.value / @w), 0)
            + (SELECT COUNT(*) FROM statistics o WHERE o.name = s.name AND o.version = s.version AND o.value > s.value AND o.value < (s.value / @w + 1) * @w)
            + (SELECT COUNT(*) FROM statistics o WHERE o.name = s.name AND o.version = s.version AND o.value = s.value AND o.updated_at < s.updated_at)
            + (SELECT COUNT(*) FROM statistics o WHERE o.name = s.name AND o.version = s.version AND o.value = s.value AND o.updated_at = s.updated_at AND o.player_id < s.player_id)
        FROM statistics s JOIN players p ON p.id = s.player_id WHERE s.name = @n AND s.version = @v AND s.player_id = @p
        """;

    private const string SelectBoard = $"SELECT {BoardColumns}";

    /// <summary>A place on the board: what the ranking orders by.</summary>
    private sealed record BoardKey(long Value, long UpdatedAt, string PlayerId);

    private static LeaderboardRow ReadEntry(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetStringOrNull(1), r.GetInt64(2), 0);

    /// <summary>Moves one entry between value bands: out of <paramref name="from"/>'s (none for a new entry), into <paramref name="to"/>'s.</summary>
    private static async Task MoveBucketAsync(DbSession session, string statistic, long version, long? from, long to)
    {
        if (from is { } old)
        {
            if (old / BucketWidth == to / BucketWidth) return;
            await session.ExecuteAsync("UPDATE statistic_buckets SET entries = entries - 1 WHERE name = @n AND version = @v AND bucket = @b",
                ("@n", statistic), ("@v", version), ("@b", old / BucketWidth));
        }
        await session.ExecuteAsync(
            """
            INSERT INTO statistic_buckets (name, version, bucket, entries) VALUES (@n, @v, @b, 1)
            ON CONFLICT (name, version, bucket) DO UPDATE SET entries = statistic_buckets.entries + 1
            """,
            ("@n", statistic), ("@v", version), ("@b", to / BucketWidth));
    }

    /// <summary>
    /// Up to <paramref name="limit"/> entries next to <paramref name="key"/>, nearest first: those ranked ahead of it,
    /// or those behind. One statement of three ranges of the index, each read in order and stopped at the limit: ties
    /// on the value and time, ties on the value, the other values. Player ids are hexadecimal, so ordering them by
    /// code point here agrees with the database's own order.
    /// </summary>
    private static async Task<List<LeaderboardRow>> NeighboursAsync(DbSession session, string statistic, long version, BoardKey key, bool ahead, int limit)
    {
        if (limit <= 0) return [];
        string[] parts = ahead
            ?
            [
                "AND s.value = @x AND s.updated_at = @t AND s.player_id < @p ORDER BY s.player_id DESC",
                "AND s.value = @x AND s.updated_at < @t ORDER BY s.updated_at DESC, s.player_id DESC",
                "AND s.value > @x ORDER BY s.value, s.updated_at DESC, s.player_id DESC",
            ]
            :
            [
                "AND s.value = @x AND s.updated_at = @t AND s.player_id > @p ORDER BY s.player_id",
                "AND s.value = @x AND s.updated_at > @t ORDER BY s.updated_at, s.player_id",
                "AND s.value < @x ORDER BY s.value DESC, s.updated_at, s.player_id",
            ];
        var sql = string.Join(" UNION ALL ", parts.Select((part, index) =>
            $"SELECT * FROM ({SelectBoard}, s.updated_at {BoardFrom} {part} LIMIT @limit) part{index}"));
        var rows = await session.QueryAsync(sql, r => (Entry: ReadEntry(r), UpdatedAt: r.GetInt64(3)),
            ("@n", statistic), ("@v", version), ("@x", key.Value), ("@t", key.UpdatedAt), ("@p", key.PlayerId), ("@limit", (long)limit));
        // Nearest first: ahead, the lowest of the better entries; behind, the best of the worse ones.
        var ranked = rows.OrderByDescending(r => r.Entry.Value).ThenBy(r => r.UpdatedAt).ThenBy(r => r.Entry.PlayerId, StringComparer.Ordinal).ToList();
        if (ahead) ranked.Reverse();
        return ranked.Take(limit).Select(r => r.Entry).ToList();
    }

    public Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<InventoryItem>>(async session => await session.QueryAsync(
            "SELECT instance_id, item_id, item_class, granted_at FROM inventory WHERE player_id = @p ORDER BY granted_at, instance_id",
            r => new InventoryItem(r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3)),
            ("@p", playerId)), cancellationToken);
}
