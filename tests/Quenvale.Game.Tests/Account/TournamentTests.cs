/*
 * Plays tournaments end to end against the embedded backend: a won run's score, the entry fee, the
 * standings and the choice of fee view. Tests that need tokens first call SeedTokens, which
 * credits an account under a fresh device id, and then log the game in with the same id to reach
 * that account. Results are checked both on screen and, through Board, in what the backend has
 * stored. The server is shared by the class, so boards also hold other tests' players, and
 * assertions look for the player's own id.
 */
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Contracts;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>The tournament screen and the scores behind it, played on the headless host against the embedded backend.</summary>
public sealed class TournamentTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void A_won_run_posts_the_hit_points_it_destroyed_to_the_main_board_only_and_the_menu_shows_it_on_return()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        world.Host.Scenes.LoadScene(QuenvaleScenes.Game);
        world.Headless.Step(3);
        // The level does not begin by itself: the upgrade screen is open first, and its start
        // action has to be invoked before any enemy can be shot.
        UpgradeCanvasManager.Instance!.SceneObject.GetComponent<UpgradeScreenActions>()!.OnStartClicked();

        world.RunUntil(() => UpgradeCanvasManager.Instance is { IsOpen: true, LastReason: OpenReason.Win }, "the first level to be won", 120);
        world.Settle();

        // The first level's six enemies hold 3 hit points each; shots beyond a dead enemy's points do not count.
        Assert.Equal(18, RunScore.Current);
        Assert.Equal("SCORE 18", UpgradeCanvasManager.Instance!._scoreText!.Text);
        Assert.True(UpgradeCanvasManager.Instance._scoreLabel!.ActiveSelf);
        // Single also proves that the run was posted only once.
        Assert.Equal(18, world.Sent.Single(r => r.Function == "UpdateHighScore").Parameter.GetProperty("amount").GetInt32());
        var playerId = PlayerId(world);
        Assert.Contains(Board(world, "PlayerScore"), e => e.PlayFabId == playerId && e.StatValue == 18);
        // Winning a run does not enter the player in a tournament, so the daily board must not
        // list them.
        Assert.DoesNotContain(Board(world, "Daily"), e => e.PlayFabId == playerId);

        world.Host.Scenes.LoadScene(Quenvale.Game.Menu.MenuScene.BuildIndex);
        // The row is filled by a request the menu makes after loading, so the test waits for the
        // text instead of counting frames.
        world.RunUntil(() => world.Find("Own Score").GetComponent<Label>()!.Text == "18", "the menu's own row to show the run");
    }

    [Fact]
    public void Paying_the_fee_opens_the_standings_with_the_player_s_rank_and_a_second_payment_is_refused()
    {
        var device = AccountWorld.NewDeviceId();
        // Exactly the weekly fee, so that paying brings the balance to 0.
        SeedTokens(server, device, 10);
        using var world = AccountWorld.OnServer(server, deviceId: device).LoggedIn();
        world.Settle();
        // The weekly tournament is ranked on the main board, so a score posted before enrolment
        // already appears in its standings as 120.
        world.Controller.PostScoreToLeaderboard(120);
        world.Settle();

        world.Controller.ShowTournament("weekly");
        world.Settle();

        Assert.True(world.Find("Tournament Panel").ActiveSelf);
        Assert.Equal("WEEKLY TOURNAMENT", world.Controller.tournamentTitleText!.Text);
        var entry = world.Find("Entry Fee");
        Assert.True(entry.ActiveSelf);
        // The fee object has three alternative views as children. Index 2 holds the pay control
        // and index 1 is shown when the balance is too low.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => entry.Transform.GetChild(i).SceneObject.ActiveSelf));
        Assert.False(world.Find("Standings").ActiveSelf);
        Assert.Equal(("Pay 10 Orvel", "17000 Satoshi", "The Top Player will get 17000 satoshi at the end of tournament", "10 Orvel \nneeds to participate"),
            (world.Controller.entryFee, world.Controller.winningPrize, world.Controller.entryRewardFee, world.Controller.lowBalance));

        Tap(world, "Pay Button");
        world.Settle();

        Assert.True(world.Find("Standings").ActiveSelf);
        Assert.False(entry.ActiveSelf);
        // The prize text changes its unit with the view: "17000 Satoshi" before payment and "17000
        // SATS" in the standings.
        Assert.Equal("17000 SATS", world.Controller.winningPrize);
        Assert.Equal(0f, world.Controller.TotalOrvel);
        var standings = MyLeaderboardManager.instance!;
        Assert.Equal("120", standings.UScoreTxt!.Text);
        // Only the trailing dot is checked, since the rank itself depends on the other players on
        // the shared server.
        Assert.EndsWith(".", standings.URankTxt!.Text);
        // Destroyed and hidden rows are left out, so only rows the player can see count.
        var rows = standings.leaderboardContainer!.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed && o.ActiveSelf).ToList();
        Assert.Contains(rows, r => r.Name == PlayerId(world) && r.GetComponent<LeaderboardPlayerContainer>()!.score == "120");

        // The player now has 0 tokens as well as an enrolment. The refusal names the enrolment, so
        // a repeated payment is not reported as a low balance.
        standings.EnrollTournament();
        world.Settle();
        Assert.True(world.LoggedStartingWith(LogLevel.Warning, "subtractOrvelForTournament was refused: Already enrolled"));
        Assert.True(world.Find("Pop-up Panel").ActiveSelf);
    }

    /// <summary>
    /// The first two rows sit on either side of the daily fee: 9 tokens show the low-balance view,
    /// and 10 are enough to pay. The third has the same 10 tokens against the monthly fee of 500.
    /// </summary>
    [Theory]
    [InlineData("daily", 9, 1, "10 Orvel \nneeds to participate", "1000 Satoshi")]
    [InlineData("daily", 10, 2, "10 Orvel \nneeds to participate", "1000 Satoshi")]
    [InlineData("monthly", 10, 1, "500 Orvel \nneeds to participate", "60000 Satoshi")]
    public void A_player_who_has_not_paid_sees_the_pay_control_only_with_the_tournament_s_fee_in_hand(string type, int tokens, int shownView,
        string lowBalance, string prize)
    {
        var device = AccountWorld.NewDeviceId();
        SeedTokens(server, device, tokens);
        using var world = AccountWorld.OnServer(server, deviceId: device).LoggedIn();
        world.Settle();

        world.Controller.ShowTournament(type);
        world.Settle();

        var entry = world.Find("Entry Fee").Transform;
        // Single throws unless exactly one of the three views is active, so overlapping views fail
        // as well.
        Assert.Equal(shownView, Enumerable.Range(0, 3).Single(i => entry.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal((lowBalance, prize), (world.Controller.lowBalance, world.Controller.winningPrize));
        var asked = world.Sent.Last(r => r.Function == "isEnrolledInTournament").Parameter.GetProperty("leaderBoard").GetString();
        // The enrolment check must name the statistic of the chosen tournament, or a payment for
        // one period would count for another.
        Assert.Equal(PlayfabGameController.StatisticOf(world.Controller.tournamentType), asked);
        Assert.Equal(type.ToUpperInvariant(), world.Controller.tournamentType.ToString());
    }

    private static void Tap(AccountWorld world, string name)
    {
        world.Host.Ui.Script.Tap(world.Find(name).GetComponent<Widget>()!.ScreenRect.Center);
        world.Headless.Step(3);
    }

    /// <summary>
    /// The referral code is the player's backend id, which is why it can be matched with PlayFabId
    /// in the board entries.
    /// </summary>
    private static string PlayerId(AccountWorld world) => world.Controller.ReferralCode!.referralCode;

    /// <summary>
    /// Reads the board from the backend directly, independent of the screen. The answer arrives
    /// through a callback, so frames are run until it is set. Only the first 100 places are
    /// requested, and a player ranked below them would look absent.
    /// </summary>
    private static List<PlayerLeaderboardEntry> Board(AccountWorld world, string statistic)
    {
        GetLeaderboardResult? board = null;
        world.Backend.GetLeaderboard(new GetLeaderboardRequest { StatisticName = statistic, StartPosition = 0, MaxResultsCount = 100 },
            r => board = r, e => Assert.Fail(e.GenerateErrorReport()));
        world.RunUntil(() => board is not null, "the board " + statistic);
        return board!.Leaderboard;
    }

    /// <summary>Gives a device an account holding <paramref name="tokens"/> OVL before the game logs in with it.</summary>
    internal static void SeedTokens(BackendServer server, string device, int tokens)
    {
        // This world is closed before the caller opens its own; the tokens remain because the
        // server keeps them with the account for this device id.
        using var seeding = AccountWorld.OnServer(server, deviceId: device);
        var done = 0;
        // The credits are sent from the login callback because script calls need a logged-in
        // session.
        seeding.Backend.LoginWithCustomID(new LoginWithCustomIDRequest { TitleId = BackendServer.TitleId, CustomId = device, CreateAccount = true }, _ =>
        {
            // Each call credits one token, the same request a won level sends, so 10 tokens take
            // 10 calls.
            for (var i = 0; i < tokens; i++)
                seeding.Backend.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "UpdateBalance", FunctionParameter = new { amount = 1, type = "win", symbol = "OVL" } },
                    _ => done++, e => Assert.Fail(e.GenerateErrorReport()));
        }, e => Assert.Fail(e.GenerateErrorReport()));
        // Waits until each credit has been confirmed, so a game logging in afterwards reads the
        // full balance.
        seeding.RunUntil(() => done == tokens, "the seeding");
    }
}
