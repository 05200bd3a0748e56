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
    /// empty when the player has no entry. One statement (<see cref="AroundSql"/>), compiled once per connection: on an
    /// empty board it ends after the player's key lookup, on a real one it adds the position and two short ranges of
    /// the rank index. Where a statement costs a round trip (PostgreSQL) the ranges are joined to the players' names
    /// in it; on SQLite a second statement reads the names of the window's rows only, about half as many.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAroundAsync(string statistic, long version, string playerId, int count, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LeaderboardRow>>(async session =>
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
            var joinNames = session.Dialect.StatementCostsRoundTrip;
            var rows = await session.QueryAsync(AroundSql(count - 1, joinNames),
                r => (Side: r.GetInt64(0), PlayerId: r.GetString(1), Name: r.GetStringOrNull(2), Value: r.GetInt64(3),
                    Position: Convert.ToInt64(r.GetValue(4), System.Globalization.CultureInfo.InvariantCulture)),
                ("@n", statistic), ("@v", version), ("@p", playerId));
            if (rows.Count == 0) return [];
            var own = rows.Find(row => row.Side == 0);
            var above = rows.Where(row => row.Side < 0).ToList();
            var below = rows.Where(row => row.Side > 0).ToList();
            var takeAbove = Math.Min(above.Count, Math.Max((count - 1) / 2, count - 1 - below.Count));
            var takeBelow = Math.Min(below.Count, count - 1 - takeAbove);
            var window = new List<LeaderboardRow>(count);
            for (var index = takeAbove - 1; index >= 0; index--)
                window.Add(new LeaderboardRow(above[index].PlayerId, above[index].Name, above[index].Value, (int)(own.Position - 1 - index)));
            window.Add(new LeaderboardRow(playerId, own.Name, own.Value, (int)own.Position));
            for (var index = 0; index < takeBelow; index++)
                window.Add(new LeaderboardRow(below[index].PlayerId, below[index].Name, below[index].Value, (int)(own.Position + 1 + index)));
            if (joinNames) return window;
            var names = await NamesAsync(session, window);
            return window.Select(row => row with { DisplayName = names.GetValueOrDefault(row.PlayerId) }).ToList();
        }, cancellationToken);

    /// <summary>The display names of a few players, by id (one statement text per number of players).</summary>
    private static async Task<Dictionary<string, string?>> NamesAsync(DbSession session, List<LeaderboardRow> rows)
    {
        var names = new Dictionary<string, string?>(rows.Count, StringComparer.Ordinal);
        var list = string.Join(", ", rows.Select((_, i) => $"@i{i}"));
        var found = await session.QueryAsync($"SELECT id, display_name FROM players WHERE id IN ({list})",
            r => (Id: r.GetString(0), Name: r.GetStringOrNull(1)), [.. rows.Select((row, i) => ($"@i{i}", (object?)row.PlayerId))]);
        foreach (var (id, name) in found) names[id] = name;
        return names;
    }

    /// <summary>
    /// The player's entry and up to <paramref name="limit"/> entries on each side of it, nearest first, with their
    /// names when <paramref name="names"/> (otherwise NULL); each row is marked 0 (the player: its position in the last
    /// column), -1 (ahead) or 1 (behind), and there are no rows when the player has no entry. The player's position is
    /// the entries of higher values, from the bands, plus the entries of the same value that reached it earlier, or at
    /// the same time with a lower id. Each side is one range of the rank index read from the player's value and
    /// stopped at the limit; it starts at the player's value, so it steps over the ties on the other side of the
    /// player first (a cost of the ties, as for the position). The player's value is read by scalar subqueries rather
    /// than a join: SQLite cannot then tell that the entry is a single row, and would sort a whole board instead of
    /// reading the index in order. The limit is written into the text as a number (it is the store's own count, not
    /// outside input): PostgreSQL's plan kept for a prepared statement assumes a tenth of the board for a limit given
    /// as a parameter, where a known limit of a few rows reads them in one short index range.
    /// </summary>
    private static string AroundSql(int limit, bool names)
    {
        var rows = " " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (head, middle) = names ? AroundWithNames : AroundWithoutNames;
        return string.Concat(head, rows, middle, rows, ") behind");
    }

    private static readonly (string Head, string Middle) AroundWithNames = AroundParts(names: true);
    private static readonly (string Head, string Middle) AroundWithoutNames = AroundParts(names: false);

    /// <summary>The statement up to the first limit, and from there to the second.</summary>
    private static (string Head, string Middle) AroundParts(bool names)
    {
        var name = names ? "p.display_name" : "NULL";
        var ownName = names ? " LEFT JOIN players p ON p.id = @p" : "";
        var sideName = names ? " JOIN players p ON p.id = s.player_id" : "";
        var head = $"""
            WITH me AS (SELECT value, updated_at FROM statistics WHERE name = @n AND version = @v AND player_id = @p)
            SELECT 0, @p, {name}, m.value, {StatisticBands.EntriesAboveSql("m.value")}
                    + (SELECT COUNT(*) FROM statistics o WHERE o.name = @n AND o.version = @v AND o.value = m.value
                        AND (o.updated_at, o.player_id) < (m.updated_at, @p))
                FROM me m{ownName}
            UNION ALL
            SELECT * FROM (
                SELECT -1, s.player_id, {name}, s.value, 0 FROM statistics s{sideName}
                WHERE s.name = @n AND s.version = @v AND s.value >= {OwnValue}
                    AND (s.value > {OwnValue} OR (s.updated_at, s.player_id) < ({OwnTime}, @p))
                ORDER BY s.value, s.updated_at DESC, s.player_id DESC LIMIT
            """;
        var middle = $"""
            ) ahead
            UNION ALL
            SELECT * FROM (
                SELECT 1, s.player_id, {name}, s.value, 0 FROM statistics s{sideName}
                WHERE s.name = @n AND s.version = @v AND s.value <= {OwnValue}
                    AND (s.value < {OwnValue} OR (s.updated_at, s.player_id) > ({OwnTime}, @p))
                ORDER BY s.value DESC, s.updated_at, s.player_id LIMIT
            """;
        return (head, middle);
    }

    private const string OwnValue = "(SELECT value FROM me)";
    private const string OwnTime = "(SELECT updated_at FROM me)";

    private const string SelectBoard = $"SELECT {BoardColumns}";

    private static LeaderboardRow ReadEntry(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetStringOrNull(1), r.GetInt64(2), 0);

    public Task<IReadOnlyList<InventoryItem>> InventoryAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<InventoryItem>>(async session => await session.QueryAsync(
            "SELECT instance_id, item_id, item_class, granted_at FROM inventory WHERE player_id = @p ORDER BY granted_at, instance_id",
            r => new InventoryItem(r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3)),
            ("@p", playerId)), cancellationToken);
}
