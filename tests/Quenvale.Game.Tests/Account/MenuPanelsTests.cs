/*
 * Drives the menu's panels as a player would, by tapping header controls, following links and
 * looking at the leaderboard card, and checks what becomes visible and what is credited. Tests
 * that only concern the screen use scripted answers; the two about paying a follow reward use the
 * real server, because the once-only rule is also kept there. Each starts from a logged-in,
 * settled world, and the small helpers at the end close the start dialogs, tap a widget's centre
 * and collect labels or buttons below an object.
 */
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>The menu header's controls, the panels they open, the follow links and the leaderboard card.</summary>
public sealed class MenuPanelsTests(BackendServer server) : IClassFixture<BackendServer>
{
    /// <summary>
    /// Each row names the control to tap, the panel it must open and the title that panel must
    /// show.
    /// </summary>
    [Theory]
    [InlineData("Wallet Control", "Wallet Screen", "WALLET")]
    [InlineData("Share Control", "Share Dialog", "SHARE")]
    [InlineData("Invite Control", "Referral Panel", "INVITE FRIENDS")]
    [InlineData("Follow Control", "Follow And Win Panel", "FOLLOW AND WIN")]
    [InlineData("Orvel Info Control", "Orvel Info Panel", "ORVEL (OVL)")]
    [InlineData("Boards Control", "Leaderboard Panel", "TOURNAMENTS")]
    public void Each_header_control_opens_its_panel_with_a_title_and_a_close_control(string control, string panel, string title)
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Settle();
        // Taps go to a screen position, so a dialog left open over the menu could stand in the way
        // of the control.
        CloseStartDialogs(world);
        var opened = world.Find(panel);
        // The panel has to start closed, or finding it open after the tap would prove nothing.
        Assert.False(opened.ActiveSelf);

        Tap(world, world.Find(control));

        Assert.True(opened.ActiveSelf);
        Assert.Contains(Labels(opened), l => l.Text == title);
        // Single also requires that the panel has exactly one button named Close.
        var close = Buttons(opened).Single(b => b.SceneObject.Name == "Close");
        Tap(world, close.SceneObject);
        Assert.False(opened.ActiveSelf);
    }

    [Fact]
    public void The_wallet_control_opens_the_wallet_screen_at_its_connect_step_and_the_wheel_control_the_wheel()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Settle();
        // Opened beforehand so that the check below shows RedeemPanel going back to the connect
        // step, whichever step was showing before.
        world.Find("Withdraw Panel").SetActive(true);

        fetchBalance.instance!.RedeemPanel();
        fetchBalance.instance!.LuckyPanel();

        // The tuple reads wallet screen, connect step, withdraw step, message: only the first two
        // may be visible.
        Assert.Equal((true, true, false, false),
            (world.Find("Wallet Screen").ActiveSelf, world.Find("Connection Panel").ActiveSelf, world.Find("Withdraw Panel").ActiveSelf, world.Find("Message Panel").ActiveSelf));
        Assert.True(world.Find("Lucky Panel").ActiveSelf);
    }

    [Fact]
    public void A_follow_link_opens_its_page_and_pays_its_reward_once_at_the_next_focus_change()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        CloseStartDialogs(world);
        world.Find("Follow And Win Panel").SetActive(true);
        var link = world.Find("Link 1").GetComponent<OpenUrl>()!;
        var opener = (Quenvale.Host.Platform.RecordingUrlOpener)world.Platform.UrlOpener;

        // Leaving and returning without having visited a link must not pay anything; this is the
        // control case for the visit that follows.
        world.Host.SetFocus(false);
        world.Host.SetFocus(true);
        Assert.DoesNotContain(world.Sent, r => r.Function == "UpdateBalance");
        Tap(world, link.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Visit").SceneObject);
        // Losing focus, as happens when the browser comes to the front, is enough to send the
        // credit. Settling before focus returns lets the answer arrive, so the second change meets
        // a reward already paid.
        world.Host.SetFocus(false);
        world.Settle();
        world.Host.SetFocus(true);
        world.Settle();

        // The inner Single returns the only opened address, so this checks both that one page was
        // opened and which one.
        Assert.Equal(link.url, Assert.Single(opener.Opened));
        // Single also fails on a second UpdateBalance, which is how paying again at the return of
        // focus would show.
        var credit = Assert.Single(world.Sent, r => r.Function == "UpdateBalance").Parameter;
        Assert.Equal(("BTC", 10, "Follow", link.url),
            (credit.GetProperty("symbol").GetString(), credit.GetProperty("amount").GetInt32(), credit.GetProperty("type").GetString(), credit.GetProperty("link").GetString()));
        Assert.Equal(10, world.Controller.Totalsats);
        Assert.True(world.Logged(LogLevel.Info, "Share Reward: Granted"));
        Assert.True(world.Logged(LogLevel.Info, "Share Reward: Already Granted"));
        Assert.True(link.checkImage!.ActiveSelf);
    }

    [Fact]
    public void The_backend_pays_a_link_once_per_player_even_when_the_device_forgot_it()
    {
        // Both worlds log in with this id and so reach the same account, each with its own device
        // preferences.
        var device = AccountWorld.NewDeviceId();
        string url;
        using (var first = AccountWorld.OnServer(server, deviceId: device).LoggedIn())
        {
            first.Settle();
            first.Find("Follow And Win Panel").SetActive(true);
            var link = first.Find("Link 2").GetComponent<OpenUrl>()!;
            url = link.url;
            // Called directly instead of through a tap, since only the payment matters here.
            link.VisitUrl();
            first.Host.SetFocus(false);
            first.Settle();
            // The first visit pays 10; the second world is measured against this figure.
            Assert.Equal(10, first.Controller.Totalsats);
        }
        // A fresh install on the same account: the device's flag is gone, the backend's is not.
        using var again = AccountWorld.OnServer(server, deviceId: device).LoggedIn();
        // From here the steps are those of the first world, so any difference in outcome comes
        // from what the backend remembers.
        again.Settle();
        again.Find("Follow And Win Panel").SetActive(true);
        var same = again.Find("Link 2").GetComponent<OpenUrl>()!;
        same.VisitUrl();
        again.Host.SetFocus(false);
        again.Settle();

        Assert.Equal(url, same.url);
        // Still 10 and not 20: the credit was requested again, and the answer logged below carries
        // success false.
        Assert.Equal(10, again.Controller.Totalsats);
        Assert.True(again.LoggedStartingWith(LogLevel.Info, "Orvel Added{\"type\":\"UpdateBalance\",\"success\":false"));
    }

    [Fact]
    public void The_leaderboard_card_greets_the_player_by_name_shows_the_amounts_and_the_header_countdown_control()
    {
        using var world = AccountWorld.Scripted(out var script);
        // Both answers are set before LoggedIn, because the login itself triggers the calls they
        // belong to.
        script.AnswerMethod("GetAccountInfo", """{"AccountInfo":{"PlayFabId":"SCRIPTEDPLAYER01","TitleInfo":{"DisplayName":"Ada"}}}""");
        script.Answer("getOrvel", """{"type":"getOrvel","success":true,"data":12.5}""");
        world.LoggedIn().Settle();
        var card = world.Find("Profile").GetComponent<MainMenuLeaderboard>()!;
        var timer = fetchBalance.instance!.LeaderboardTimerBtn!;

        // Gives the card time to refresh its texts from the controller before they are read.
        world.Headless.RunSeconds(1.5);

        // The card prints the token amount as 12.5, without padding it to two decimals as the
        // header does.
        Assert.Equal(("Ada", "12.5 orvel", "0 sats"), (card.userProfileName!.Text, card.txt_orvel!.Text, card.txt_sats!.Text));
        Assert.True(timer.ActiveSelf);
        // The countdown control follows the card: it is visible while the card is active and goes
        // away with it.
        card.SceneObject.SetActive(false);
        Assert.False(timer.ActiveSelf);
    }

    /// <summary>The name and intro dialogs a first start opens over the menu.</summary>
    private static void CloseStartDialogs(AccountWorld world)
    {
        world.Find("User Name Panel").SetActive(false);
        world.Find("Earn Sats Panel").SetActive(false);
    }

    /// <summary>
    /// Taps the centre of the target's screen rectangle and steps three frames, so the input has
    /// been handled when the caller asserts. The target must carry a Widget.
    /// </summary>
    private static void Tap(AccountWorld world, SceneObject target)
    {
        world.Host.Ui.Script.Tap(target.GetComponent<Widget>()!.ScreenRect.Center);
        world.Headless.Step(3);
    }

    /// <summary>
    /// GetComponentsInChildren fills a list passed to it, so a new one is made per call and the
    /// caller owns the result.
    /// </summary>
    private static List<Label> Labels(SceneObject root)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        return labels;
    }

    private static List<Button> Buttons(SceneObject root)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        return buttons;
    }
}
