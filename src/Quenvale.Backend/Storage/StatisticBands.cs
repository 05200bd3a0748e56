namespace Quenvale.Backend.Storage;

/// <summary>
/// How many entries of a board hold each range of values, kept in <c>statistic_bands</c> in the same transaction
/// as every score, so a position is a sum of a few counts instead of a walk over every better entry. Level 0 counts
/// each value; a band of level k holds the values v with v / 16^k equal to its number, so it is the sum of sixteen
/// bands of level k - 1. Eight levels cover every non-negative 32-bit value, the top one in at most eight bands.
/// The entries above a value are, on each level below the top, the bands after the value's own band inside the
/// same band of the next level (at most fifteen), and on the top level every band after its own: never more than
/// 113 counts, however many entries the board holds.
/// </summary>
internal static class StatisticBands
{
    public const int Levels = 8;
    public const int FanOut = 16;

    /// <summary>Values per band of <paramref name="level"/>: 16^level.</summary>
    public static long Width(int level) => 1L << (4 * level);

    /// <summary>
    /// An SQL expression of the number of entries whose value is above the value expression <paramref name="value"/>
    /// on the board of the parameters @n and @v: one range of the band key per level, read only on the levels where
    /// the board's best value <paramref name="top"/> lies in a higher band than the value's own. On every other level
    /// no entry can lie in a band above the value's, so that level adds nothing: a board whose values stay below 16^k
    /// reads no level from k up, and the best entries read fewer levels still.
    /// </summary>
    public static string EntriesAboveSql(string value, string top) => string.Join(" + ", Enumerable.Range(0, Levels).Select(level =>
    {
        var upper = level < Levels - 1 ? $" AND b.band < ({value} / {Width(level + 1)} + 1) * {FanOut}" : "";
        return $"CASE WHEN {top} / {Width(level)} > {value} / {Width(level)} THEN " +
               "COALESCE((SELECT SUM(b.entries) FROM statistic_bands b WHERE b.name = @n AND b.version = @v " +
               $"AND b.level = {level} AND b.band > {value} / {Width(level)}{upper}), 0) ELSE 0 END";
    }));

    /// <summary>
    /// The changes to the bands when an entry moves from <paramref name="from"/> (null for a new entry) to
    /// <paramref name="to"/>: one count fewer in each old band and one more in each new one, on the levels where the
    /// two differ, in key order (so concurrent writers lock shared bands in the same order and never deadlock).
    /// </summary>
    public static List<(int Level, long Band, long Delta)> Moves(long? from, long to)
    {
        var moves = new List<(int Level, long Band, long Delta)>(2 * Levels);
        for (var level = 0; level < Levels; level++)
        {
            var width = Width(level);
            var band = to / width;
            if (from is { } old)
            {
                var oldBand = old / width;
                if (oldBand == band) continue;
                moves.Add((level, oldBand, -1));
            }
            moves.Add((level, band, 1));
        }
        moves.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Band.CompareTo(b.Band));
        return moves;
    }

    /// <summary>
    /// Applies <paramref name="moves"/> in one statement. The rows of old bands exist (the entry was counted there), so
    /// a negative change only ever updates; that is also why the table has no CHECK on its counts: a check would refuse
    /// the proposed row of the insert before the conflict turns it into an update.
    /// </summary>
    public static Task ApplyAsync(DbSession session, string statistic, long version, List<(int Level, long Band, long Delta)> moves)
    {
        if (moves.Count == 0) return Task.CompletedTask;
        var rows = string.Join(", ", moves.Select((_, i) => $"(@n, @v, @l{i}, @b{i}, @d{i})"));
        var args = new List<(string, object?)>(2 + 3 * moves.Count) { ("@n", statistic), ("@v", version) };
        for (var i = 0; i < moves.Count; i++)
        {
            args.Add(($"@l{i}", (long)moves[i].Level));
            args.Add(($"@b{i}", moves[i].Band));
            args.Add(($"@d{i}", moves[i].Delta));
        }
        return session.ExecuteAsync(
            $"INSERT INTO statistic_bands (name, version, level, band, entries) VALUES {rows} " +
            "ON CONFLICT (name, version, level, band) DO UPDATE SET entries = statistic_bands.entries + excluded.entries",
            [.. args]);
    }

    /// <summary>
    /// Finds the value holding the entry at 0-based <paramref name="position"/>, top level down: on each level the
    /// bands inside the band found above, best first, until the counts passed exceed the position. Returns the value
    /// and how many of its own entries come before that position, or null when the board is shorter.
    /// </summary>
    public static async Task<(long Value, long Skip)?> SeekAsync(DbSession session, string statistic, long version, long position)
    {
        var remaining = position;
        long? parent = null;
        for (var level = Levels - 1; level >= 0; level--)
        {
            // The top level is read whole; every other only inside the band chosen above it.
            var bands = parent is { } within
                ? await session.QueryAsync(
                    "SELECT band, entries FROM statistic_bands WHERE name = @n AND version = @v AND level = @l AND band >= @lo AND band < @hi ORDER BY band DESC",
                    ReadBand, ("@n", statistic), ("@v", version), ("@l", (long)level), ("@lo", within * FanOut), ("@hi", (within + 1) * FanOut))
                : await session.QueryAsync(
                    "SELECT band, entries FROM statistic_bands WHERE name = @n AND version = @v AND level = @l ORDER BY band DESC",
                    ReadBand, ("@n", statistic), ("@v", version), ("@l", (long)level));
            long? found = null;
            foreach (var (band, entries) in bands)
            {
                if (remaining < entries)
                {
                    found = band;
                    break;
                }
                remaining -= entries;
            }
            if (found is null) return null;
            parent = found;
        }
        return (parent!.Value, remaining);
    }

    private static (long Band, long Entries) ReadBand(System.Data.Common.DbDataReader r) => (r.GetInt64(0), r.GetInt64(1));
}
