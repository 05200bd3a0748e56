/*
 * Runs the account login against a real backend server and checks both what the game sends and
 * what the menu shows. A test builds an AccountWorld, opens the menu or logs in, then pumps frames
 * with RunUntil or Settle until the answers have been handled, and finally reads the recorded
 * requests, the log lines and the active panels. The fixture's server outlives each world, so
 * accounts made in one world are still there for the next one that uses the same device id. One
 * test replaces the server with scripted answers to force a failure.
 */
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>
/// The server is shared by the tests of this class, so a test that needs an untouched account must
/// use its own device id, and display names must not repeat between tests.
/// </summary>
public sealed class LoginTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void A_login_reads_the_balances_then_hands_off_and_starts_every_follow_up_call_and_repeats_the_token_account_3_s_later()
    {
        using var world = AccountWorld.OnServer(server, s => s.With(leaderboards: true, showTournament: 1));
        // Seeding has to come before OpenMenu: the game then logs into an account that already
        // holds 10 sats, which is the figure expected in Totalsats below.
        SeedSats(world, 10);
        world.OpenMenu();
        Assert.True(world.Find("Loading Overlay").ActiveSelf);
        Assert.True(world.Find("Earn Sats Panel").ActiveSelf);
        Assert.Equal("LoginWithCustomID", world.SentNames.Single());

        world.RunUntil(() => world.Controller.IsLoggedIn, "the login");
        // Taken right after the wait ends, so the repeat delay measured further down counts from
        // the frame in which the login was seen.
        var loggedInAt = world.Host.Clock.UnscaledTime;

        Assert.Equal(10, world.Controller.Totalsats);
        Assert.Equal(0, world.Controller.satsRedeemed);
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
        Assert.True(world.Find("Tournament Panel").ActiveSelf);
        // Entry 0 is the login itself, so skipping one leaves the six calls the login answer
        // triggers, in the order they were sent.
        var followUps = world.Sent.Skip(1).Take(6).ToList();
        Assert.Equal(["GetUserInventory", "ExecuteCloudScript:createUser", "GetAccountInfo", "ExecuteCloudScript:hasDayPassed",
            "GetLeaderboard", "GetLeaderboardAroundPlayer"], followUps.Select(r => r.Name));
        // One distinct frame number for six requests shows they start together and none waits for
        // another's answer.
        Assert.Single(followUps.Select(r => r.Frame).Distinct());
        // Index 4 is the top list and index 5 the list around the player: the two calls read
        // different statistics.
        Assert.Equal("PlayerScore", followUps[4].Body.GetProperty("StatisticName").GetString());
        Assert.Equal("Daily", followUps[5].Body.GetProperty("StatisticName").GetString());
        Assert.True(followUps[1].Body.GetProperty("GeneratePlayStreamEvent").GetBoolean());
        var lines = world.Lines.Select(l => l.Message).ToList();
        Assert.True(lines.IndexOf("Successfully logged in to PlayFab.") < lines.FindIndex(l => l.StartsWith("Login Successful. Welcome Player:", StringComparison.Ordinal)));

        // Letting the follow-up answers arrive first shows that they do not cause the second
        // createUser; only the passing of time does.
        world.Settle();
        Assert.Single(world.SentNames, "ExecuteCloudScript:createUser");
        world.RunUntil(() => world.SentNames.Count(n => n == "ExecuteCloudScript:createUser") == 2, "the second token account creation", 5);
        // The 0.05 s margin allows for the delay ending between two frames.
        Assert.InRange(world.Host.Clock.UnscaledTime - loggedInAt, PlayfabGameController.TokenAccountRepeatDelay - 0.05, PlayfabGameController.TokenAccountRepeatDelay + 0.05);
        // TryGetProperty checks that the field is absent altogether, not merely false: the first
        // call carries it and the repeat leaves it out.
        Assert.False(world.Sent.Last(r => r.Function == "createUser").Body.TryGetProperty("GeneratePlayStreamEvent", out _));
        world.Settle();
        // Two getOrvel calls are expected by now, as many as there were token account creations.
        Assert.Equal(2, world.SentNames.Count(n => n == "ExecuteCloudScript:getOrvel"));

        // The session ticket sent with the last request must not turn up in any log line.
        var ticket = world.Sent.Last().Ticket!;
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains(ticket, StringComparison.Ordinal));
    }

    [Fact]
    public void Reloading_the_menu_keeps_the_first_controller_which_takes_over_the_new_panels_without_a_second_login()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        var first = world.Controller;
        // Closed by hand so that the later check means something: a second login or a fresh start
        // of the controller could open it again.
        world.Find("Earn Sats Panel").SetActive(false);

        world.OpenMenu();
        world.Settle();

        Assert.Same(first, PlayfabGameController.Instance);
        Assert.Single(world.SentNames, "LoginWithCustomID");
        Assert.False(world.Find("Earn Sats Panel").ActiveSelf);
        // The reloaded scene brings its own controller object, which has to be gone, or two
        // controllers would serve one menu.
        Assert.Null(world.Host.Scenes.ActiveScene.Find("Backend Controller"));
        // The surviving controller must point at the new scene's panel; a reference kept from the
        // old scene would address an unloaded object.
        Assert.Same(world.Find("User Name Panel"), first.UserNamePanel);
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
    }

    [Fact]
    public void A_new_player_names_themself_and_moves_on_to_the_referral_panel_while_a_taken_or_short_name_keeps_the_panel_open()
    {
        // The first and last worlds share this id and therefore the account, which lets the last
        // one check that the name was stored by the backend.
        var device = AccountWorld.NewDeviceId();
        // Three letters plus ten hex digits give a 13-character name that will not collide with
        // one left on the shared server.
        var name = "Ace" + Guid.NewGuid().ToString("N")[..10];
        using (var world = AccountWorld.OnServer(server, deviceId: device).LoggedIn())
        {
            world.RunUntil(() => world.Find("User Name Panel").ActiveSelf, "the name panel");
            Assert.True(world.Logged(LogLevel.Info, "Player display name: "));

            world.Controller.UserNameField!.Text = name;
            world.Find("Confirm").GetComponent<Button>()!.Click();
            world.RunUntil(() => world.Find("Referral Panel").ActiveSelf, "the referral panel");

            Assert.False(world.Find("User Name Panel").ActiveSelf);
            Assert.Equal(1, world.Platform.Preferences.GetInt(PlayfabGameController.InviteShownKey));
            Assert.True(world.Logged(LogLevel.Info, "Display name updated successfully"));
        }

        // A second player, opened without the first one's device id, tries to take the same name.
        using (var rival = AccountWorld.OnServer(server).LoggedIn())
        {
            rival.RunUntil(() => rival.Find("User Name Panel").ActiveSelf, "the rival's name panel");
            // A taken name is the backend's answer; a name of the wrong length is answered with the rule and never sent.
            foreach (var (refused, notice) in new[] { (name.ToLowerInvariant(), PlayfabGameController.NameTakenNotice), ("ab", PlayfabGameController.NameLengthNotice), ("  ", PlayfabGameController.NameLengthNotice) })
            {
                // Counted afresh in each round, because the taken name adds one request and the
                // two names of the wrong length add none.
                var sent = rival.SentNames.Count(n => n == "UpdateUserTitleDisplayName");
                // Emptied first, or the wait below would end at once on the notice left by the
                // previous round.
                rival.Controller.UserNoticeText!.Text = "";
                rival.Controller.UserNameField!.Text = refused;
                // The lower-cased copy of the name is refused too, so upper and lower case do not
                // make two names different.
                rival.Controller.SetName();
                rival.RunUntil(() => rival.Controller.UserNoticeText.Text.Length > 0, "the notice");
                Assert.Equal(notice, rival.Controller.UserNoticeText.Text);
                Assert.Equal(notice == PlayfabGameController.NameTakenNotice ? sent + 1 : sent, rival.SentNames.Count(n => n == "UpdateUserTitleDisplayName"));
                Assert.True(rival.Find("User Name Panel").ActiveSelf);
                Assert.False(rival.Find("Referral Panel").ActiveSelf);
            }
            Assert.Contains(rival.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Failed to set display name: ", StringComparison.Ordinal)
                && l.Message.Contains("NameNotAvailable", StringComparison.Ordinal));
        }

        // The same device logs in once more: its profile now has a name, so the panel that asks
        // for one stays closed.
        using var again = AccountWorld.OnServer(server, deviceId: device).LoggedIn();
        again.RunUntil(() => again.Logged(LogLevel.Info, "Player display name: " + name), "the profile");
        again.Settle();
        Assert.False(again.Find("User Name Panel").ActiveSelf);
    }

    [Fact]
    public void A_failed_profile_read_asks_for_a_name_and_logs_why()
    {
        using var world = AccountWorld.Scripted(out var script);
        // Scripted before the login, because GetAccountInfo goes out in the same frame as the
        // login answer is handled.
        script.Fail("GetAccountInfo", 500, "InternalServerError", 1110, "boom");

        world.LoggedIn().Settle();

        Assert.True(world.Find("User Name Panel").ActiveSelf);
        Assert.True(world.LoggedStartingWith(LogLevel.Error, "Failed to get player profile: /Client/GetAccountInfo: InternalServerError (1110, HTTP 500"));
    }

    /// <summary>Gives the world's device an account holding <paramref name="sats"/> before the game logs in.</summary>
    private static void SeedSats(AccountWorld world, int sats)
    {
        var done = false;
        // Logs in with the device id the game will use, creating the account if needed, and adds
        // the points from inside the login callback because the script call needs the session.
        // Either error callback fails the test with the backend's report.
        world.Backend.LoginWithCustomID(new LoginWithCustomIDRequest { TitleId = BackendServer.TitleId, CustomId = world.Platform.DeviceId, CreateAccount = true },
            _ => world.Backend.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "addPoint", FunctionParameter = new { amount = sats } },
                _ => done = true, e => Assert.Fail(e.GenerateErrorReport())),
            e => Assert.Fail(e.GenerateErrorReport()));
        world.RunUntil(() => done, "the seeding");
        // Forgets the seeding requests, so the caller finds the game's own login as the first and
        // only entry.
        world.Sent.Clear();
    }
}
