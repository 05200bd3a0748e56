/*
 * Covers token and sats balances: reading them, withdrawing tokens and the credit for a won level.
 * Most tests log in through AccountWorld on a scripted backend, queue an answer by function name,
 * call the controller and step frames until the callback has run. They then compare the
 * controller's figures, the stored preferences, the labels and the list of sent requests. The
 * won-level test runs against the embedded server instead, so its balance comes from real
 * bookkeeping.
 */
using System.Text.Json;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Shell;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>
/// xUnit creates one BackendServer for the whole class and passes it to each test instance; only
/// the won-level test uses it.
/// </summary>
public sealed class TokenTests(BackendServer server) : IClassFixture<BackendServer>
{
    /// <summary>
    /// BTC goes to the whole-number sats figure, so 57.6 becomes 57, while OVL keeps its fraction.
    /// ETH belongs to neither figure and leaves both at 0, yet it is still stored and still raises
    /// the update event.
    /// </summary>
    [Theory]
    [InlineData("BTC", 57.6f, 57, 0f)]
    [InlineData("OVL", 12.9f, 0, 12.9f)]
    [InlineData("ETH", 3f, 0, 0f)]
    public void A_balance_by_symbol_sets_only_its_own_figure_and_stores_it_untruncated(string symbol, float figure, int sats, float tokens)
    {
        using var world = AccountWorld.Scripted(out var script);
        world.LoggedIn().Settle();
        // Both figures are cleared after login, so a value left by the login's own reads cannot
        // pass for the result of this call.
        world.Controller.Totalsats = 0;
        world.Controller.TotalOrvel = 0f;
        script.Answer("GetBalance", JsonSerializer.Serialize(new { type = "GetBalance", success = true, data = figure }));
        var raised = 0;
        // Subscribed after login has settled, so updates raised while logging in are not counted.
        PlayfabGameController.currencyupdate += () => raised++;

        world.Controller.GetBalance(symbol);
        world.Headless.Step(2);

        Assert.Equal(sats, world.Controller.Totalsats);
        Assert.Equal(tokens, world.Controller.TotalOrvel);
        // The preference is keyed by the symbol itself and holds the raw figure, 57.6 for BTC, and
        // not the truncated one.
        Assert.Equal(figure, world.Platform.Preferences.GetFloat(symbol));
        Assert.Equal(symbol, world.Sent[^1].Parameter.GetProperty("symbol").GetString());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_header_shows_a_read_back_token_balance_with_its_two_decimals()
    {
        using var world = AccountWorld.Scripted(out var script);
        world.LoggedIn().Settle();
        // The figure is a JSON double here and ends up as the float 12.9f; the header formats it
        // with two decimals, giving 12.90.
        script.Answer("GetBalance", JsonSerializer.Serialize(new { type = "GetBalance", success = true, data = 12.9 }));

        world.Controller.GetBalance("OVL");
        world.Headless.Step(2);

        Assert.Equal("12.90 ovl", world.Find("Orvel").GetComponent<Label>()!.Text);
        Assert.Equal(12.9f, world.Platform.Preferences.GetFloat("OVL"));
    }

    [Fact]
    public void The_token_balance_is_stored_under_orvel_and_followed_by_a_fresh_sats_balance()
    {
        using var world = AccountWorld.Scripted(out var script);
        world.LoggedIn().Settle();
        script.Answer("getOrvel", JsonSerializer.Serialize(new { type = "getOrvel", success = true, data = 12.9 }));
        // Login sends requests of its own, so the count is taken here and only what follows is
        // compared.
        var before = world.Sent.Count;

        world.Controller.GetOrvel();
        world.Headless.Step(2);

        Assert.Equal(12.9f, world.Controller.TotalOrvel);
        Assert.Equal(12.9f, world.Platform.Preferences.GetFloat(PlayfabGameController.OrvelKey));
        // The order matters: the sats read follows the token read, so one call to GetOrvel
        // refreshes both balances.
        Assert.Equal(["ExecuteCloudScript:getOrvel", "ExecuteCloudScript:getPoints"], world.SentNames.Skip(before));
        Assert.Equal("12.90 ovl", world.Find("Orvel").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_token_withdrawal_sends_the_absolute_amount_and_shows_the_outcome()
    {
        using var world = AccountWorld.Scripted(out var script);
        world.LoggedIn().Settle();
        // Answers queued for the same function are used in turn: the first withdrawal is accepted
        // and the second refused.
        script.Answer("withdrawOrvel", PointsTests.Json("withdrawOrvel", true, "Withdrawal of 5 OVL accepted."));
        script.Answer("withdrawOrvel", PointsTests.Json("withdrawOrvel", false, "Insufficient balance: you hold 1 OVL."));

        // The amount is negative on purpose: -5 must reach the backend as 5.
        world.Controller.WithdrawOrvel("pilot@example.com", "0x" + new string('a', 40), -5f);
        world.Headless.Step(2);

        var sent = world.Sent.Last(r => r.Function == "withdrawOrvel").Parameter;
        Assert.Equal(5f, sent.GetProperty("amountInOrvel").GetSingle());
        Assert.Equal("ORVEL", sent.GetProperty("symbol").GetString());
        Assert.Equal("ethereum", sent.GetProperty("market").GetString());
        Assert.Equal(AccountWorld.Now.ToUnixTimeSeconds(), sent.GetProperty("timestamp").GetInt64());
        Assert.DoesNotContain("pilot@example.com", world.Sent[^2].Json, StringComparison.Ordinal);
        Assert.Equal("Withdraw Success", PopupText(world));
        // An accepted withdrawal is followed by a new token read, so the balance shown comes from
        // the backend and is not worked out locally.
        Assert.Contains("ExecuteCloudScript:getOrvel", world.SentNames.TakeLast(2));
        Assert.True(world.Logged(LogLevel.Info, "addOrvel: Withdrawal of 5 OVL accepted."));

        world.Controller.WithdrawOrvel("", "0x" + new string('a', 40), 500f);
        world.Settle();
        // A refusal shows the backend's own message, unlike the accepted case, which shows a fixed
        // text.
        Assert.Equal("Insufficient balance: you hold 1 OVL.", PopupText(world));

        // Here the call itself fails and there is no answer to quote, so the popup shows a fixed
        // text and the reason goes to the log only.
        script.Fail("withdrawOrvel", message: "the service is closed");
        world.Controller.WithdrawOrvel("", "0x" + new string('a', 40), 1f);
        world.Settle();
        Assert.Equal("Withdraw Failed", PopupText(world));
        Assert.True(world.Logged(LogLevel.Error, "Error calling cloud script: the service is closed"));
    }

    [Fact]
    public void A_won_level_credits_one_token_through_the_live_controller_and_reads_both_balances_back()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        // Entering through the Play button carries the logged-in controller from the menu into the
        // game scene, where the win screen has to find it.
        world.Find("Play").GetComponent<Button>()!.Click();
        world.Headless.Step(3);
        Assert.Equal(2, world.Host.Scenes.ActiveScene.BuildIndex);
        var before = world.Sent.Count;

        UpgradeCanvasManager.Instance!.StartActionOnWin();
        world.Settle();

        var credit = world.Sent.Skip(before).Where(r => r.Function == "UpdateBalance").ToList();
        // Assert.Single guards against a double credit: one win must send exactly one
        // UpdateBalance.
        var parameter = Assert.Single(credit).Parameter;
        Assert.Equal(1, parameter.GetProperty("amount").GetInt32());
        Assert.Equal("win", parameter.GetProperty("type").GetString());
        Assert.Equal("OVL", parameter.GetProperty("symbol").GetString());
        var readBacks = world.Sent.Skip(before).Where(r => r.Function == "GetBalance").Select(r => r.Parameter.GetProperty("symbol").GetString());
        // The sats balance is read before the token balance, and both are read again although the
        // win changes only OVL.
        Assert.Equal(["BTC", "OVL"], readBacks);
        // The total of 1 is the figure read back from the server, for an account that held no
        // tokens before this win.
        Assert.Equal(1f, world.Controller.TotalOrvel);
        Assert.True(world.LoggedStartingWith(LogLevel.Info, "Orvel Added"));
    }

    [Fact]
    public void Without_a_controller_a_won_level_sends_nothing()
    {
        // The scripted backend serves purely as a recorder here. GameWorld starts the level
        // without the account controller, so the win screen must still open while the recorder
        // stays empty.
        var sent = new ScriptedBackend(() => 0);
        var memory = InMemoryPlatform.Create();
        var platform = new HostPlatform
        {
            Preferences = memory.Preferences, SaveFile = memory.SaveFile, Http = sent, UrlOpener = memory.UrlOpener,
            Clipboard = memory.Clipboard, DeviceId = memory.DeviceId,
        };
        using var world = new GameWorld(platform: platform);

        world.Screen.StartActionOnWin();
        world.Headless.Step(2);

        Assert.True(world.Screen.IsOpen);
        Assert.Empty(sent.Sent);
    }

    private static string PopupText(AccountWorld world)
    {
        // The popup has to be visible before its text counts, so a message left in a hidden popup
        // fails the test.
        var popup = world.Find("Pop-up Panel");
        Assert.True(popup.ActiveSelf);
        return popup.GetComponent<ToastUI>()!._infoMessage!.Text;
    }
}
