/*
 * Follows scores from the client API to the leaderboards, on a server started afresh for each
 * test. Players earn tokens, pay tournament fees and submit scores through cloud calls, or post
 * statistics directly, and the boards are then read back through GetLeaderboard. A successful
 * answer does not prove that a score was recorded, so the tests check the board as well as the
 * answer.
 */
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Tournaments;

/// <summary>What reaches the tournament boards: "UpdateHighScore" writes them for enrolled players only, and clients cannot write them at all.</summary>
public sealed class TournamentScoreTests
{
    /// <summary>
    /// Each tournament costs 10 tokens, so the number of one-token wins grows with the list: two
    /// tournaments need 20. The player ends with no tokens left.
    /// </summary>
    private static async Task<PlayerSession> EnrolledAsync(TestBackend backend, string device, params string[] tournaments)
    {
        var player = await backend.Api.LoginAsync(device);
        for (var i = 0; i < 10 * tournaments.Length; i++) await backend.Api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        foreach (var tournament in tournaments)
        {
            var paid = await backend.Api.CloudAsync(player, "subtractOrvelForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = tournament });
            Assert.True(paid.GetProperty("success").GetBoolean(), paid.ToString());
        }
        return player;
    }

    /// <summary>
    /// The asker only supplies the session ticket and need not be on the board. At most 50 entries
    /// are read, in the order the server returns them.
    /// </summary>
    private static async Task<List<(string Id, int Score)>> BoardAsync(TestBackend backend, PlayerSession asker, string statistic)
    {
        var data = (await backend.Api.PostAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0, MaxResultsCount = 50 }, asker.Ticket)).Data;
        return data.GetProperty("Leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("PlayFabId").GetString()!, e.GetProperty("StatValue").GetInt32())).ToList();
    }

    [Fact]
    public async Task A_high_score_reaches_only_the_tournaments_the_player_is_enrolled_in_and_keeps_the_best()
    {
        await using var backend = await TestBackend.StartAsync();
        var api = backend.Api;
        var enrolled = await EnrolledAsync(backend, "device-A", "Daily");
        var stranger = await api.LoginAsync("device-B");

        await api.CloudAsync(enrolled, "UpdateHighScore", new { amount = 400 });
        // Sent after the 400 to show that a later, lower score does not replace the best one.
        await api.CloudAsync(enrolled, "UpdateHighScore", new { amount = 150 });
        var strangerAnswer = await api.CloudAsync(stranger, "UpdateHighScore", new { amount = 900 });

        // The call succeeds for a player with no enrolment, yet the 900 appears on none of the
        // boards read below.
        Assert.True(strangerAnswer.GetProperty("success").GetBoolean());
        Assert.Equal([(enrolled.PlayFabId, 400)], await BoardAsync(backend, stranger, "Daily"));
        // Also shows that the enrolled player's 400 stayed on Daily, the one tournament paid for.
        Assert.Empty(await BoardAsync(backend, stranger, "PlayerScore"));
        Assert.Empty(await BoardAsync(backend, stranger, "Monthly"));

        // The next day the enrolment has ended with its period.
        backend.Clock.Set(new DateTimeOffset(2024, 1, 4, 8, 0, 0, TimeSpan.Zero));
        await api.CloudAsync(enrolled, "UpdateHighScore", new { amount = 500 });
        // Empty for two reasons: the 400 belongs to the day before, and the 500 came without an
        // enrolment for the new day.
        Assert.Empty(await BoardAsync(backend, stranger, "Daily"));
    }

    [Theory]
    [InlineData(250_001)]
    [InlineData(-1)]
    public async Task A_score_no_run_can_reach_is_refused(int amount)
    {
        await using var backend = await TestBackend.StartAsync();
        // Enrolled on purpose, so that the empty board below comes from the refused score and not
        // from a missing enrolment.
        var player = await EnrolledAsync(backend, "device-A", "Daily");

        var answer = await backend.Api.CloudAsync(player, "UpdateHighScore", new { amount });

        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Empty(await BoardAsync(backend, player, "Daily"));
    }

    [Fact]
    public async Task A_client_may_post_the_main_board_but_not_a_tournament()
    {
        await using var backend = await TestBackend.StartAsync();
        // Enrolment in Daily rules out a missing entry as the cause of the refusal. The player has
        // not enrolled for PlayerScore, and the post there is accepted all the same.
        var player = await EnrolledAsync(backend, "device-A", "Daily");
        Task<ApiAnswer> Post(string statistic) => backend.Api.PostAsync("UpdatePlayerStatistics",
            new { Statistics = new[] { new { StatisticName = statistic, Value = 777 } } }, player.Ticket);

        var daily = await Post("Daily");
        var main = await Post("PlayerScore");

        // Status, error name and code are compared together, so a refusal for some other reason
        // would fail the test.
        Assert.Equal((System.Net.HttpStatusCode.Forbidden, "APINotEnabledForGameClientAccess", 1082), (daily.Status, daily.Error, daily.ErrorCode));
        Assert.Equal(System.Net.HttpStatusCode.OK, main.Status);
        Assert.Empty(await BoardAsync(backend, player, "Daily"));
        Assert.Equal([(player.PlayFabId, 777)], await BoardAsync(backend, player, "PlayerScore"));
    }

    [Fact]
    public async Task The_title_may_let_clients_write_other_statistics()
    {
        // Listing Monthly as client-writable lets the post through without any enrolment, although
        // the statistic is a tournament board.
        await using var backend = await TestBackend.StartAsync(o => o.ClientWritableStatistics.AddRange(["PlayerScore", "Monthly"]));
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.PostAsync("UpdatePlayerStatistics",
            new { Statistics = new[] { new { StatisticName = "Monthly", Value = 5 } } }, player.Ticket);
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.Status);
        Assert.Equal([(player.PlayFabId, 5)], await BoardAsync(backend, player, "Monthly"));
    }
}
