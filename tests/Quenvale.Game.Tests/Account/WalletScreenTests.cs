using System.Net;
using System.Net.Sockets;
using System.Web;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.Scene;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

/// <summary>The wallet screen against the embedded backend, with the browser played by an HTTP client and the game's loopback listener on a free port.</summary>
[Collection(GameCollection.Name)]
public sealed class WalletScreenTests(BackendServer server) : IClassFixture<BackendServer>
{
    private sealed class Screen : IDisposable
    {
        private readonly LoopbackRedirectListener _listener;

        public Screen(BackendServer server)
        {
            var port = FreePort();
            Root = $"http://127.0.0.1:{port}";
            World = AccountWorld.OnServer(server, menu => menu.With(wallet: new WalletSettings
            {
                OrvelUrl = server.Backend.BaseAddress.ToString(),
                ReturnRoot = Root,
                HandOffAddress = "https://wallet.example/withdraw",
            })).LoggedIn();
            World.Settle();
            _listener = new LoopbackRedirectListener(Root + "/", World.Platform.DeepLinks, World.Host.MainThread, World.Host.Log);
            Assert.True(_listener.Start());
            Browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            World.Find("Wallet Screen").SetActive(true);
            World.Headless.Step(1);
            Wallet = World.Find("Wallet Screen").GetComponent<mithdraw>()!;
            Main = World.Find("Wallet Screen").GetComponent<MainScriptOrvelWallet>()!;
        }

        public string Root { get; }
        public AccountWorld World { get; }
        public HttpClient Browser { get; }
        public mithdraw Wallet { get; }
        public MainScriptOrvelWallet Main { get; }

        public string LastOpened => ((RecordingUrlOpener)World.Platform.UrlOpener).Opened[^1];

        /// <summary>Presses connect and signs in on the stand-in's page as a browser would; returns where the page sent the browser.</summary>
        public async Task<string> SignInAsync(string email = "player@example.com")
        {
            Wallet.OpenURLOrvelWallet();
            var login = new Uri(LastOpened);
            var query = HttpUtility.ParseQueryString(login.Query);
            using var page = await Browser.GetAsync(login);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            using var posted = await Browser.PostAsync(new Uri(login, "/login"), new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["apiKey"] = query["apiKey"]!, ["redirectUrl"] = query["redirectUrl"]!, ["state"] = query["state"]!, ["email"] = email,
            }));
            Assert.Equal(HttpStatusCode.Found, posted.StatusCode);
            return posted.Headers.Location!.OriginalString;
        }

        /// <summary>The browser arriving at an address of the game's listener; runs frames until the delivery was handled.</summary>
        public async Task ArriveAsync(string address)
        {
            using var answer = await Browser.GetAsync(address);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            World.Headless.Step(3);
        }

        public void Withdraw(string amount, string currency)
        {
            Main.withdrawlAmountInput!.Text = amount;
            Main.dropDownCurrencyText!.Text = currency;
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
            _listener.Dispose();
            World.Dispose();
        }

        private static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }
    }

    [Fact]
    public async Task Connecting_through_the_wallet_login_takes_one_return_then_moves_sats_and_tokens_and_shows_refusals()
    {
        using var screen = new Screen(server);
        var world = screen.World;
        Assert.True(screen.Wallet.ConnectionPanel!.ActiveSelf);

        var back = await screen.SignInAsync();
        Assert.StartsWith(screen.Root + "/Quenvale/connect?response=", back);
        await screen.ArriveAsync(back);

        Assert.False(screen.Wallet.ConnectionPanel.ActiveSelf);
        Assert.True(screen.Wallet.WithdrawPanel!.ActiveSelf);
        Assert.Equal("player@example.com", screen.Wallet.Email_Text!.Text);
        var token = screen.Wallet.token;
        Assert.False(string.IsNullOrEmpty(token));
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains(token!, StringComparison.Ordinal));

        // The same return again, and a second sign-in whose return is forged by another page: both refused, the token kept.
        await screen.ArriveAsync(back);
        var forged = await screen.SignInAsync("forger@example.com");
        await screen.ArriveAsync(forged.Replace("state=", "state=x", StringComparison.Ordinal));
        Assert.Equal(token, screen.Wallet.token);
        Assert.Equal(2, world.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("A wallet return was refused", StringComparison.Ordinal)));

        world.Controller.AddPoint(60);
        world.Controller.UpdateBalance("OVL", 1, "win");
        world.Settle();
        screen.Withdraw("50", "SAT");
        Assert.Equal(("Transaction Status", "50 sats sent to player@example.com."), (screen.Wallet.MessageHeaderText!.Text, screen.Wallet.MessageBodyText!.Text));
        Assert.Equal(10, world.Controller.Totalsats);
        var sent = world.Sent.First(r => r.Name == "ExecuteCloudScript:UserWithdraw").Parameter;
        Assert.Equal(("BTC", "50", token), (sent.GetProperty("symbol").GetString(), sent.GetProperty("amount").GetString(), sent.GetProperty("token").GetString()));

        screen.Withdraw("0.5", "OVL");
        Assert.Equal("0.5 OVL sent to player@example.com.", screen.Wallet.MessageBodyText.Text);
        Assert.Equal(0.5f, world.Controller.TotalOrvel);

        screen.Withdraw("11", "SAT");
        Assert.Equal(("Transaction Status", "Insufficient Balance: you hold 10 sats."), (screen.Wallet.MessageHeaderText.Text, screen.Wallet.MessageBodyText.Text));
        screen.Withdraw("1e3", "SAT");
        Assert.Equal("Invalid Input", screen.Wallet.MessageBodyText.Text);
        Assert.Equal(10, world.Controller.Totalsats);
    }

    [Fact]
    public async Task A_failed_connection_shows_the_wallets_message_and_withdrawing_unconnected_shows_the_backends_answer()
    {
        using var screen = new Screen(server);
        screen.Withdraw("5", "SAT");
        Assert.Equal(("Transaction Status", "Connect your wallet first."), (screen.Wallet.MessageHeaderText!.Text, screen.Wallet.MessageBodyText!.Text));

        var back = await screen.SignInAsync("not-an-address");
        await screen.ArriveAsync(back);

        Assert.Equal(("Connection Failed", "Enter an e-mail address."), (screen.Wallet.MessageHeaderText.Text, screen.Wallet.MessageBodyText.Text));
        Assert.True(screen.Wallet.MessagePanel!.ActiveSelf);
        Assert.False(screen.Wallet.WithdrawPanel!.ActiveSelf);
        Assert.Null(screen.Wallet.token);
    }

    [Fact]
    public async Task A_return_that_is_not_a_connection_message_is_refused_and_keeps_no_token()
    {
        using var screen = new Screen(server);
        screen.Wallet.OpenURLOrvelWallet();
        var state = HttpUtility.ParseQueryString(new Uri(screen.LastOpened).Query)["state"];

        await screen.ArriveAsync($"{screen.Root}/Quenvale/connect?response=%7Bnot%20json&state={state}");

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

        Assert.Equal("https://wallet.example/withdraw?amount=25&symbol=BTC&apiKey=development-only-wallet-api-key&package=com.kelt.crypto.wallet.dev",
            screen.Wallet.HandOffLink);
        Assert.True(screen.Wallet.HandOffPanel!.ActiveSelf);
        Assert.Equal(screen.Wallet.HandOffLink, QrDecoding.Decode(screen.Wallet.HandOffCode!));
        Assert.DoesNotContain(screen.World.Lines, l => l.Message.Contains("development-only-wallet-api-key", StringComparison.Ordinal));
    }
}
