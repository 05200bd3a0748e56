/*
 * Plays the whole wallet connection: the game opens a login page, an HTTP client signs in there,
 * and the resulting redirect is delivered to the loopback address where the game waits. The nested
 * Screen owns the world and the client, and its SignIn, Arrive and Withdraw are the steps the
 * tests combine. SignIn must come before Arrive, since it starts the wait and yields the address
 * to visit. The HTTP calls block the test's thread, and game code moves on only when frames are
 * stepped afterwards. The backend is shared by the class, while each test has its own Screen.
 */
using System.Net;
using System.Web;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>The wallet screen against the embedded backend, with the browser played by an HTTP client coming back to the host's loopback redirect receiver.</summary>
public sealed class WalletScreenTests(BackendServer server) : IClassFixture<BackendServer>
{
    /// <summary>
    /// Bundles one logged-in world, its open wallet screen and a client acting as the browser, and
    /// disposes both with the test.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public Screen(BackendServer server)
        {
            // OrvelUrl points at the embedded backend, so the login page the game opens is served
            // by the same server that answers its withdrawals.
            World = AccountWorld.OnServer(server, menu => menu.With(wallet: new WalletSettings
            {
                OrvelUrl = server.Backend.BaseAddress.ToString(),
                HandOffAddress = "https://wallet.example/withdraw",
            })).LoggedIn();
            World.Settle();
            // Redirects are not followed, so SignIn can hand the return address to the test, which
            // decides whether to deliver it, alter it or deliver it twice.
            Browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            World.Find("Wallet Screen").SetActive(true);
            World.Headless.Step(1);
            Wallet = World.Find("Wallet Screen").GetComponent<mithdraw>()!;
            Main = World.Find("Wallet Screen").GetComponent<MainScriptOrvelWallet>()!;
        }

        public AccountWorld World { get; }
        public HttpClient Browser { get; }
        public mithdraw Wallet { get; }
        public MainScriptOrvelWallet Main { get; }

        /// <summary>
        /// Takes the newest opening, so it can be read again after each connect; it throws if
        /// nothing has been opened yet.
        /// </summary>
        public string LastOpened => ((RecordingUrlOpener)World.Platform.UrlOpener).Opened[^1];

        // Synchronous on purpose: the host and its session belong to the test's thread.
        /// <summary>Presses connect and signs in on the stand-in's page as a browser would; returns where the page sent the browser.</summary>
        public string SignIn(string email = "player@example.com")
        {
            Wallet.OpenURLOrvelWallet();
            var login = new Uri(LastOpened);
            var query = HttpUtility.ParseQueryString(login.Query);
            using var page = Browser.Send(new HttpRequestMessage(HttpMethod.Get, login));
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            // The three values from the login address are posted back with the e-mail, as the
            // page's form would do. The state has to survive this round trip, or the game refuses
            // the return.
            using var posted = Browser.Send(new HttpRequestMessage(HttpMethod.Post, new Uri(login, "/login"))
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["apiKey"] = query["apiKey"]!, ["redirectUrl"] = query["redirectUrl"]!, ["state"] = query["state"]!, ["email"] = email,
                }),
            });
            Assert.Equal(HttpStatusCode.Found, posted.StatusCode);
            // The original string keeps the escaping as sent, which the address pattern and the
            // forged-state replacement rely on.
            return posted.Headers.Location!.OriginalString;
        }

        /// <summary>The browser arriving at an address of the game's return address; runs frames until the delivery was handled.</summary>
        public HttpStatusCode Arrive(string address)
        {
            // A status of 0 means that no answer came at all. It differs from OK, so a refused
            // return and a closed port both satisfy the tests that expect no success.
            HttpStatusCode status;
            try
            {
                using var answer = Browser.Send(new HttpRequestMessage(HttpMethod.Get, address));
                status = answer.StatusCode;
            }
            catch (HttpRequestException)
            {
                status = 0; // the port closed after the one return it waited for
            }
            // The receiver answers the browser while no frame is running; the game handles the
            // delivered address only in these frames.
            World.Headless.Step(3);
            return status;
        }

        /// <summary>
        /// Presses withdraw and runs until the answer is shown, checking that the loading panel is
        /// up at once and gone at the end. The amount stays text, so malformed input can be passed
        /// through as well.
        /// </summary>
        public void Withdraw(string amount, string currency)
        {
            Main.withdrawlAmountInput!.Text = amount;
            Main.dropDownCurrencyText!.Text = currency;
            // The wait below ends when this panel becomes active, so one left open by an earlier
            // withdrawal would end it before the new answer arrived.
            Wallet.MessagePanel!.SetActive(false);
            Wallet.WithdrawClicked();
            Assert.True(Wallet.LoadingPanel!.ActiveSelf);
            World.RunUntil(() => Wallet.MessagePanel.ActiveSelf, "the withdrawal's answer");
            World.Settle();
            Assert.False(Wallet.LoadingPanel.ActiveSelf);
        }

        public void Dispose()
        {
            Browser.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// Follows one connection from sign-in to withdrawals in a single world, because the later
    /// steps need the token and the balances left by the earlier ones.
    /// </summary>
    [Fact]
    public void Connecting_through_the_wallet_login_takes_one_return_then_moves_sats_and_tokens_and_shows_refusals()
    {
        using var screen = new Screen(server);
        var world = screen.World;
        Assert.True(screen.Wallet.ConnectionPanel!.ActiveSelf);

        var back = screen.SignIn();
        Assert.StartsWith("Finish the login in your browser", screen.Wallet.ConnectStatusText!.Text);
        Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/Quenvale/connect\\?response=", back);
        Assert.Equal(HttpStatusCode.OK, screen.Arrive(back));

        Assert.False(screen.Wallet.ConnectionPanel.ActiveSelf);
        Assert.True(screen.Wallet.WithdrawPanel!.ActiveSelf);
        Assert.Equal("player@example.com", screen.Wallet.Email_Text!.Text);
        var token = screen.Wallet.token;
        Assert.False(string.IsNullOrEmpty(token));
        // The token must not reach the log at any level, so the search covers each line written so
        // far.
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains(token!, StringComparison.Ordinal));

        // The same return again, and a second sign-in whose return is forged by another page: both refused, the token kept.
        Assert.NotEqual(HttpStatusCode.OK, screen.Arrive(back));
        var forged = screen.SignIn("forger@example.com");
        // Only the state value changes, from s to xs for example; the response stays intact, so
        // the mismatch alone explains the refusal.
        Assert.NotEqual(HttpStatusCode.OK, screen.Arrive(forged.Replace("state=", "state=x", StringComparison.Ordinal)));
        Assert.Equal(token, screen.Wallet.token);
        Assert.Equal("player@example.com", screen.Wallet.Email_Text.Text);
        Assert.True(world.Logged(LogLevel.Warning, "A sign-in return was refused: its state does not match the sign-in the game started."));

        // Funds the account with 60 sats and 1 OVL. Sending 50 sats leaves 10, and sending 0.5 OVL
        // leaves 0.5, the figures checked below.
        world.Controller.AddPoint(60);
        world.Controller.UpdateBalance("OVL", 1, "win");
        world.Settle();
        screen.Withdraw("50", "SAT");
        Assert.Equal(("Transaction Status", "50 sats sent to player@example.com."), (screen.Wallet.MessageHeaderText!.Text, screen.Wallet.MessageBodyText!.Text));
        Assert.Equal(10, world.Controller.Totalsats);
        var sent = world.Sent.First(r => r.Name == "ExecuteCloudScript:UserWithdraw").Parameter;
        // Sats travel under the symbol BTC with the number unchanged, and the amount is sent as
        // the typed text rather than as a number.
        Assert.Equal(("BTC", "50", token), (sent.GetProperty("symbol").GetString(), sent.GetProperty("amount").GetString(), sent.GetProperty("token").GetString()));

        screen.Withdraw("0.5", "OVL");
        Assert.Equal("0.5 OVL sent to player@example.com.", screen.Wallet.MessageBodyText.Text);
        Assert.Equal(0.5f, world.Controller.TotalOrvel);

        // One sat more than the 10 that remain, so the refusal is tested right at the limit.
        screen.Withdraw("11", "SAT");
        Assert.Equal(("Transaction Status", "Insufficient Balance: you hold 10 sats."), (screen.Wallet.MessageHeaderText.Text, screen.Wallet.MessageBodyText.Text));
        screen.Withdraw("1e3", "SAT");
        Assert.Equal("Invalid Input", screen.Wallet.MessageBodyText.Text);
        Assert.Equal(10, world.Controller.Totalsats);
    }

    [Fact]
    public void A_failed_connection_shows_the_wallets_message_and_withdrawing_unconnected_shows_the_backends_answer()
    {
        using var screen = new Screen(server);
        // No sign-in has happened, so the request goes out without a token and the refusal text
        // comes from the backend.
        screen.Withdraw("5", "SAT");
        Assert.Equal(("Transaction Status", "Connect your wallet first."), (screen.Wallet.MessageHeaderText!.Text, screen.Wallet.MessageBodyText!.Text));

        var back = screen.SignIn("not-an-address");
        // The return carries the right state and a well-formed message, so the browser gets OK
        // although the message reports a failed connection. Only the game's panel shows the
        // failure.
        Assert.Equal(HttpStatusCode.OK, screen.Arrive(back));

        Assert.Equal(("Connection Failed", "Enter an e-mail address."), (screen.Wallet.MessageHeaderText.Text, screen.Wallet.MessageBodyText.Text));
        Assert.True(screen.Wallet.MessagePanel!.ActiveSelf);
        Assert.False(screen.Wallet.WithdrawPanel!.ActiveSelf);
        Assert.Null(screen.Wallet.token);
    }

    [Fact]
    public void A_return_that_is_not_a_connection_message_is_refused_and_keeps_no_token()
    {
        using var screen = new Screen(server);
        screen.Wallet.OpenURLOrvelWallet();
        var login = HttpUtility.ParseQueryString(new Uri(screen.LastOpened).Query);

        // The response decodes to an opening brace followed by "not json", while the state is the
        // genuine one. The return therefore passes the state check and is refused only when its
        // message is parsed.
        Assert.Equal(HttpStatusCode.OK, screen.Arrive($"{login["redirectUrl"]}?response=%7Bnot%20json&state={login["state"]}"));

        Assert.Null(screen.Wallet.token);
        Assert.True(screen.Wallet.ConnectionPanel!.ActiveSelf);
        Assert.True(screen.World.Logged(LogLevel.Warning, "A wallet return was refused: its connection message is not the expected JSON."));
    }

    [Fact]
    public void The_store_page_and_the_phone_hand_off_are_the_desktop_forms()
    {
        using var screen = new Screen(server);
        screen.Wallet.OpenURL();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kelt.crypto.wallet", screen.LastOpened);
        Assert.False(screen.Wallet.IsAppInstalledAndroid("com.kelt.crypto.wallet"));

        screen.Main.withdrawlAmountInput!.Text = "25";
        screen.Main.dropDownCurrencyText!.Text = "SAT";
        screen.Wallet.LaunchWalletAppWithEntry();

        // 25 SAT becomes amount=25 with symbol BTC, so the currency name is mapped but the number
        // is not converted.
        Assert.Equal("https://wallet.example/withdraw?amount=25&symbol=BTC&apiKey=development-only-wallet-api-key&package=com.kelt.crypto.wallet.dev",
            screen.Wallet.HandOffLink);
        Assert.True(screen.Wallet.HandOffPanel!.ActiveSelf);
        // Decoding the drawn code proves that a phone would read exactly the link held in
        // HandOffLink.
        Assert.Equal(screen.Wallet.HandOffLink, QrDecoding.Decode(screen.Wallet.HandOffCode!));
        // The link carries the API key, so showing it on the panel must not also write it to the
        // log.
        Assert.DoesNotContain(screen.World.Lines, l => l.Message.Contains("development-only-wallet-api-key", StringComparison.Ordinal));
    }
}
