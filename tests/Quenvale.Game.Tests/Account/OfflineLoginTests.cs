/*
 * Covers what happens when the login fails: the overlay's offline part, the automatic retries, the
 * retry control and playing without an account. The first test starts with no server and brings
 * one up on the same port; the others make the scripted login fail and later let it recover. Time
 * is the host's simulated time, advanced with RunSeconds or RunUntil, so waits of minutes need no
 * real waiting. The number of logins sent is the main measure of when a retry happened.
 */
using Quenvale.Backend;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Menu;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

public sealed class OfflineLoginTests
{
    /// <summary>
    /// The start of the warning a failed login writes; the cause follows it and is checked
    /// separately.
    /// </summary>
    private const string LoginFailed = "Failed to log in to PlayFab. Error: ";

    [Fact]
    public async Task An_unreachable_backend_shows_the_offline_overlay_and_is_logged_into_once_it_comes_up()
    {
        // Supplies an address at which nothing answers, and the port number that the backend is
        // started on later.
        using var closed = new ClosedPort();
        using var world = AccountWorld.OnAddress(closed.HttpAddress).OpenMenu();
        world.RunUntil(() => world.LoggedStartingWith(LogLevel.Warning, LoginFailed), "the login failure");

        Assert.True(world.Find("Loading Overlay").ActiveSelf);
        Assert.True(world.Find("Offline").ActiveSelf);
        Assert.False(world.Find("Connecting").ActiveSelf);
        // The warning must name a connection error, which tells an unreachable server from one
        // that answered with a refusal.
        Assert.Contains(world.Lines, l => l.Message.StartsWith(LoginFailed, StringComparison.Ordinal) && l.Message.Contains("ConnectionError", StringComparison.Ordinal));

        using var folder = new TempFolder();
        // The port has to be given up before the backend can listen on it. The using declaration
        // disposes the object once more at the end of the test.
        closed.Dispose();
        await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = folder.Path,
            TitleId = BackendServer.TitleId,
            Port = closed.Port,
        }, CancellationToken.None);
        // Twice the longest wait leaves room for a retry even if the previous one failed just
        // before the backend was ready.
        world.RunUntil(() => world.Controller.IsLoggedIn, "the retried login", seconds: 2 * PlayfabGameController.MaxLoginRetryDelay);

        Assert.False(world.Find("Loading Overlay").ActiveSelf);
        // A success sets the failure count back to zero.
        Assert.Equal(0, world.Controller.FailedLogins);
    }

    [Fact]
    public void Failed_logins_are_retried_by_themselves_after_growing_waits_up_to_a_cap()
    {
        using var world = AccountWorld.Scripted(out var script);
        script.Fail("LoginWithCustomID", httpCode: 503, error: "ServiceUnavailable", errorCode: 1123);
        world.OpenMenu();

        // Logins at 0, 3, 9, 21, 45, 93 and 153 s: the wait doubles from 3 s and stops growing at 60 s.
        world.Headless.RunSeconds(150);
        // At 150 s the logins at 0, 3, 9, 21, 45 and 93 s have gone out, and the seventh is still
        // 3 s away.
        Assert.Equal(6, Logins(world));
        world.Headless.RunSeconds(5);
        Assert.Equal(7, Logins(world));
        // After 48 s doubling would give 96 s, so the cap is what holds the next wait at 60 s.
        Assert.Equal(PlayfabGameController.MaxLoginRetryDelay, world.Controller.NextLoginRetryDelay);
        Assert.True(world.Find("Offline").ActiveSelf);

        script.Recover("LoginWithCustomID");
        // The next try is due at about 213 s, 60 s after the one at 153 s. The clock stands at 155
        // s, so running 61 s more reaches 216 s and just includes it.
        world.Headless.RunSeconds(PlayfabGameController.MaxLoginRetryDelay + 1);
        Assert.True(world.Controller.IsLoggedIn);
        Assert.Equal(8, Logins(world));
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
    }

    [Fact]
    public void The_retry_control_logs_in_at_once_showing_the_connecting_part_until_it_answers()
    {
        using var world = AccountWorld.Scripted(out var script);
        script.Fail("LoginWithCustomID", httpCode: 503, error: "ServiceUnavailable", errorCode: 1123);
        world.OpenMenu();
        world.Settle();
        // One failed login so far; the automatic retry is pending while the control is used.
        Assert.Equal(1, Logins(world));

        world.Find("Retry").GetComponent<Button>()!.Click();
        // No frame is run between the click and this check, so the control must send the login
        // itself, not just shorten the wait.
        Assert.Equal(2, Logins(world));
        Assert.True(world.Find("Connecting").ActiveSelf);
        world.Settle();
        Assert.True(world.Find("Offline").ActiveSelf);
        // A manual try that fails counts as a failure just like an automatic one.
        Assert.Equal(2, world.Controller.FailedLogins);

        script.Recover("LoginWithCustomID");
        world.Find("Retry").GetComponent<Button>()!.Click();
        world.Settle();
        Assert.True(world.Controller.IsLoggedIn);
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
        // The cancelled automatic retry does not log in a second time.
        world.Headless.RunSeconds(30);
        Assert.Equal(3, Logins(world));
    }

    [Fact]
    public void Offline_play_is_the_whole_game_credits_nothing_and_credits_again_once_the_account_is_back()
    {
        using var world = AccountWorld.Scripted(out var script);
        script.Fail("LoginWithCustomID", httpCode: 503, error: "ServiceUnavailable", errorCode: 1123);
        world.OpenMenu();
        world.Settle();

        // Choosing offline play hides the overlay although no login has succeeded.
        world.Find("Play Offline").GetComponent<Button>()!.Click();
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
        world.Find("Play").GetComponent<Button>()!.Click();
        world.Headless.Step(3);
        // Build index 2 is the scene the Play control leads to, reached here without an account.
        Assert.Equal(2, world.Host.Scenes.ActiveScene.BuildIndex);
        // Reports a win directly, without playing a level. While offline it must only leave a log
        // line and send no credit.
        UpgradeCanvasManager.Instance!.StartActionOnWin();
        world.Settle();
        Assert.DoesNotContain(world.Sent, r => r.Function == "UpdateBalance");
        Assert.True(world.Logged(LogLevel.Info, "The account is offline: this win is not credited."));

        script.Recover("LoginWithCustomID");
        // The retries go on while the play scene is loaded, so the account can come back without a
        // return to the menu.
        world.RunUntil(() => world.Controller.IsLoggedIn, "the login in the background", seconds: 2 * PlayfabGameController.MaxLoginRetryDelay);
        UpgradeCanvasManager.Instance!.StartActionOnWin();
        world.Settle();
        // Single shows that only the second win is credited: the offline one is not kept and sent
        // after the login.
        Assert.Single(world.Sent, r => r.Function == "UpdateBalance");

        // Back in a menu loaded again, the overlay stays hidden: the account is there.
        world.Host.Scenes.LoadScene(MenuScene.BuildIndex);
        world.Headless.Step(2);
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
    }

    [Fact]
    public void A_menu_loaded_again_while_offline_keeps_the_overlay_hidden_once_offline_play_was_chosen()
    {
        using var world = AccountWorld.Scripted(out var script);
        script.Fail("LoginWithCustomID", httpCode: 503, error: "ServiceUnavailable", errorCode: 1123);
        world.OpenMenu();
        world.Settle();
        // A reload before the choice is made must show the offline part again; the same reload
        // after the choice must not.
        world.Host.Scenes.LoadScene(MenuScene.BuildIndex);
        world.Headless.Step(2);
        Assert.True(world.Find("Offline").ActiveSelf);

        world.Find("Play Offline").GetComponent<Button>()!.Click();
        world.Host.Scenes.LoadScene(MenuScene.BuildIndex);
        world.Headless.Step(2);

        Assert.False(world.Find("Loading Overlay").ActiveSelf);
        // The choice is held by the controller, which survives the reload, and not by the scene.
        Assert.True(world.Controller.PlaysOffline);
    }

    /// <summary>
    /// Counts the login requests sent so far, whether they succeeded, failed or are still
    /// unanswered.
    /// </summary>
    private static int Logins(AccountWorld world) => world.SentNames.Count(n => n == "LoginWithCustomID");
}
