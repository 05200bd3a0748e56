/*
 * Drives the tournament screen through answers that each test sets: the countdown to the reset,
 * the tutorial's counter, refused calls and a menu loaded a second time. The tests log in through
 * AccountWorld, then act on the PlayfabGameController or on the MyLeaderboardManager and
 * fetchBalance singletons, and read back labels, preferences and sent requests. Two kinds of time
 * are in play: stepping frames runs the timers, while the calendar clock moves only when a test
 * assigns world.Clock.Now. Expected countdown values depend on that difference.
 */
using System.Text.Json;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>The tournament screen's countdown, tutorial and refusals, on a scripted backend whose answers a test can change.</summary>
public sealed class TournamentScreenTests
{
    /// <summary>
    /// The match is exact and case-sensitive: "Weekly" is refused just like an empty or unknown
    /// text. The type stays DAILY, the panel stays closed and only an error is logged.
    /// </summary>
    [Theory]
    [InlineData("Weekly")]
    [InlineData("")]
    [InlineData("yearly")]
    public void A_tournament_text_other_than_daily_weekly_or_monthly_changes_nothing_and_sends_nothing(string value)
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Settle();
        var sent = world.Sent.Count;

        world.Controller.ShowTournament(value);
        world.Settle();

        Assert.Equal(PlayfabGameController.TournamentType.DAILY, world.Controller.tournamentType);
        Assert.Equal(sent, world.Sent.Count);
        Assert.False(world.Find("Tournament Panel").ActiveSelf);
        Assert.True(world.LoggedStartingWith(LogLevel.Error, $"There is no tournament \"{value}\""));
    }

    [Fact]
    public void A_newer_countdown_replaces_the_running_one_and_at_the_reset_it_shows_zeros_and_reads_the_new_period()
    {
        using var world = AccountWorld.Scripted(out var script);
        // The reset is exactly 20 days ahead and the calendar clock stands still, so the label
        // still reads 20 after 1.1 seconds of frames.
        var monthEnd = AccountWorld.Now + new TimeSpan(20, 0, 0, 0);
        var dayEnd = AccountWorld.Now + new TimeSpan(0, 3, 0, 2);
        script.AnswerMethod("GetLeaderboardAroundPlayer", Entry(monthEnd));
        world.LoggedIn().Settle();
        // These are the live labels, so the same array shows each later redraw.
        var texts = CountdownTexts(world);
        world.Headless.RunSeconds(1.1);
        Assert.Equal("20 :", texts[0].Text);

        // A scripted method answer stays in force until it is replaced, so this one serves the
        // read made on the next line.
        script.AnswerMethod("GetLeaderboardAroundPlayer", Entry(dayEnd));
        MyLeaderboardManager.instance!.GetPlayerLeaderboardData();
        world.Settle();
        // Records each change of the days label over 200 frames. If the old countdown kept
        // running, it would write 20 again and the list would grow beyond its two entries.
        var days = new List<string>();
        for (var frame = 0; frame < 200; frame++)
        {
            world.Headless.Step(1);
            if (days.Count == 0 || days[^1] != texts[0].Text) days.Add(texts[0].Text);
        }
        // Only the newer period is written once it has been read: the older countdown no longer ticks.
        Assert.Equal(["20 :", "00 :"], days);
        Assert.Equal(["00 :", "03 :", "00 :", "02"], texts.Select(t => t.Text));
        // The menu's header holds a second set of countdown labels, which must follow the same
        // period.
        Assert.Equal("03 :", MenuHeaderText(world, "Hours"));

        // The period ends on the calendar clock: zeros, never negative, and the entry is asked for again.
        var asked = world.Sent.Count(r => r.Method == "GetLeaderboardAroundPlayer");
        // The next period has to be scripted before the clock jumps, because passing the reset
        // triggers the read.
        var nextDayEnd = dayEnd + TimeSpan.FromDays(1);
        script.AnswerMethod("GetLeaderboardAroundPlayer", Entry(nextDayEnd));
        // One second past the reset the time left is -1 second, which has to show as zeros. The
        // zeros are checked before Settle lets the new answer replace them.
        world.Clock.Now = dayEnd + TimeSpan.FromSeconds(1);
        world.Headless.RunSeconds(1.1);
        Assert.Equal(["00 :", "00 :", "00 :", "00"], texts.Select(t => t.Text));
        world.Settle();
        Assert.Equal(asked + 1, world.Sent.Count(r => r.Method == "GetLeaderboardAroundPlayer"));

        world.Headless.RunSeconds(5);
        // The clock is still one second past the old reset, so a period ending a day after it has
        // 23:59:59 left. The request count stays at one, since a reset that lies ahead needs no
        // further read.
        Assert.Equal(["00 :", "23 :", "59 :", "59"], texts.Select(t => t.Text));
        Assert.Equal(asked + 1, world.Sent.Count(r => r.Method == "GetLeaderboardAroundPlayer"));
    }

    [Fact]
    public void A_period_the_backend_has_not_closed_yet_is_asked_about_again_only_every_few_seconds()
    {
        using var world = AccountWorld.Scripted(out var script);
        var reset = AccountWorld.Now + TimeSpan.FromSeconds(2);
        script.AnswerMethod("GetLeaderboardAroundPlayer", Entry(reset));
        world.LoggedIn().Settle();
        var asked = world.Sent.Count(r => r.Method == "GetLeaderboardAroundPlayer");

        // The device's clock runs ahead of the backend's: every answer still names the ended period.
        world.Clock.Now = reset + TimeSpan.FromSeconds(30);
        // Twelve seconds pass with an answer that never moves on. Asking at each one-second tick
        // would send about twelve requests; two or three show a pause of several seconds between
        // them.
        for (var i = 0; i < 12; i++)
        {
            world.Headless.RunSeconds(1);
            world.Settle();
        }

        var rereads = world.Sent.Count(r => r.Method == "GetLeaderboardAroundPlayer") - asked;
        // A range is used because the exact count depends on where the first read falls within the
        // twelve seconds.
        Assert.InRange(rereads, 2, 3);
        Assert.Equal("00", CountdownTexts(world)[3].Text);
    }

    [Fact]
    public void The_tutorial_appears_once_by_itself_once_more_from_the_tournament_control_and_then_the_weekly_tournament_opens()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Settle();
        var tutorial = world.Find("Tournament Tutorial");
        var preferences = world.Platform.Preferences;
        // The tutorial opens by timer, between 3.5 and 4.5 seconds after login has settled. The
        // preference counts how often it has been shown.
        world.Headless.RunSeconds(3.5);
        Assert.False(tutorial.ActiveSelf);
        world.Headless.RunSeconds(1);
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(1, preferences.GetInt(MyLeaderboardManager.TutorialKey));
        Tap(world, "GOT IT", tutorial);
        Assert.False(tutorial.ActiveSelf);

        // With a count of 1, opening the tournament shows the tutorial a second time, raises the
        // count to 2 and asks the backend nothing.
        fetchBalance.instance!.OpenTournament();
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(2, preferences.GetInt(MyLeaderboardManager.TutorialKey));
        Assert.DoesNotContain(world.Sent, r => r.Function == "isEnrolledInTournament");
        // Hidden by hand, so that the last assertion proves the next call did not show it again.
        tutorial.SetActive(false);

        fetchBalance.instance!.OpenTournament();
        world.Settle();
        // At a count of 2 the tournament itself opens. The weekly one is ranked on the PlayerScore
        // statistic, the board that ordinary scores go to.
        Assert.Equal("PlayerScore", world.Sent.Single(r => r.Function == "isEnrolledInTournament").Parameter.GetProperty("leaderBoard").GetString());
        Assert.True(world.Find("Tournament Panel").ActiveSelf);
        Assert.False(tutorial.ActiveSelf);
    }

    [Fact]
    public void A_tutorial_already_seen_is_not_shown_on_start()
    {
        using var world = AccountWorld.Scripted(out _);
        // Stored before login so that the start-up check finds it. The five seconds below outlast
        // the delay after which an unseen tutorial would appear.
        world.Platform.Preferences.SetInt(MyLeaderboardManager.TutorialKey, 1);
        world.LoggedIn().Settle();
        world.Headless.RunSeconds(5);
        Assert.False(world.Find("Tournament Tutorial").ActiveSelf);
    }

    [Fact]
    public void An_enrolment_or_fee_error_leaves_the_screen_as_it_was_and_names_the_call_in_the_log()
    {
        using var world = AccountWorld.Scripted(out var script);
        script.Fail("isEnrolledInTournament", 500, "InternalServerError", 1110);
        script.Fail("subtractOrvelForTournament", 500, "InternalServerError", 1110);
        world.LoggedIn().Settle();

        world.Controller.ShowTournament("daily");
        world.Settle();
        // Called directly, because the failed enrolment check leaves the fee view, and with it the
        // pay control, hidden.
        MyLeaderboardManager.instance!.EnrollTournament();
        world.Settle();

        Assert.False(world.Find("Entry Fee").ActiveSelf);
        Assert.False(world.Find("Standings").ActiveSelf);
        Assert.True(world.LoggedStartingWith(LogLevel.Warning, "isEnrolledInTournament failed"));
        Assert.True(world.LoggedStartingWith(LogLevel.Warning, "subtractOrvelForTournament failed; nothing was paid"));
        // The daily fee of 10 was requested exactly once: a failed payment is not retried by
        // itself.
        Assert.Equal(10, world.Sent.Single(r => r.Function == "subtractOrvelForTournament").Parameter.GetProperty("amount").GetInt32());
    }

    [Fact]
    public void A_menu_opened_again_fills_its_own_tournament_screen()
    {
        using var world = AccountWorld.Scripted(out var script);
        world.LoggedIn().Settle();
        // Loading the menu again destroys the first menu's objects while the controller and the
        // standings manager live on, so the references they hold have to be renewed.
        world.Host.Scenes.LoadScene(Quenvale.Game.Menu.MenuScene.BuildIndex);
        world.Headless.Step(3);
        // A successful check means the player is already enrolled, so the standings open straight
        // away without the fee view.
        script.Answer("isEnrolledInTournament", """{"type":"isEnrolledInTournament","success":true,"data":"Enrolled in Daily."}""");
        script.AnswerMethod("GetLeaderboard", JsonSerializer.Serialize(new
        {
            Leaderboard = new[] { new { PlayFabId = "P1", DisplayName = "Ace", StatValue = 90, Position = 0 } },
            NextReset = (DateTime?)null,
            Version = 1,
        }));

        world.Controller.ShowTournament("daily");
        world.Settle();

        // The surviving controller and standings manager work on the objects of the menu the player sees.
        var panel = world.Find("Tournament Panel");
        // A stale reference would still look usable in C#, hence the explicit check that the
        // object is not destroyed; the row container gets the same check below.
        Assert.False(panel.IsDestroyed);
        Assert.True(panel.ActiveSelf);
        Assert.True(world.Find("Standings").ActiveSelf);
        Assert.Equal("DAILY TOURNAMENT", world.Find("Tournament Panel").Transform.Children.Single(c => c.SceneObject.Name == "Title").SceneObject.GetComponent<Label>()!.Text);
        var rows = MyLeaderboardManager.instance!.leaderboardContainer!;
        Assert.False(rows.IsDestroyed);
        Assert.Contains(rows.Transform.Children, c => c.SceneObject.Name == "P1" && c.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Returns days, hours, minutes and seconds in that order, taken from the current standings
    /// manager.
    /// </summary>
    private static Label[] CountdownTexts(AccountWorld world)
    {
        var standings = MyLeaderboardManager.instance!;
        return [standings.daysText!, standings.HoursText!, standings.MinutesText!, standings.SecondsText!];
    }

    private static string MenuHeaderText(AccountWorld world, string name) =>
        world.Find("Tournament Timer").Transform.Children.Single(c => c.SceneObject.Name == name).SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Finds the button by the caption of a label directly beneath it and taps its centre on
    /// screen, so the press takes the same route as a player's. Single throws when no button or
    /// more than one inside the given object carries the caption.
    /// </summary>
    private static void Tap(AccountWorld world, string caption, Host.Scenes.SceneObject within)
    {
        var buttons = new List<Button>();
        within.GetComponentsInChildren(buttons);
        var button = buttons.Single(b => b.SceneObject.Transform.Children.Any(c => c.SceneObject.GetComponent<Label>()?.Text == caption));
        world.Host.Ui.Script.Tap(button.Widget.ScreenRect.Center);
        world.Headless.Step(3);
    }

    /// <summary>
    /// Builds the answer for the player's own entry; tests vary only the reset. UtcDateTime makes
    /// the serializer write a trailing Z, so the reset is read as UTC whatever the machine's time
    /// zone.
    /// </summary>
    private static string Entry(DateTimeOffset reset) => JsonSerializer.Serialize(new
    {
        Leaderboard = new[] { new { PlayFabId = ScriptedBackend.PlayerId, DisplayName = "Me", StatValue = 40, Position = 2 } },
        NextReset = reset.UtcDateTime,
        Version = 1,
    });
}
