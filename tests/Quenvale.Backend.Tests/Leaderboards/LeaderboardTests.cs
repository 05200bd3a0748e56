/*
 * Plays scores into a test backend and reads the boards back through the client calls. Most tests
 * first use a helper that logs in one player per score and posts the scores in order, then compare
 * rows reduced to name, value and position. Time comes from the backend's settable clock, which
 * separates tied scores and carries a board across its reset. The remaining test posts scores that
 * must be refused.
 */
using System.Text.Json;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Leaderboards;

public sealed class LeaderboardTests
{
    /// <summary>
    /// The returned array follows the order of the scores: players[i] logged in as device-i, is
    /// named "Player i" and holds scores[i]. The statistic has to be writable by clients, because a
    /// refused post fails the assertion here, before the calling test goes on.
    /// </summary>
    private static async Task<PlayerSession[]> PlayersWithScoresAsync(TestBackend backend, string statistic, params int[] scores)
    {
        var players = new List<PlayerSession>();
        for (var i = 0; i < scores.Length; i++)
        {
            var player = await backend.Api.LoginAsync($"device-{i}");
            await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = $"Player {i}" }, player.Ticket);
            var posted = await backend.Api.PostAsync("UpdatePlayerStatistics",
                new { Statistics = new[] { new { StatisticName = statistic, Value = scores[i] } } }, player.Ticket);
            Assert.Equal(System.Net.HttpStatusCode.OK, posted.Status);
            // Gives each score its own time, so that ties have a defined order. With 300, 900, 300
            // the first 300 is two seconds older than the second and must rank above it.
            backend.Clock.Advance(TimeSpan.FromSeconds(1));
            players.Add(player);
        }
        return [.. players];
    }

    /// <summary>
    /// Evaluated lazily: the rows are read from the JSON when an assertion enumerates them, and a
    /// missing property throws there.
    /// </summary>
    private static IEnumerable<(string? Name, int Value, int Position)> Rows(JsonElement data) =>
        data.GetProperty("Leaderboard").EnumerateArray().Select(e =>
            (e.GetProperty("DisplayName").GetString(), e.GetProperty("StatValue").GetInt32(), e.GetProperty("Position").GetInt32()));

    [Fact]
    public async Task Positions_are_zero_based_best_first_and_ties_go_to_the_earlier_score()
    {
        await using var backend = await TestBackend.StartAsync();
        var players = await PlayersWithScoresAsync(backend, "PlayerScore", 300, 900, 300, 100, 500);

        var top = (await backend.Api.PostAsync("GetLeaderboard",
            new { StatisticName = "PlayerScore", StartPosition = 0, MaxResultsCount = 50, ProfileConstraints = new { ShowDisplayName = true } },
            players[0].Ticket)).Data;
        // Starts at position 3 of five players, so only two rows remain although ten are asked
        // for. Their positions stay those of the whole board and do not restart at zero.
        var page = (await backend.Api.PostAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 3, MaxResultsCount = 10 }, players[0].Ticket)).Data;

        Assert.Equal([("Player 1", 900, 0), ("Player 4", 500, 1), ("Player 0", 300, 2), ("Player 2", 300, 3), ("Player 3", 100, 4)], Rows(top));
        Assert.Equal(players[1].PlayFabId, top.GetProperty("Leaderboard")[0].GetProperty("PlayFabId").GetString());
        Assert.Equal("Player 1", top.GetProperty("Leaderboard")[0].GetProperty("Profile").GetProperty("DisplayName").GetString());
        Assert.Equal([("Player 2", 300, 3), ("Player 3", 100, 4)], Rows(page));
    }

    [Fact]
    public async Task A_high_score_only_rises()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = (await PlayersWithScoresAsync(backend, "PlayerScore", 500))[0];
        // Both ways of writing a score are tried with less than the standing 500: 200 through the
        // cloud script, then 100 through the statistics call. Neither may lower the board.
        await backend.Api.CloudAsync(player, "UpdateHighScore", new { amount = 200 });
        await backend.Api.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "PlayerScore", Value = 100 } } }, player.Ticket);
        var mine = (await backend.Api.PostAsync("GetLeaderboardAroundPlayer", new { StatisticName = "PlayerScore", MaxResultsCount = 1 }, player.Ticket)).Data;
        Assert.Equal([("Player 0", 500, 0)], Rows(mine));
    }

    [Fact]
    public async Task Around_player_centres_the_player_and_stays_full_at_the_ends()
    {
        await using var backend = await TestBackend.StartAsync();
        var players = await PlayersWithScoresAsync(backend, "PlayerScore", 10, 20, 30, 40, 50, 60);
        // A null player id centres the board on the asker; otherwise it is centred on the named
        // player, whoever asks.
        async Task<IEnumerable<(string?, int, int)>> Around(PlayerSession asker, string? of, int count) =>
            Rows((await backend.Api.PostAsync("GetLeaderboardAroundPlayer",
                new { StatisticName = "PlayerScore", PlayFabId = of, MaxResultsCount = count }, asker.Ticket)).Data);

        // Scores rise with the index, so player i stands at position 5 - i: player 3 with 40 is at
        // position 2. A window of three around that player covers positions 1 to 3. At the top it
        // slides down to 0 to 2 and at the bottom up to 3 to 5, keeping three rows each time.
        Assert.Equal([("Player 3", 40, 2)], await Around(players[3], null, 1));
        Assert.Equal([("Player 4", 50, 1), ("Player 3", 40, 2), ("Player 2", 30, 3)], await Around(players[0], players[3].PlayFabId, 3));
        Assert.Equal([("Player 5", 60, 0), ("Player 4", 50, 1), ("Player 3", 40, 2)], await Around(players[5], null, 3));
        Assert.Equal([("Player 2", 30, 3), ("Player 1", 20, 4), ("Player 0", 10, 5)], await Around(players[0], null, 3));
        // A player who has posted no score has no place to centre on and gets an empty board, not
        // an error.
        var stranger = await backend.Api.LoginAsync("device-none");
        Assert.Empty(await Around(stranger, null, 1));
    }

    [Theory]
    [InlineData("Daily", "2024-01-04T00:00:00Z")]
    [InlineData("PlayerScore", "2024-01-08T00:00:00Z")]
    [InlineData("Monthly", "2024-02-01T00:00:00Z")]
    public async Task Each_board_starts_afresh_at_its_utc_reset_and_says_when(string statistic, string reset)
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            // The monthly row moves the clock on by weeks with the same ticket, which must still
            // be valid for the reads after the reset.
            o.SessionTicketLifetime = TimeSpan.FromDays(60);
            // Daily and Monthly are refused to clients by default, as the refusal test below
            // shows, and the helper posts as a client.
            o.ClientWritableStatistics.Add(statistic);
        });
        var player = (await PlayersWithScoresAsync(backend, statistic, 700))[0];
        var nextReset = DateTimeOffset.Parse(reset, System.Globalization.CultureInfo.InvariantCulture);
        async Task<JsonElement> Board() => (await backend.Api.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0 }, player.Ticket)).Data;

        // One tick before the reset the old board must still stand; at the exact instant of the
        // reset the new one must have begun. The reset moment therefore belongs to the new period.
        backend.Clock.Set(nextReset.AddTicks(-1));
        var before = await Board();
        backend.Clock.Set(nextReset);
        var after = await Board();
        var around = (await backend.Api.PostAsync("GetLeaderboardAroundPlayer", new { StatisticName = statistic, MaxResultsCount = 1 }, player.Ticket)).Data;
        // Asks for the closed board by the version read before the reset. Its score must still be
        // there although the current board is empty.
        var old = (await backend.Api.PostAsync("GetLeaderboard",
            new { StatisticName = statistic, StartPosition = 0, Version = before.GetProperty("Version").GetInt32() }, player.Ticket)).Data;

        Assert.Equal([("Player 0", 700, 0)], Rows(before));
        Assert.Equal(nextReset, before.GetProperty("NextReset").GetDateTimeOffset());
        Assert.Empty(Rows(after));
        Assert.Empty(Rows(around));
        // Versions count up by one per reset, so the board just closed is the current version
        // minus one.
        Assert.Equal(before.GetProperty("Version").GetInt32() + 1, after.GetProperty("Version").GetInt32());
        Assert.True(after.GetProperty("NextReset").GetDateTimeOffset() > nextReset);
        Assert.Equal(after.GetProperty("NextReset").GetDateTimeOffset(), around.GetProperty("NextReset").GetDateTimeOffset());
        Assert.Equal([("Player 0", 700, 0)], Rows(old));
    }

    /// <summary>
    /// The first three rows break a value or name rule and get error 1000. Daily and Monthly are
    /// known boards with an acceptable value, but clients may not write them, hence the separate
    /// error 1082.
    /// </summary>
    [Theory]
    [InlineData("PlayerScore", -1, "InvalidParams", 1000)]
    [InlineData("PlayerScore", 250_001, "InvalidParams", 1000)]
    [InlineData("Unknown", 5, "InvalidParams", 1000)]
    [InlineData("Daily", 5, "APINotEnabledForGameClientAccess", 1082)]
    [InlineData("Monthly", 5, "APINotEnabledForGameClientAccess", 1082)]
    public async Task Scores_outside_the_rules_are_refused(string statistic, int value, string error, int code)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = statistic, Value = value } } }, player.Ticket);
        Assert.Equal((error, code), (answer.Error, answer.ErrorCode));
        // For the two rows that post to this board, the empty result shows that the refused value
        // was not stored either.
        var board = (await backend.Api.PostAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, player.Ticket)).Data;
        Assert.Empty(Rows(board));
    }
}
