using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    // One ranking for every query: best value first, then whoever reached it first, then the id. Every
    // read walks the index statistics_by_rank (name, version, value DESC, updated_at, player_id, display_name): a
    // page is a range of it, names included, and a player's position is the number of entries ahead of theirs, so
    // no read ranks the whole board or looks a name up. Those entries are counted from statistic_bands (see
    // StatisticBands), written in the same transaction as the entry, plus the entries tied with the player's value
    // that reached it first. Each entry carries its player's display name: a new entry copies it, and a rename
    // rewrites it on every entry of the player (SetDisplayNameAsync) in the rename's own transaction.
    private const string BoardColumns = "s.player_id, s.display_name, s.value";
    private const string BoardFrom = "FROM statistics s WHERE s.name = @n AND s.version = @v";
    public Task UpdateStatisticsAsync(string playerId, IReadOnlyList<StatisticWrite> writes, long maxValue, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            // Share-locked on PostgreSQL: a rename waits for this transaction, so it also renames an entry made here,
            // and an entry made after a rename copies the new name.
            var displayName = await session.ScalarAsync<string>(
                $"SELECT display_name FROM players WHERE id = @p{session.Dialect.ForShare}", ("@p", playerId));
            foreach (var write in writes)
            {
                var value = Math.Clamp(write.Value, 0, maxValue);
                if (write.EnrolledOnly && !await IsEnrolledAsync(session, playerId, write.Name, write.Version)) continue;
                var inserted = await session.ExecuteAsync(
                    """
                    INSERT INTO statistics (name, version, player_id, value, updated_at, display_name) VALUES (@n, @v, @p, @x, @t, @d)
                    ON CONFLICT (name, version, player_id) DO NOTHING
                    """,
                    ("@n", write.Name), ("@v", write.Version), ("@p", playerId), ("@x", value), ("@t", now), ("@d", displayName));
                if (inserted == 1)
                {
                    await StatisticBands.ApplyAsync(session, write.Name, write.Version, StatisticBands.Moves(from: null, to: value));
                    continue;
                }
                var stored = await session.ScalarAsync<long>(
                    $"SELECT value FROM statistics WHERE player_id = @p AND name = @n AND version = @v{session.ForUpdate}",
                    ("@n", write.Name), ("@v", write.Version), ("@p", playerId));
                var combined = write.Aggregation switch
                {
                    Aggregation.Max => Math.Max(stored, value),
                    Aggregation.Sum => Math.Min(stored + value, maxValue),
                    _ => value,
                };
                if (combined == stored) continue;
                await session.ExecuteAsync(
                    "UPDATE statistics SET value = @x, updated_at = @t WHERE player_id = @p AND name = @n AND version = @v",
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
    /// empty when the player has no entry. One statement (<see cref="AroundSql"/>), compiled once per connection: on an
    /// empty board it ends after the player's key lookup, on a real one it adds the position and two short ranges of
    /// the rank index, which carry the names. It reads each side's share of the window only; when one side is
    /// short (the player is among the first or last few) and the other is full, it reads again with the whole window
    /// on each side, in the same read.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAroundAsync(string statistic, long version, string playerId, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LeaderboardRow>>(async session =>
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
            var (ahead, behind) = ((count - 1) / 2, count - 1 - (count - 1) / 2);
            var rows = await AroundRowsAsync(session, statistic, version, playerId, ahead, behind);
            if (rows is null) return [];
            if ((rows.Above.Count < ahead && rows.Below.Count == behind && behind < count - 1)
                || (rows.Below.Count < behind && rows.Above.Count == ahead && ahead < count - 1))
                rows = await AroundRowsAsync(session, statistic, version, playerId, count - 1, count - 1);
            if (rows is null) return [];
            var takeAbove = Math.Min(rows.Above.Count, Math.Max((count - 1) / 2, count - 1 - rows.Below.Count));
            var takeBelow = Math.Min(rows.Below.Count, count - 1 - takeAbove);
            var window = new List<LeaderboardRow>(takeAbove + 1 + takeBelow);
            for (var index = takeAbove - 1; index >= 0; index--)
                window.Add(rows.Above[index] with { Position = rows.Own.Position - 1 - index });
            window.Add(rows.Own);
            for (var index = 0; index < takeBelow; index++)
                window.Add(rows.Below[index] with { Position = rows.Own.Position + 1 + index });
            return window;
        }, cancellationToken);

    /// <summary>The rows of <see cref="AroundSql"/>: the player's entry with its position, and the entries on each side, nearest first.</summary>
    private sealed record AroundRows(LeaderboardRow Own, List<LeaderboardRow> Above, List<LeaderboardRow> Below);

    private async Task<AroundRows?> AroundRowsAsync(DbSession session, string statistic, long version, string playerId, int ahead, int behind)
    {
        LeaderboardRow? own = null;
        var (above, below) = (new List<LeaderboardRow>(ahead), new List<LeaderboardRow>(behind));
        await session.QueryAsync(AroundSql(ahead, behind), r =>
        {
            var side = r.GetInt64(0);
            var row = new LeaderboardRow(r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3), 0);
            if (side < 0) above.Add(row);
            else if (side > 0) below.Add(row);
            else own = row with { Position = (int)Convert.ToInt64(r.GetValue(4), System.Globalization.CultureInfo.InvariantCulture) };
            return side;
        }, ("@n", statistic), ("@v", version), ("@p", playerId));
        return own is null ? null : new AroundRows(own, above, below);
    }

    /// <summary>
    /// The player's entry and up to <paramref name="ahead"/> entries ahead of it and <paramref name="behind"/> behind
    /// it, nearest first, with their names; each row is marked 0 (the player: its position in the last column), -1
    /// (ahead) or 1 (behind), and there are no rows when the player has no entry. The player's position is the
    /// entries of higher values, from the bands, plus the entries of the same value that reached it earlier, or at
    /// the same time with a lower id. Each side is one range of the rank index read from the player's value and
    /// stopped at its limit; it starts at the player's value, so it steps over the ties on the other side of the
    /// player first (a cost of the ties, as for the position). The player's entry is read once (MATERIALIZED), with
    /// the board's best value beside it (which band levels the position reads), and its value by scalar subqueries
    /// rather than a join: SQLite cannot then tell that the entry is a single row, and would sort a whole board
    /// instead of reading the index in order. The limits are written into the text as numbers (the store's own
    /// counts, not outside input): PostgreSQL's plan kept for a prepared statement assumes a tenth of the board for a
    /// limit given as a parameter, where a known limit of a few rows reads them in one short index range. Each pair
    /// of limits' text is made once per store.
    /// </summary>
    private string AroundSql(int ahead, int behind) =>
        _aroundStatements.GetOrAdd((ahead, behind), static limits => string.Concat(
            AroundHead, " ", limits.Ahead.ToString(System.Globalization.CultureInfo.InvariantCulture),
            AroundMiddle, " ", limits.Behind.ToString(System.Globalization.CultureInfo.InvariantCulture), ") behind"));

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int Ahead, int Behind), string> _aroundStatements = new();

    /// <summary>The statement up to the first limit.</summary>
    private static readonly string AroundHead = $"""
        WITH me AS MATERIALIZED (
            SELECT value, updated_at, display_name, {BoardTop} AS top FROM statistics WHERE player_id = @p AND name = @n AND version = @v)
        SELECT 0, @p, m.display_name, m.value, {StatisticBands.EntriesAboveSql("m.value", "m.top")}
                + (SELECT COUNT(*) FROM statistics o WHERE o.name = @n AND o.version = @v AND o.value = m.value
                    AND (o.updated_at, o.player_id) < (m.updated_at, @p))
            FROM me m
        UNION ALL
        SELECT * FROM (
            SELECT -1, s.player_id, s.display_name, s.value, 0 FROM statistics s
            WHERE s.name = @n AND s.version = @v AND s.value >= {OwnValue}
                AND (s.value > {OwnValue} OR (s.updated_at, s.player_id) < ({OwnTime}, @p))
            ORDER BY s.value, s.updated_at DESC, s.player_id DESC LIMIT
        """;

    /// <summary>The statement from the first limit to the second.</summary>
    private static readonly string AroundMiddle = $"""
        ) ahead
        UNION ALL
        SELECT * FROM (
            SELECT 1, s.player_id, s.display_name, s.value, 0 FROM statistics s
            WHERE s.name = @n AND s.version = @v AND s.value <= {OwnValue}
                AND (s.value < {OwnValue} OR (s.updated_at, s.player_id) > ({OwnTime}, @p))
            ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT
        """;

    private const string OwnValue = "(SELECT value FROM me)";
    private const string OwnTime = "(SELECT updated_at FROM me)";

    /// <summary>The board's best value: the first entry of its range of the rank index (read beside the player's entry, so once).</summary>
    private const string BoardTop = "(SELECT t.value FROM statistics t WHERE t.name = @n AND t.version = @v ORDER BY t.value DESC LIMIT 1)";

    private const string SelectBoard = $"SELECT {BoardColumns}";

    private static LeaderboardRow ReadEntry(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetStringOrNull(1), r.GetInt64(2), 0);

    public Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<InventoryItem>>(async session => await session.QueryAsync(
            "SELECT instance_id, item_id, item_class, granted_at FROM inventory WHERE player_id = @p ORDER BY granted_at, instance_id",
            r => new InventoryItem(r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3)),
            ("@p", playerId)), cancellationToken);
}
