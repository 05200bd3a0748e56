using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    // One ranking for every query: best value first, then whoever reached it first, then the id. Every
    // read walks the index statistics_by_rank (name, version, value DESC, updated_at, player_id): a page is
    // a range of it, and a player's position is the number of entries ahead of theirs, so no read ranks the
    // whole board. Those entries are counted from statistic_bands (see StatisticBands), written in the same
    // transaction as the entry, plus the entries tied with the player's value that reached it first.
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
                    await StatisticBands.ApplyAsync(session, write.Name, write.Version, StatisticBands.Moves(from: null, to: value));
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
                await StatisticBands.ApplyAsync(session, write.Name, write.Version, StatisticBands.Moves(from: stored, to: combined));
            }
            return 0;
        }, cancellationToken);

    /// <summary>
    /// A page of the board. The first page is the start of the index; a page further down starts at the value the
    /// bands say holds <paramref name="start"/> and skips only the entries of that value before it, so a deep page
    /// costs the same as a shallow one. A start past the last entry answers an empty page.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string statistic, long version, int start, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LeaderboardRow>>(async session =>
        {
            var (from, skip) = (long.MaxValue, 0L);
            if (start > 0)
            {
                if (await StatisticBands.SeekAsync(session, statistic, version, start) is not { } found) return [];
                (from, skip) = found;
            }
            var rows = await session.QueryAsync(
                $"{SelectBoard} {BoardFrom} AND s.value <= @from ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT @count OFFSET @skip",
                ReadEntry, ("@n", statistic), ("@v", version), ("@from", from), ("@skip", skip), ("@count", (long)count));
            return rows.Select((row, index) => new LeaderboardRow(row.PlayerId, row.DisplayName, row.Value, start + index)).ToList();
        }, cancellationToken);

    /// <summary>
    /// The window of <paramref name="count"/> entries centred on the player, sliding to stay full near either end;
    /// empty when the player has no entry. A few short statements, each a few ranges of an index and compiled once per
    /// connection: the player's entry (all an empty board costs); its position and the nearest entries on each side
    /// (one round trip on PostgreSQL); the names of the window's rows only.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAroundAsync(string statistic, long version, string playerId, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LeaderboardRow>>(async session =>
        {
            var own = await session.QueryAsync(
                "SELECT value, updated_at FROM statistics WHERE name = @n AND version = @v AND player_id = @p",
                r => (Value: r.GetInt64(0), UpdatedAt: r.GetInt64(1)), ("@n", statistic), ("@v", version), ("@p", playerId));
            if (own.Count == 0) return [];
            var (value, updatedAt) = own[0];
            var args = new (string, object?)[] { ("@n", statistic), ("@v", version), ("@p", playerId), ("@x", value), ("@t", updatedAt) };
            (string, object?)[] limited = [.. args, ("@limit", (long)count - 1)];
            var position = 0L;
            var above = new List<(string PlayerId, long Value)>(count);
            var below = new List<(string PlayerId, long Value)>(count);
            await session.ReadEachAsync(
                (PositionSql, args, r => position = Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)),
                (AheadSql, limited, r => above.Add((r.GetString(0), r.GetInt64(1)))),
                (BehindSql, limited, r => below.Add((r.GetString(0), r.GetInt64(1)))));
            var takeAbove = Math.Min(above.Count, Math.Max((count - 1) / 2, count - 1 - below.Count));
            var takeBelow = Math.Min(below.Count, count - 1 - takeAbove);
            var window = new List<(string PlayerId, long Value, long Position)>(count);
            for (var index = takeAbove - 1; index >= 0; index--) window.Add((above[index].PlayerId, above[index].Value, position - 1 - index));
            window.Add((playerId, value, position));
            for (var index = 0; index < takeBelow; index++) window.Add((below[index].PlayerId, below[index].Value, position + 1 + index));
            var names = await NamesAsync(session, window.Select(w => w.PlayerId).ToList());
            return window.Select(w => new LeaderboardRow(w.PlayerId, names.GetValueOrDefault(w.PlayerId), w.Value, (int)w.Position)).ToList();
        }, cancellationToken);

    /// <summary>
    /// The position of the entry (@x, @t, @p): the entries of higher values, from the bands, then the entries of the
    /// same value that reached it earlier, or at the same time with a lower id.
    /// </summary>
    private static readonly string PositionSql = $"""
        SELECT {StatisticBands.EntriesAboveSql("@x")}
            + (SELECT COUNT(*) FROM statistics o WHERE o.name = @n AND o.version = @v AND o.value = @x AND (o.updated_at, o.player_id) < (@t, @p))
        """;

    /// <summary>
    /// Up to @limit entries next to the entry (@x, @t, @p), nearest first: those ahead of it, or those behind. One range
    /// of the index read from the player's value and stopped at the limit; it starts at the player's value, so it steps
    /// over the ties on the other side of the player first (a cost of the ties, as for the position). Each side is a
    /// statement of its own: SQLite runs the two as one compound statement at about twice their separate cost.
    /// </summary>
    private const string AheadSql = """
        SELECT s.player_id, s.value FROM statistics s WHERE s.name = @n AND s.version = @v
            AND s.value >= @x AND (s.value > @x OR (s.updated_at, s.player_id) < (@t, @p))
        ORDER BY s.value, s.updated_at DESC, s.player_id DESC LIMIT @limit
        """;

    private const string BehindSql = """
        SELECT s.player_id, s.value FROM statistics s WHERE s.name = @n AND s.version = @v
            AND s.value <= @x AND (s.value < @x OR (s.updated_at, s.player_id) > (@t, @p))
        ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT @limit
        """;

    /// <summary>The display names of a few players, by id (one statement text per number of players).</summary>
    private static async Task<Dictionary<string, string?>> NamesAsync(DbSession session, List<string> playerIds)
    {
        var names = new Dictionary<string, string?>(playerIds.Count, StringComparer.Ordinal);
        var list = string.Join(", ", playerIds.Select((_, i) => $"@i{i}"));
        var rows = await session.QueryAsync($"SELECT id, display_name FROM players WHERE id IN ({list})",
            r => (Id: r.GetString(0), Name: r.GetStringOrNull(1)), [.. playerIds.Select((id, i) => ($"@i{i}", (object?)id))]);
        foreach (var (id, name) in rows) names[id] = name;
        return names;
    }

    private const string SelectBoard = $"SELECT {BoardColumns}";

    private static LeaderboardRow ReadEntry(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetStringOrNull(1), r.GetInt64(2), 0);

    public Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<InventoryItem>>(async session => await session.QueryAsync(
            "SELECT instance_id, item_id, item_class, granted_at FROM inventory WHERE player_id = @p ORDER BY granted_at, instance_id",
            r => new InventoryItem(r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3)),
            ("@p", playerId)), cancellationToken);
}
