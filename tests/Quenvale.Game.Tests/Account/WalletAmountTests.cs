/*
 * Drives the wallet screen and the account controller in a headless world and reads the outcome
 * from widgets, the clock and the recorded link openings. Tests that need the screen activate it
 * and step one frame before they touch its components, so whatever opening sets has already run.
 * Each test builds and disposes its own world, so balances and opened links do not carry over.
 */
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

public sealed class WalletAmountTests
{
    /// <summary>
    /// A null expectation means the amount is accepted. An amount equal to the balance passes (100
    /// of 100, 1.5 of 1.5), while 2 OVL is refused although 100 sats are held, because only the
    /// chosen currency's balance counts.
    /// </summary>
    [Theory]
    [InlineData("007", "SAT", "Invalid Input")]
    [InlineData("-1", "SAT", "Invalid Input")]
    [InlineData("0.5", "OVL", "Invalid Input")]
    [InlineData("", "SAT", "Invalid Input")]
    [InlineData("abc", "SAT", "Invalid Input")]
    [InlineData("1e3", "SAT", "Invalid Input")]
    [InlineData("1,5", "OVL", "Invalid Input")]
    [InlineData("1.5", "OVL", null)]
    [InlineData("1.51", "OVL", "Insuffiecient Balance")]
    [InlineData("100", "SAT", null)]
    [InlineData("101", "SAT", "Insuffiecient Balance")]
    [InlineData("2", "OVL", "Insuffiecient Balance")]
    public void The_amount_check_names_malformed_amounts_and_amounts_above_the_chosen_balance(string amount, string currency, string? expected)
    {
        using var world = AccountWorld.Scripted(out var script).LoggedIn();
        world.Controller.Totalsats = 100;
        // 1.5 has an exact float form, so the row that withdraws the whole balance does not depend
        // on rounding.
        world.Controller.TotalOrvel = 1.5f;
        var screen = world.Find("Wallet Screen");
        screen.SetActive(true);
        world.Headless.Step(1);
        var main = screen.GetComponent<MainScriptOrvelWallet>()!;
        main.withdrawlAmountInput!.Text = amount;
        main.dropDownCurrencyText!.Text = currency;

        main.AmountValidate();
        world.Headless.Step(1);

        var error = main.errorMessage!;
        Assert.Equal(expected is not null, error.SceneObject.ActiveSelf);
        if (expected is null) return;
        Assert.Equal(expected, error.Text);
        // The extra tenth of a second carries the clock past the point where the message hides
        // itself.
        world.Headless.RunSeconds(MainScriptOrvelWallet.ErrorSeconds + 0.1);
        Assert.False(error.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_screen_runs_the_clock_and_the_currency_control_switches_between_sat_and_ovl()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        // The clock is stopped first, so the scale of 1 read below can only come from opening the
        // screen.
        world.Host.Clock.TimeScale = 0f;
        var screen = world.Find("Wallet Screen");
        screen.SetActive(true);
        world.Headless.Step(1);
        var main = screen.GetComponent<MainScriptOrvelWallet>()!;

        Assert.Equal(1f, world.Host.Clock.TimeScale);
        Assert.True(main.withdrawPanel!.ActiveSelf);
        Assert.Equal("SAT", main.dropDownCurrencyText!.Text);
        main.SwitchCurrency();
        Assert.Equal("OVL", main.dropDownCurrencyText.Text);
        main.DisableAllPanel();
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void The_controller_opens_the_wallet_apps_store_web_page()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Controller.OpenWalletApponStore();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kelt.crypto.wallet",
            Assert.Single(((Quenvale.Host.Platform.RecordingUrlOpener)world.Platform.UrlOpener).Opened));
    }

    [Fact]
    public void Connecting_before_the_wallet_service_has_an_address_says_so_and_opens_nothing()
    {
        // With a null address the connect button has to end on the message panel, and no redirect
        // receiver may be left waiting.
        using var world = AccountWorld.OnAddress(null).OpenMenu();
        var screen = world.Find("Wallet Screen");
        screen.SetActive(true);
        world.Headless.Step(1);
        var wallet = screen.GetComponent<mithdraw>()!;

        wallet.OpenURLOrvelWallet();

        Assert.Empty(((Quenvale.Host.Platform.RecordingUrlOpener)world.Platform.UrlOpener).Opened);
        Assert.Equal("Connection Failed", wallet.MessageHeaderText!.Text);
        Assert.True(wallet.MessagePanel!.ActiveSelf);
        Assert.False(world.Host.Redirects.IsWaiting);
    }
}
