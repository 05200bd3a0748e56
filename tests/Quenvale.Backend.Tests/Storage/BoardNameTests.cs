/*
 * Checks that leaderboard rows show the player's current display name whichever way name and score
 * arrive: score first, rename first, both at once, or rows stored before entries held names. Each
 * test runs once per database kind that StoreFactory lists, on a store of its own, and reads the
 * result through the leaderboard page and, in two of the tests, the window around a player. Ranks
 * are checked along with names, as higher values come first and the earlier time wins a tie.
 */
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Storage;

/// <summary>Board entries carry their player's display name: kept in step with renames, and filled in for boards an older build wrote.</summary>
public sealed class BoardNameTests
{
    /// <summary>
    /// Logs in with a custom id not seen before, which creates the player, and returns the
    /// generated player id that the boards report.
    /// </summary>
    private static async Task<string> PlayerAsync(IBackendStore store, string customId)
    {
        var login = await store.LoginAsync(customId, true, Accounts.Secrets.NewPlayerId(), Accounts.Secrets.Hash(customId), 1, 1000);
        return login!.Player.Id;
    }

    /// <summary>
    /// Writes one score with Max aggregation, so a lower value would not replace a higher one; time
    /// is what ranks equal values.
    /// </summary>
    private static Task ScoreAsync(IBackendStore store, string player, string statistic, long version, long value, long time) =>
        store.UpdateStatisticsAsync(player, [new StatisticWrite(statistic, version, value, Aggregation.Max)], 10_000_000, time);

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task A_rename_shows_at_once_on_every_board_of_the_player_and_later_entries_take_the_new_name(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var (a, b, c) = (await PlayerAsync(store, "a"), await PlayerAsync(store, "b"), await PlayerAsync(store, "c"));
        // Only a and b are named before they score. The entry of c starts without a name, so its
        // later rename has to fill one in rather than replace one.
        Assert.True(await store.SetDisplayNameAsync(a, "Old A", "OLD A"));
        Assert.True(await store.SetDisplayNameAsync(b, "Bee", "BEE"));
        await ScoreAsync(store, a, "Daily", 7, 50, 10);
        await ScoreAsync(store, b, "Daily", 7, 60, 11);
        await ScoreAsync(store, c, "Daily", 7, 40, 12);
        // A second period of the same statistic: the rename must reach the player's entries in
        // each period, not just one.
        await ScoreAsync(store, a, "Daily", 8, 10, 13);

        Assert.True(await store.SetDisplayNameAsync(a, "New A", "NEW A"));
        Assert.True(await store.SetDisplayNameAsync(c, "Sea", "SEA"));
        // Written after the rename, on a board where a had no entry, so the name has to be picked
        // up by the score write itself.
        await ScoreAsync(store, a, "Weekly", 7, 5, 14);

        Assert.Equal([(b, "Bee", 0), (a, "New A", 1), (c, "Sea", 2)],
            (await store.LeaderboardAroundAsync("Daily", 7, a, 3)).Select(r => (r.PlayerId, r.DisplayName, r.Position)));
        Assert.Equal([(b, "Bee", 0), (a, "New A", 1), (c, "Sea", 2)],
            (await store.LeaderboardAsync("Daily", 7, 0, 10)).Select(r => (r.PlayerId, r.DisplayName, r.Position)));
        Assert.Equal([(a, "New A")], (await store.LeaderboardAroundAsync("Daily", 8, a, 5)).Select(r => (r.PlayerId, r.DisplayName)));
        Assert.Equal([(a, "New A")], (await store.LeaderboardAsync("Weekly", 7, 0, 5)).Select(r => (r.PlayerId, r.DisplayName)));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task A_rename_racing_a_players_first_scores_leaves_every_entry_with_the_name_that_stayed(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var players = new List<string>();
        for (var i = 0; i < 16; i++) players.Add(await PlayerAsync(store, $"racer{i}"));

        // Each player's first scores on two boards and a rename run at the same time.
        await Task.WhenAll(players.SelectMany((id, i) => new[]
        {
            Task.Run(() => store.UpdateStatisticsAsync(id,
                [new StatisticWrite("Daily", 7, i, Aggregation.Max), new StatisticWrite("Weekly", 7, i, Aggregation.Max)], 10_000_000, 100)),
            Task.Run(() => store.SetDisplayNameAsync(id, $"Racer {i}", $"RACER {i}")),
        }));

        // Whichever write came first, the name must be there: a score after the rename takes the
        // new name, and a rename after the score updates the entry. A missing name on either board
        // means the two writes passed each other unseen.
        foreach (var statistic in new[] { "Daily", "Weekly" })
        {
            var board = await store.LeaderboardAsync(statistic, 7, 0, 100);
            // Player i scored i, so the values are distinct and the board runs from racer 15 down
            // to racer 0, the reverse of creation order.
            Assert.Equal(players.Select((id, i) => (id, $"Racer {i}")).Reverse(), board.Select(r => (r.PlayerId, r.DisplayName!)));
        }
    }

    /// <summary>The migrations of the last build whose entries carried no names (later steps keep being appended).</summary>
    private const int StepsBeforeNamedEntries = 9;

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Boards_written_by_the_build_before_names_moved_onto_entries_keep_their_ranks_and_names(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind, migrateThrough: StepsBeforeNamedEntries);
        var store = factory.Store;
        // The older build's rows: entries without names, names on the players only, bands beside the entries.
        var values = new long[] { 30, 10, 30, 20, 40 };
        // Plain SQL is used because the schema stops at the older step here, while the store's own
        // methods write entries with names.
        await store.Database.WriteAsync(async session =>
        {
            for (var i = 0; i < values.Length; i++)
            {
                await session.ExecuteAsync("INSERT INTO players (id, custom_id, display_name, created_at) VALUES (@p, @c, @d, 0)",
                    ("@p", $"old{i}"), ("@c", $"device{i}"), ("@d", i == 1 ? null : $"Old {i}"));
                await session.ExecuteAsync("INSERT INTO statistics (name, version, player_id, value, updated_at) VALUES ('Daily', 7, @p, @x, @t)",
                    ("@p", $"old{i}"), ("@x", values[i]), ("@t", 100L + i));
                // Pages and positions are counted through the bands, so each inserted entry must
                // be added to them too; from null means the player had no earlier value.
                await StatisticBands.ApplyAsync(session, "Daily", 7, StatisticBands.Moves(from: null, to: values[i]));
            }
            return 0;
        });

        // Applies the steps after the ninth, which must carry the names over to the entries
        // already stored.
        await Migrations.ApplyAsync(store.Database, 0, CancellationToken.None);

        (string, string?, int)[] ranked = [("old4", "Old 4", 0), ("old0", "Old 0", 1), ("old2", "Old 2", 2), ("old3", "Old 3", 3), ("old1", null, 4)];
        // The value 40 leads; old0 and old2 both have 30 and rank by their times, 100 and 102;
        // then come 20 and 10. The player without a name stays on the board with null.
        Assert.Equal(ranked, (await store.LeaderboardAsync("Daily", 7, 0, 10)).Select(r => (r.PlayerId, r.DisplayName, r.Position)));
        Assert.Equal(ranked[1..4], (await store.LeaderboardAroundAsync("Daily", 7, "old2", 3)).Select(r => (r.PlayerId, r.DisplayName, r.Position)));
        // Writes and renames go on as before on the rebuilt board.
        await ScoreAsync(store, "old1", "Daily", 7, 35, 200);
        // The score of 35 lifts old1 from last place to position 1, between 40 and 30, which works
        // only if its old band is left and the new one entered.
        Assert.True(await store.SetDisplayNameAsync("old1", "Named", "NAMED"));
        Assert.Equal([("old4", "Old 4", 0), ("old1", "Named", 1), ("old0", "Old 0", 2)],
            (await store.LeaderboardAroundAsync("Daily", 7, "old4", 3)).Select(r => (r.PlayerId, r.DisplayName, r.Position)));
    }
}
