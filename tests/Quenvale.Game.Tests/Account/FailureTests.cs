/*
 * Checks what PlayfabGameController and LeaderboardManager do when the backend refuses a call or
 * cannot be reached. Most tests use a scripted backend: they set the balances the login returns,
 * log in, and only then make one function fail. They mark the log's length before the call, so
 * that only later lines count, and then check the log and the balances. The last two tests fail
 * the login itself, where the loading overlay must stay up.
 */
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

public sealed class FailureTests
{
    /// <summary>
    /// Each row holds the backend function to fail, the key by which Run picks the controller call,
    /// the expected log level and the start of the message. The levels differ from call to call, so
    /// a row must match what its own call logs.
    /// </summary>
    public static TheoryData<string, string, LogLevel, string> LoggedFailures => new()
    {
        { "GetAccountInfo", "profile", LogLevel.Error, "Failed to get player profile: " },
        { "UpdateUserTitleDisplayName", "name", LogLevel.Error, "Failed to set display name: " },
        { "getPoints", "points", LogLevel.Warning, "Failed to execute cloud script. Error: " },
        { "getsatRedeemed", "redeemed", LogLevel.Warning, "Failed to execute cloud script. Error: " },
        { "UpdatePlayerStatistics", "score", LogLevel.Error, "Failed to post score to leaderboard: " },
        { "createUser", "account", LogLevel.Info, "Orvel Failed :" },
        { "UpdateBalance", "credit", LogLevel.Error, "Error calling cloud script: scripted refusal" },
        { "addOrvel", "tokens", LogLevel.Error, "Error calling cloud script: scripted refusal" },
        { "hasDayPassed", "day", LogLevel.Error, "Cloud Script execution failed: " },
        { "GetLeaderboard", "top ten", LogLevel.Error, "Failed to retrieve leaderboard: " },
        { "GetLeaderboardAroundPlayer", "own entry", LogLevel.Error, "Failed to retrieve player leaderboard data: " },
    };

    [Theory]
    [MemberData(nameof(LoggedFailures))]
    public void Backend_errors_are_logged_with_their_prefix_and_change_nothing(string failing, string call, LogLevel level, string prefix)
    {
        using var world = AccountWorld.Scripted(out var script);
        // The pair becomes Totalsats and satsRedeemed after login. Both are non-zero, so a handler
        // that wrongly reset a balance on failure would be noticed.
        script.LoginCurrencies = (12, 3);
        world.LoggedIn().Settle();
        // Set after the login has settled, because the login may use some of the same functions
        // and must succeed first.
        script.Fail(failing);
        var mark = world.Lines.Count;

        Run(world.Controller, call);
        world.Settle();

        // Only the level and the prefix are compared; the rest of the line is the backend's own
        // error text.
        Assert.Contains(world.Lines.Skip(mark), l => l.Level == level && l.Message.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(12, world.Controller.Totalsats);
        Assert.Equal(3, world.Controller.satsRedeemed);
    }

    [Theory]
    [InlineData("addPoint")]
    [InlineData("subtractPoint")]
    [InlineData("getOrvel")]
    [InlineData("GetBalance")]
    public void Some_errors_are_ignored_silently(string function)
    {
        using var world = AccountWorld.Scripted(out var script);
        script.LoginCurrencies = (12, 3);
        world.LoggedIn().Settle();
        script.Fail(function);
        var mark = world.Lines.Count;
        var sent = world.Sent.Count;

        switch (function)
        {
            case "addPoint": world.Controller.AddPoint(5); break;
            case "subtractPoint": world.Controller.SubtractPoint(5); break;
            case "getOrvel": world.Controller.GetOrvel(); break;
            default: world.Controller.GetBalance("BTC"); break;
        }
        world.Settle();

        // No new line at all may appear. The request count below rises by exactly one, which shows
        // that the silence comes from an ignored error and not from a call that was never made.
        Assert.Equal(mark, world.Lines.Count);
        Assert.Equal(sent + 1, world.Sent.Count);
        // AddPoint(5) and SubtractPoint(5) must leave 12, so the balance is not changed ahead of a
        // refused request.
        Assert.Equal(12, world.Controller.Totalsats);
    }

    /// <summary>
    /// The login brings 30 redeemed sats. A passed day sets them to 0, otherwise they stay at 30
    /// and the backend's message is appended to the logged line.
    /// </summary>
    [Theory]
    [InlineData(true, "A day has passed!", 0)]
    [InlineData(false, "A day has not passed yet. Come back tomorrow.", 30)]
    public void The_day_check_resets_todays_redeemed_sats_only_when_a_new_day_began(bool passed, string logged, int redeemed)
    {
        using var world = AccountWorld.Scripted(out var script);
        script.LoginCurrencies = (12, 30);
        // Scripted before the login, because the day check runs as part of it and the test never
        // calls it directly.
        script.Answer("hasDayPassed", PointsTests.Json("hasDayPassed", passed, "Come back tomorrow."));

        world.LoggedIn().Settle();

        Assert.Equal(redeemed, world.Controller.satsRedeemed);
        Assert.True(world.Logged(LogLevel.Info, logged));
    }

    [Fact]
    public void A_backend_that_could_not_start_is_named_in_the_login_failure()
    {
        using var world = AccountWorld.OnAddress(null);
        // Must be set before the menu opens, since opening it starts the login that reports the
        // reason.
        world.Settings.UnavailableReason = "the embedded backend could not start: the data folder is read-only";

        world.OpenMenu();
        world.Settle();

        Assert.True(world.Find("Loading Overlay").ActiveSelf);
        Assert.Contains(world.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Failed to log in to PlayFab. Error: ", StringComparison.Ordinal)
            && l.Message.Contains("the data folder is read-only", StringComparison.Ordinal));
        // Without an address the login fails before any request is sent.
        Assert.Empty(world.Sent);
    }

    [Fact]
    public void A_failed_login_is_a_warning_and_nothing_else_is_asked()
    {
        using var world = AccountWorld.Scripted(out var script);
        script.Fail("LoginWithCustomID", error: "AccountNotFound", errorCode: 1001);

        world.OpenMenu();
        world.Settle();

        Assert.True(world.LoggedStartingWith(LogLevel.Warning, "Failed to log in to PlayFab. Error: /Client/LoginWithCustomID: AccountNotFound (1001"));
        Assert.True(world.Find("Loading Overlay").ActiveSelf);
        // The whole list is compared, so any profile or balance request sent after the failed
        // login would break the test.
        Assert.Equal(["LoginWithCustomID"], world.SentNames);
    }

    /// <summary>
    /// Maps the keys of LoggedFailures to calls, because theory data can carry plain strings but
    /// not a controller that exists only once the test runs. A new row needs a case here, or the
    /// default branch throws.
    /// </summary>
    private static void Run(PlayfabGameController controller, string call)
    {
        switch (call)
        {
            case "profile": controller.GetPlayerProfile(); break;
            case "name": controller.SetPlayerDisplayName("Somebody"); break;
            case "points": controller.GetPoint(); break;
            case "redeemed": controller.GetsatRedeemed(); break;
            case "score": controller.PostScoreToLeaderboard(5); break;
            case "account": controller.CreateOrvelUser(); break;
            case "credit": controller.UpdateBalance("BTC", 10, "Follow"); break;
            case "tokens": controller.AddOrvel(1, "win", false); break;
            case "day": controller.CheckHasDayPassed(); break;
            case "top ten": LeaderboardManager.instance!.GetTopPlayers(); break;
            case "own entry": LeaderboardManager.instance!.GetPlayerLeaderboardData(); break;
            default: throw new ArgumentOutOfRangeException(nameof(call), call, null);
        }
    }
}
