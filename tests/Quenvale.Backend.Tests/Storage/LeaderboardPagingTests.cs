/*
 * Checks leaderboard paging and the value bands behind it against answers computed in memory. The
 * first test writes scores around band edges and compares pages and windows with a plain sort of
 * the same entries. The second lets 24 players write at once, then recounts the bands from the
 * stored scores and compares each player's window with the sorted final scores. Each test runs
 * once per database kind, on its own store.
 */
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Storage;

/// <summary>Pages found through the value bands, and the bands kept exact by concurrent score writes, on both databases.</summary>
public sealed class LeaderboardPagingTests
{
    private const string Board = "Daily";
    private const long Version = 7;

    /// <summary>Values on both sides of the edges of bands of several levels (16, 256, 4096, 65536, 16^5 values), with ties.</summary>
    private static readonly long[] EdgeValues = [0, 0, 1, 15, 16, 16, 17, 255, 256, 257, 4095, 4096, 4096, 65535, 65536, 1_048_575, 1_048_576, 9_999_999];

    private static async Task<string> PlayerAsync(IBackendStore store, string customId)
    {
        var login = await store.LoginAsync(customId, true, Accounts.Secrets.NewPlayerId(), Accounts.Secrets.Hash(customId), 1, 1000);
        return login!.Player.Id;
    }

    /// <summary>
    /// The expected order: higher value, then earlier time, then id. Ids compare ordinally, so the
    /// result does not depend on the machine's culture.
    /// </summary>
    private static List<string> Ranked(IEnumerable<(string Id, long Value, long Time)> entries) =>
        entries.OrderByDescending(e => e.Value).ThenBy(e => e.Time).ThenBy(e => e.Id, StringComparer.Ordinal).Select(e => e.Id).ToList();

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task A_page_or_window_at_any_position_matches_the_ranked_board_across_band_edges_and_past_the_end(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var entries = new List<(string Id, long Value, long Time)>();
        for (var i = 0; i < EdgeValues.Length; i++)
        {
            var id = await PlayerAsync(store, $"edge{i}");
            // Every third entry ties on the time with the one before it, so ties fall back to the id.
            var time = 100 + i - i % 3 / 2;
            // Entries 4 and 5 both hold 16 at time 104 (100 + 4 - 0 and 100 + 5 - 1), so only the
            // id separates them; the two zeros, at 100 and 101, are separated by time.
            await store.UpdateStatisticsAsync(id, [new StatisticWrite(Board, Version, EdgeValues[i], Aggregation.Max)], 10_000_000, time);
            entries.Add((id, EdgeValues[i], time));
        }
        var ranked = Ranked(entries);

        // With 18 entries, starts 18 to 20 lie past the end and must give empty pages, and a count
        // of 100 must stop at the last entry.
        foreach (var count in new[] { 1, 3, 100 })
            for (var start = 0; start <= ranked.Count + 2; start++)
            {
                var page = await store.LeaderboardAsync(Board, Version, start, count);
                Assert.Equal(ranked.Select((id, at) => (id, at)).Skip(start).Take(count), page.Select(r => (r.PlayerId, r.Position)));
            }
        Assert.Empty(await store.LeaderboardAsync(Board, Version + 1, 5, 10));
        // A position counts the same bands: every window, the best entry's included.
        foreach (var (id, position) in ranked.Select((id, position) => (id, position)))
        {
            // A window of 3 starts one place above the player but stays inside the board: position
            // 0 starts at 0, and position 17 starts at 15, not 16.
            var start = Math.Max(0, Math.Min(position - 1, ranked.Count - 3));
            Assert.Equal(ranked.Select((other, at) => (other, at)).Skip(start).Take(3),
                (await store.LeaderboardAroundAsync(Board, Version, id, 3)).Select(r => (r.PlayerId, r.Position)));
        }
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Concurrent_score_writes_keep_the_bands_exact_and_every_window_ranked(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var players = new List<string>();
        for (var i = 0; i < 24; i++) players.Add(await PlayerAsync(store, $"racer{i}"));

        // Every player raises their score several times across band edges while the others do the same; a
        // "Last" board also moves scores down. Each player's writes run in order, the players all at once.
        var last = new Dictionary<string, (long Value, long Time)>();
        await Task.WhenAll(players.Select((id, i) => Task.Run(async () =>
        {
            for (var step = 0; step < 5; step++)
            {
                // The largest value is 23 * 37 + 4 * 4000 = 16851, so the remainder never wraps
                // and each player's values rise step by step: player 1 writes 37, 4037, 8037,
                // 12037 and 16037, while Weekly falls from 69963 to 53963.
                var value = (i * 37 + step * 4_000) % 70_000;
                var time = 1_000 + step * 10 + i % 4;
                await store.UpdateStatisticsAsync(id,
                    [new StatisticWrite(Board, Version, value, Aggregation.Max), new StatisticWrite("Weekly", Version, 70_000 - value, Aggregation.Last)],
                    10_000_000, time);
                // As the values rise, the last step's value and time are the ones that stand on
                // the Max board. The lock is needed because the players' tasks share one
                // Dictionary.
                if (step == 4) lock (last) last[id] = (value, time);
            }
        })));

        foreach (var statistic in new[] { Board, "Weekly" })
        {
            // Bands with zero entries are left out, as the recount below has no groups for empty
            // bands.
            var stored = await store.Database.ReadAsync(s => s.QueryAsync(
                "SELECT level, band, entries FROM statistic_bands WHERE name = @n AND version = @v AND entries <> 0 ORDER BY level, band",
                r => (Level: r.GetInt64(0), Band: r.GetInt64(1), Entries: r.GetInt64(2)), ("@n", statistic), ("@v", Version)));
            var values = await store.Database.ReadAsync(s => s.QueryAsync(
                "SELECT value FROM statistics WHERE name = @n AND version = @v", r => r.GetInt64(0), ("@n", statistic), ("@v", Version)));
            // Integer division gives the band: at a width of 256, the value 4037 falls in band 15.
            // Both sides are sorted by level and band because the comparison is by sequence.
            var recounted = Enumerable.Range(0, StatisticBands.Levels)
                .SelectMany(level => values.GroupBy(v => v / StatisticBands.Width(level)).Select(g => (Level: (long)level, Band: g.Key, Entries: (long)g.Count())))
                .OrderBy(b => b.Level).ThenBy(b => b.Band);
            Assert.Equal(recounted, stored);
        }

        var ranked = Ranked(last.Select(e => (e.Key, e.Value.Value, e.Value.Time)));
        foreach (var (id, position) in ranked.Select((id, position) => (id, position)))
        {
            var window = await store.LeaderboardAroundAsync(Board, Version, id, 5);
            // A window of 5 has two places above the player, held within the 24 entries: position
            // 23 starts at 19, not 21.
            var start = Math.Max(0, Math.Min(position - 2, ranked.Count - 5));
            Assert.Equal(ranked.Select((other, at) => (other, at)).Skip(start).Take(5), window.Select(r => (r.PlayerId, r.Position)));
        }
    }
}
