/*
 * Checks how the controller keeps its sats and redeemed figures in step with the backend, and how
 * scores and coins are reported. Calls on the controller send a cloud script request, and the
 * answer handled some frames later changes the figures or triggers the next request, so each test
 * acts, pumps frames and then compares. Real-server tests cover whole chains of calls; scripted
 * ones feed in unusual answers or failures.
 */
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;

namespace Quenvale.Game.Tests.Account;

public sealed class PointsTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void AddPoint_shows_the_local_sum_once_the_backend_confirms_and_then_the_backends_own_figure()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        // Set apart from the backend's figure on purpose: 100 + 5 = 105 can only be the local sum,
        // and 5 only the backend's own total.
        world.Controller.Totalsats = 100;
        // The addPoint answer and the getPoints answer it sends for can both be handled within one frame
        // (the host drains its queue twice a frame): the second waits until the first's effect is seen.
        world.HoldAnswersTo("ExecuteCloudScript:getPoints");

        world.Controller.AddPoint(5);
        world.RunUntil(() => world.Controller.Totalsats != 100, "the addPoint answer");

        Assert.Equal(105, world.Controller.Totalsats);
        // The confirmed addPoint has already asked for the real balance; its answer is being held
        // back, so 105 stays visible.
        Assert.Equal("ExecuteCloudScript:getPoints", world.SentNames[^1]);
        Assert.True(world.Logged(LogLevel.Info, "work"));
        world.ReleaseHeldAnswers();
        // The backend's figure replaces the local one and is not added to it.
        world.RunUntil(() => world.Controller.Totalsats == 5, "the getPoints answer");
    }

    /// <summary>
    /// The login gives 12 sats and 30 redeemed, so an unchanged figure shows as 12 or 30. The first
    /// row is applied although success is false; "lots" is no number and "somethingElse" names no
    /// balance, so both leave the figures alone.
    /// </summary>
    [Theory]
    [InlineData("getPoints", false, "40", 40, 30)]
    [InlineData("getsatRedeemed", true, "7", 12, 7)]
    [InlineData("getPoints", true, "lots", 12, 30)]
    [InlineData("somethingElse", true, "99", 12, 30)]
    public void A_figure_answer_sets_the_balance_its_type_names_whatever_success_says(string type, bool success, string data, int sats, int redeemed)
    {
        using var world = AccountWorld.Scripted(out var script);
        script.LoginCurrencies = (12, 30);
        world.LoggedIn().Settle();
        // Picks which call carries the answer. The unknown type travels on getPoints, which shows
        // that the type inside the answer decides, not the function that was called.
        var function = type == "getsatRedeemed" ? "getsatRedeemed" : "getPoints";
        script.Answer(function, Json(type, success, data));

        if (function == "getPoints") world.Controller.GetPoint();
        else world.Controller.GetsatRedeemed();
        world.Settle();

        Assert.Equal(sats, world.Controller.Totalsats);
        Assert.Equal(redeemed, world.Controller.satsRedeemed);
        Assert.True(world.Logged(LogLevel.Info, "type " + type + " Success: " + (success ? "True" : "False") + " Data: " + data));
        // Compares two booleans, so the warning is required for "lots" and forbidden for the other
        // rows.
        Assert.Equal(data == "lots", world.LoggedStartingWith(LogLevel.Warning, "The getPoints answer's data \"lots\" is not a whole number"));
    }

    [Fact]
    public void CheckHighScore_posts_to_the_main_board_only_after_the_high_score_answer()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();

        world.Controller.CheckHighScore(1200);
        world.Settle();

        var high = world.Sent.Single(r => r.Function == "UpdateHighScore");
        var post = world.Sent.Single(r => r.Method == "UpdatePlayerStatistics");
        Assert.Equal(1200, high.Parameter.GetProperty("amount").GetInt32());
        // A later frame shows that the post waited for the high score answer instead of leaving
        // together with the request.
        Assert.True(post.Frame > high.Frame);
        var statistic = post.Body.GetProperty("Statistics")[0];
        Assert.Equal("PlayerScore", statistic.GetProperty("StatisticName").GetString());
        Assert.Equal(1200, statistic.GetProperty("Value").GetInt32());
        Assert.True(world.Logged(LogLevel.Info, "Updated"));
        Assert.True(world.Logged(LogLevel.Info, "Score posted to leaderboard: PlayerScore"));
    }

    [Fact]
    public void A_failed_high_score_posts_nothing_and_says_nothing()
    {
        using var world = AccountWorld.Scripted(out var script);
        world.LoggedIn().Settle();
        script.Fail("UpdateHighScore");
        // Remembers how many lines the login wrote, so that even one line from the failed call
        // would be noticed.
        var mark = world.Lines.Count;

        world.Controller.CheckHighScore(1200);
        world.Settle();

        Assert.DoesNotContain(world.Sent, r => r.Method == "UpdatePlayerStatistics");
        Assert.Equal(mark, world.Lines.Count);
    }

    /// <summary>
    /// With 250 + 50 = 300 coins at 100 per unit there are 3 units. A balance of 10 gives 10 - 3 =
    /// 7; a balance of 2 gives -1, and the amount sent is 1, so the gap is taken without its sign.
    /// </summary>
    [Theory]
    [InlineData(10, 7)]
    [InlineData(2, 1)]
    public void AddCoinsToGame_counts_the_coins_and_adds_the_gap_between_balance_and_units(int sats, int added)
    {
        using var world = AccountWorld.Scripted(out _, s => s.With(perUnit: 100));
        world.LoggedIn().Settle();
        // The counter lives in the device's preferences, so the starting value is put there and
        // not on the controller.
        world.Platform.Preferences.SetInt(PlayfabGameController.TotalCoinsKey, 250);
        world.Controller.Totalsats = sats;
        var mark = world.Lines.Count;

        world.Controller.AddCoinsToGame(50);
        world.Settle();

        Assert.Equal(300, world.Platform.Preferences.GetInt(PlayfabGameController.TotalCoinsKey));
        Assert.Equal(["3", "3"], world.Lines.Skip(mark).Take(2).Select(l => l.Message));
        Assert.Equal(added, world.Sent.Single(r => r.Function == "addPoint").Parameter.GetProperty("amount").GetInt32());
    }

    /// <summary>
    /// Builds an answer with the fields type, success and data. Data is written as a JSON string,
    /// so 40 arrives as "40" and the controller has to parse it.
    /// </summary>
    internal static string Json(string type, bool success, string data) =>
        System.Text.Json.JsonSerializer.Serialize(new { type, success, data });
}
