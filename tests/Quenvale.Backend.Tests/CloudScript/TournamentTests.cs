/*
 * Tests paying a token fee to enter a tournament and asking afterwards whether the player is
 * enrolled. Tokens are earned first through reward claims, then subtractOrvelForTournament takes
 * the fee and isEnrolledInTournament reports the result for one leaderboard and its current
 * period. A refused fee must leave the token balance unchanged.
 */
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class TournamentTests
{
    /// <summary>
    /// Claims one token per call, since a larger win is refused. The answers are not checked here,
    /// so a failed claim shows up only in the balance asserted later. The largest count used is 25,
    /// which the daily limit on win claims has to allow.
    /// </summary>
    private static async Task<PlayerSession> PlayerWithTokensAsync(TestBackend backend, string device, int tokens)
    {
        var player = await backend.Api.LoginAsync(device);
        for (var i = 0; i < tokens; i++) await backend.Api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        return player;
    }

    [Fact]
    public async Task Paying_the_fee_enrols_the_player_for_the_current_period_only()
    {
        await using var backend = await TestBackend.StartAsync();
        var api = backend.Api;
        var player = await PlayerWithTokensAsync(backend, "device-A", 25);

        var before = await api.CloudAsync(player, "isEnrolledInTournament", new { leaderBoard = "Daily" });
        var paid = await api.CloudAsync(player, "subtractOrvelForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "Daily" });
        // The 15 tokens left would cover a second fee, so this refusal comes from the existing
        // enrolment and not from a lack of funds.
        var twice = await api.CloudAsync(player, "subtractOrvelForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "Daily" });
        var after = await api.CloudAsync(player, "isEnrolledInTournament", new { leaderBoard = "Daily" });
        // Entering Daily must not enrol the player for another leaderboard.
        var weekly = await api.CloudAsync(player, "isEnrolledInTournament", new { leaderBoard = "PlayerScore" });

        Assert.Equal(("isEnrolledInTournament", false), (before.GetProperty("type").GetString(), before.GetProperty("success").GetBoolean()));
        Assert.True(paid.GetProperty("success").GetBoolean());
        Assert.False(twice.GetProperty("success").GetBoolean());
        Assert.True(after.GetProperty("success").GetBoolean());
        Assert.False(weekly.GetProperty("success").GetBoolean());
        Assert.Equal(15m, await api.BalanceAsync(player, "OVL"));

        // At exactly midnight UTC a new daily period begins, and the enrolment paid for the
        // previous one no longer counts.
        backend.Clock.Set(new DateTimeOffset(2024, 1, 4, 0, 0, 0, TimeSpan.Zero));
        Assert.False((await api.CloudAsync(player, "isEnrolledInTournament", new { leaderBoard = "Daily" })).GetProperty("success").GetBoolean());
    }

    /// <summary>
    /// The rows mix wrong amounts, a missing fee flag and leaderboard names that do not go with the
    /// fee. The balance of 12 covers the rows that offer 10, so those cannot fail for lack of
    /// tokens.
    /// </summary>
    [Theory]
    [InlineData(10, true, "Monthly")]
    [InlineData(500, false, "Monthly")]
    [InlineData(10, true, "Weekly")]
    [InlineData(10, false, "Daily")]
    [InlineData(0, true, "Daily")]
    public async Task Fees_that_do_not_match_the_tournament_are_refused(int amount, bool isTournamentFee, string leaderBoard)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await PlayerWithTokensAsync(backend, "device-A", 12);
        var answer = await backend.Api.CloudAsync(player, "subtractOrvelForTournament", new { amount, isTournamentFee, leaderBoard });
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Equal(12m, await backend.Api.BalanceAsync(player, "OVL"));
    }

    [Fact]
    public async Task A_fee_needs_the_balance()
    {
        await using var backend = await TestBackend.StartAsync();
        // Nine tokens are one short of the fee of 10.
        var player = await PlayerWithTokensAsync(backend, "device-A", 9);
        var answer = await backend.Api.CloudAsync(player, "subtractOrvelForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "PlayerScore" });
        Assert.False(answer.GetProperty("success").GetBoolean());
        // The failed payment must not leave an enrolment behind, so both the charge and the entry
        // have to be absent.
        Assert.False((await backend.Api.CloudAsync(player, "isEnrolledInTournament", new { leaderBoard = "PlayerScore" })).GetProperty("success").GetBoolean());
        Assert.Equal(9m, await backend.Api.BalanceAsync(player, "OVL"));
    }
}
