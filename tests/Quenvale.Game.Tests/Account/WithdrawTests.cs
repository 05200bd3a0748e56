/*
 * Checks withdrawals from the controller's buttons through to the recorded requests and the
 * panel's bar, notice and timer, with the server's answers scripted. Panel prepares a logged-in
 * world with a chosen balance and redeemed total and empties the request record, so later
 * assertions see only what the withdrawal caused. Tests then queue answers, press a button and
 * settle the world before reading results. The rule behind most figures is a daily allowance of
 * 200 sats: what may still go out is 200 less the redeemed total, capped by the balance.
 */
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Time;
using Quenvale.Game.Menu;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

public sealed class WithdrawTests
{
    /// <summary>
    /// Builds the JSON reply of a cloud function. Data is a string even when it holds a number, so
    /// a balance of 150 is passed as "150".
    /// </summary>
    private static string Answer(string type, bool success, string data) =>
        System.Text.Json.JsonSerializer.Serialize(new { type, success, data });

    /// <summary>A logged-in menu on a script, with a linked ZEBEDEE account, the balance and today's redeemed total, and the withdraw panel open.</summary>
    private static AccountWorld Panel(out ScriptedBackend script, int balance, int redeemed, bool linked = true)
    {
        var world = AccountWorld.Scripted(out script);
        // The figures must be set before the login, because the login is what delivers them to the
        // game.
        script.LoginCurrencies = (balance, redeemed);
        world.LoggedIn().Settle();
        // Overrides the link state directly, so no test has to run the browser login just to reach
        // the withdraw panel.
        ZBDLoginController.instance!.LoggedIn = linked;
        WithdrawPanel.Open(world.Find(WithdrawPanel.Name));
        world.Headless.Step(2);
        // Drops the requests made by logging in and opening the panel, which would otherwise mix
        // with those under test.
        world.Sent.Clear();
        return world;
    }

    /// <summary>
    /// Lists the amounts in the order they were sent, so a test can check both how many withdrawals
    /// went out and how large they were.
    /// </summary>
    private static IEnumerable<int> WithdrawAmounts(AccountWorld world) =>
        world.Sent.Where(r => r.Function == "withdraw").Select(r => r.Parameter.GetProperty("amount").GetInt32());

    /// <summary>
    /// Returns an empty string while the notice is hidden, so text left in a closed notice is not
    /// mistaken for a shown one.
    /// </summary>
    private static string Notice(AccountWorld world) => world.Controller.NoticeMsg!.ActiveSelf ? world.Controller.ErrorMsg!.Text : "";

    /// <summary>
    /// The whole balance of 150 fits into the untouched allowance of 200, so 150 is sent and the
    /// bar stands at 150 / 200 = 0.75. The cash-out stays free because 50 sats of the day remain.
    /// </summary>
    [Fact]
    public void A_payout_from_an_empty_bar_fills_it_to_the_amount_and_shows_the_servers_message()
    {
        using var world = Panel(out var script, balance: 150, redeemed: 0);
        script.Answer("withdraw", Answer("withdraw", true, "150 sats are on their way to satoshi."));
        // These two replies give the balance and redeemed total that hold after the payout,
        // matching the 0 and 150 asserted below.
        script.Answer("getPoints", Answer("getPoints", true, "0"));
        script.Answer("getsatRedeemed", Answer("getsatRedeemed", true, "150"));

        world.Controller.WithdrawAll();
        world.Settle();

        Assert.Equal([150], WithdrawAmounts(world));
        Assert.Equal("150/200", world.Controller.FillText!.Text);
        Assert.Equal(0.75f, world.Controller.FillSlider!.Value, 3);
        Assert.Equal("150 sats are on their way to satoshi.", Notice(world));
        Assert.Equal((0, 150), (world.Controller.Totalsats, world.Controller.satsRedeemed));
        Assert.Equal("0 sats", world.Controller.RedeemSatsTxt!.Text);
        Assert.True(TimeCashOutMnager.instance!.IsFree);
    }

    [Fact]
    public void A_payout_that_fills_the_allowance_locks_the_cash_out_with_its_countdown()
    {
        // 200 - 120 leaves 80, less than the balance of 150, so 80 is sent. The total then reaches
        // 200, which starts the countdown and disables the button.
        using var world = Panel(out var script, balance: 150, redeemed: 120);
        script.Answer("withdraw", Answer("withdraw", true, "80 sats are on their way to satoshi."));

        world.Controller.WithdrawAll();
        world.Settle();

        Assert.Equal([80], WithdrawAmounts(world));
        Assert.Equal("200/200", world.Controller.FillText!.Text);
        var timer = TimeCashOutMnager.instance!;
        Assert.False(timer.IsFree);
        Assert.True(timer.IsCountingDown);
        Assert.StartsWith("Come back in ", timer.timeLabel!.Text, StringComparison.Ordinal);
        Assert.False(world.Find("Withdraw Amount").GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(0, 0, "NOT ENOUGH BALANCE!")]
    [InlineData(-4, 0, "NOT ENOUGH BALANCE!")]
    public void Without_sats_nothing_is_sent_and_the_notice_says_so(int balance, int redeemed, string notice)
    {
        using var world = Panel(out _, balance, redeemed);
        world.Controller.WithdrawAll();
        world.Settle();
        Assert.Empty(WithdrawAmounts(world));
        Assert.Equal(notice, Notice(world));
    }

    /// <summary>
    /// With 200 already redeemed nothing is left to send, yet a request for 0 still goes out,
    /// because the server decides whether a new day has begun. Its hasDayPassed reply keeps the bar
    /// when success is false; when it is true, the bar is emptied and the redeemed total is stored
    /// through setsatRedeemed.
    /// </summary>
    [Fact]
    public void A_full_bar_sends_zero_and_the_servers_day_check_keeps_the_bar_or_empties_it_on_a_new_day()
    {
        using var world = Panel(out var script, balance: 30, redeemed: 200);
        // Replies to the same function are used up in the order they are queued: the first press
        // gets the refusal, the second the new day.
        script.Answer("withdraw", Answer("hasDayPassed", false, "You have withdrawn today's 200 sats."));
        script.Answer("withdraw", Answer("hasDayPassed", true, "A new withdrawal day has begun: up to 200 sats can be withdrawn."));

        world.Controller.WithdrawAll();
        world.Settle();
        Assert.Equal("200/200", world.Controller.FillText!.Text);
        Assert.True(world.Logged(LogLevel.Info, "A day has not passed yet."));

        world.Controller.WithdrawAll();
        world.Settle();
        Assert.Equal([0, 0], WithdrawAmounts(world));
        Assert.Contains("ExecuteCloudScript:setsatRedeemed", world.SentNames);
        Assert.Equal("0/200", world.Controller.FillText.Text);
        Assert.Equal("A new withdrawal day has begun: up to 200 sats can be withdrawn.", Notice(world));
    }

    [Fact]
    public void A_refusal_shows_the_servers_reason_and_leaves_the_bar()
    {
        using var world = Panel(out var script, balance: 150, redeemed: 0);
        script.Answer("withdraw", Answer("withdraw", false, "Only 50 of today's 200 sats are left to withdraw to satoshi, shared by the game accounts linked to it."));

        world.Controller.WithdrawAll();
        world.Settle();

        Assert.Equal("0/200", world.Controller.FillText!.Text);
        Assert.StartsWith("Only 50 of today's 200 sats", Notice(world), StringComparison.Ordinal);
        // Even after a refusal the game reads its balance from the server again.
        Assert.Contains("ExecuteCloudScript:getPoints", world.SentNames);
    }

    /// <summary>
    /// Code 0 is this test's own marker for an unreachable server. 1199 is sent with status 429,
    /// and the remaining code with status 400.
    /// </summary>
    [Theory]
    [InlineData(0, "The server cannot be reached. Nothing was withdrawn.")]
    [InlineData(1199, "Too many requests. Try again in a moment.")]
    [InlineData(1000, "The withdrawal could not be made. Nothing was withdrawn.")]
    public void A_failed_call_changes_nothing_and_says_so(int errorCode, string notice)
    {
        using var world = Panel(out var script, balance: 150, redeemed: 0);
        // The address is removed only now, since the login inside Panel has to succeed first.
        if (errorCode == 0) world.Settings.BaseAddress = null;
        else script.Fail("withdraw", errorCode == 1199 ? 429 : 400, errorCode == 1199 ? "APIClientRequestRateLimitExceeded" : "InvalidParams", errorCode);

        world.Controller.WithdrawAll();
        world.Settle();

        Assert.Equal((150, "0/200"), (world.Controller.Totalsats, world.Controller.FillText!.Text));
        Assert.Equal(notice, Notice(world));
        Assert.True(world.LoggedStartingWith(LogLevel.Warning, "Failed to execute cloud script. Error: "));
    }

    /// <summary>
    /// The first press is stopped by the game's own link flag and sends no withdrawal. For the
    /// second the flag is set, so the request goes out and the server's not-linked reply opens the
    /// login again, making two openings.
    /// </summary>
    [Fact]
    public void Without_a_link_the_zbd_login_starts_instead_whether_the_game_or_the_server_finds_it()
    {
        using var world = Panel(out var script, balance: 150, redeemed: 0, linked: false);
        var browser = (RecordingUrlOpener)world.Platform.UrlOpener;

        world.Controller.WithdrawAll();
        world.Settle();
        Assert.Empty(WithdrawAmounts(world));
        Assert.Single(browser.Opened);

        ZBDLoginController.instance!.LoggedIn = true;
        script.Answer("withdraw", Answer("withdraw", false, PlayfabGameController.NotLinkedAnswer));
        world.Controller.WithdrawAll();
        world.Settle();
        Assert.Equal(2, browser.Opened.Count);
        Assert.Equal(PlayfabGameController.NotLinkedAnswer, Notice(world));
    }

    /// <summary>
    /// With 150 held and 120 redeemed, 80 may still be withdrawn. 90 is covered by the balance but
    /// exceeds the day's rest; 151 breaks both limits and is reported as a balance problem, so that
    /// check comes first. Surrounding spaces are accepted.
    /// </summary>
    [Theory]
    [InlineData("", "Invalid Amount")]
    [InlineData("abc", "Invalid Amount")]
    [InlineData("-3", "Invalid Amount")]
    [InlineData("0", "Invalid Amount")]
    [InlineData("2.5", "Invalid Amount")]
    [InlineData("151", "Insufficient Balance")]
    [InlineData("90", "Only 80 sats left today")]
    [InlineData("80", null)]
    [InlineData(" 12 ", null)]
    public void A_typed_amount_is_checked_on_the_panel_before_anything_is_sent(string typed, string? problem)
    {
        using var world = Panel(out var script, balance: 150, redeemed: 120);
        script.Answer("withdraw", Answer("withdraw", true, "paid"));
        world.Controller.withdrawalAmountInput!.Text = typed;

        world.Controller.WithdrawTypedAmount();
        world.Settle();

        var error = world.Controller.errorMessage!;
        if (problem is null)
        {
            // An accepted amount must lead to exactly one request, carrying the typed number and
            // not the 80 that would be possible.
            Assert.Equal([int.Parse(typed.Trim(), System.Globalization.CultureInfo.InvariantCulture)], WithdrawAmounts(world));
            return;
        }
        Assert.Empty(WithdrawAmounts(world));
        Assert.True(error.SceneObject.ActiveSelf);
        Assert.Equal(problem, error.Text);
        world.Headless.RunSeconds(PlayfabGameController.ErrorMessageSeconds + 0.1);
        Assert.False(error.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 4.5 OVL is refused against the 4 OVL held although 150 sats are there too, and 150 SAT
    /// passes because an amount equal to the balance is allowed.
    /// </summary>
    [Theory]
    [InlineData("abc", "OVL", "Invalid Amount")]
    [InlineData("0", "SAT", "Invalid Amount")]
    [InlineData("-3", "SAT", "Invalid Amount")]
    [InlineData("151", "SAT", "Insufficient Balance")]
    [InlineData("4.5", "OVL", "Insufficient Balance")]
    [InlineData("150", "SAT", null)]
    public void The_amount_check_compares_with_the_chosen_currencys_balance(string typed, string currency, string? problem)
    {
        using var world = Panel(out _, balance: 150, redeemed: 0);
        // Panel sets only the sats, so the token balance is given to the controller directly.
        world.Controller.TotalOrvel = 4f;
        world.Controller.dropDownCurrencyText!.Text = currency;
        world.Controller.withdrawalAmountInput!.Text = typed;

        world.Controller.AmountValidate();

        var error = world.Controller.errorMessage!;
        Assert.Equal(problem is not null, error.SceneObject.ActiveSelf);
        if (problem is not null) Assert.Equal(problem, error.Text);
    }
}
