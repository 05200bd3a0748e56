/*
 * Tests the wallet login page and the transfers made with the token it returns. ConnectAsync plays
 * the browser: it opens the page, submits the form if one is shown, and Message decodes the JSON
 * carried in the redirect's Location header. Tests then pass the token to UserWithdraw and compare
 * answers with balances. Others check which return links are accepted and how daily caps apply to
 * a player and to the wallet account receiving the funds.
 */
using System.Net;
using System.Text.Json;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class WalletTests
{
    private const string ReturnLink = "app://Quenvale/connect";

    /// <summary>
    /// Returns the message sent to the return link, whether the login succeeded or failed, so
    /// callers must check its success field.
    /// </summary>
    private static async Task<JsonElement> ConnectAsync(TestBackend backend, string apiKey = "development-only-wallet-api-key")
    {
        var page = await backend.Http.GetAsync($"login?apiKey={Uri.EscapeDataString(apiKey)}&redirectUrl={Uri.EscapeDataString(ReturnLink)}");
        // A rejected key is answered with a redirect at once, without a form. A good key gives the
        // page with status 200, and the form is posted next.
        if (page.StatusCode == HttpStatusCode.Found) return Message(page);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        using var login = await backend.Http.PostAsync("login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = apiKey, ["redirectUrl"] = ReturnLink, ["email"] = "wallet@example.com",
        }));
        return Message(login);
    }

    private static JsonElement Message(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.Found, response.StatusCode);
        var location = response.Headers.GetValues("Location").Single();
        // HttpClient lower-cases the host of the parsed header; host names ignore case.
        Assert.StartsWith(ReturnLink + "?response=", location, StringComparison.OrdinalIgnoreCase);
        // The fixed prefix of 32 characters is cut off and the rest is unescaped and parsed, so
        // %7B%7D would become {}. This works only while response is the last parameter; a link
        // with a state after it has to be checked in another way.
        return JsonDocument.Parse(Uri.UnescapeDataString(location[(ReturnLink.Length + "?response=".Length)..])).RootElement.Clone();
    }

    [Fact]
    public async Task A_wallet_login_token_moves_sats_and_tokens_to_the_wallet()
    {
        await using var backend = await TestBackend.StartAsync();
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        await api.GrantSatsAsync(player, 80);
        await api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        var connection = await ConnectAsync(backend);
        var token = connection.GetProperty("data").GetProperty("token").GetString()!;

        // Amounts are sent as strings here, and one token serves several transfers. From 80 sats
        // 50 are taken, leaving 30.
        var sats = await api.CloudAsync(player, "UserWithdraw", new { token, amount = "50", symbol = "BTC" });
        var tokens = await api.CloudAsync(player, "UserWithdraw", new { token, amount = "0.25", symbol = "OVL" });
        // This is one sat more than the remaining 30.
        var tooMuch = await api.CloudAsync(player, "UserWithdraw", new { token, amount = "31", symbol = "BTC" });

        Assert.True(connection.GetProperty("success").GetBoolean());
        Assert.Equal("wallet@example.com", connection.GetProperty("data").GetProperty("email").GetString());
        Assert.Equal(("UserWithdraw", true), (sats.GetProperty("type").GetString(), sats.GetProperty("success").GetBoolean()));
        Assert.True(tokens.GetProperty("success").GetBoolean());
        Assert.False(tooMuch.GetProperty("success").GetBoolean());
        Assert.Equal(30m, await api.BalanceAsync(player, "BTC"));
        Assert.Equal(0.75m, await api.BalanceAsync(player, "OVL"));
    }

    /// <summary>
    /// The sats rows cover a negative amount, zero, a fraction, exponent notation and an empty
    /// string. The others are a token amount with three decimals and an unknown symbol.
    /// </summary>
    [Theory]
    [InlineData("-1", "BTC")]
    [InlineData("0", "BTC")]
    [InlineData("1.5", "BTC")]
    [InlineData("1e2", "BTC")]
    [InlineData("0.001", "OVL")]
    [InlineData("", "BTC")]
    [InlineData("10", "ETH")]
    public async Task Malformed_amounts_and_symbols_are_refused(string amount, string symbol)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.GrantSatsAsync(player, 80);
        // The token is freshly issued and valid, so it cannot be the cause of the refusals.
        var token = (await ConnectAsync(backend)).GetProperty("data").GetProperty("token").GetString()!;
        var answer = await backend.Api.CloudAsync(player, "UserWithdraw", new { token, amount, symbol });
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Equal(80m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task Unknown_or_expired_tokens_and_a_wrong_api_key_are_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.GrantSatsAsync(player, 80);
        // A wrong key still leads to the return link, but with success false and null in place of
        // the token data.
        var wrongKey = await ConnectAsync(backend, "guessed-key");
        var token = (await ConnectAsync(backend)).GetProperty("data").GetProperty("token").GetString()!;

        var forged = await backend.Api.CloudAsync(player, "UserWithdraw", new { token = "made-up", amount = "10", symbol = "BTC" });
        var none = await backend.Api.CloudAsync(player, "UserWithdraw", new { amount = "10", symbol = "BTC" });
        // After an hour the token, which no transfer has used, must be refused because of its age
        // alone.
        backend.Clock.Advance(TimeSpan.FromHours(1));
        var expired = await backend.Api.CloudAsync(player, "UserWithdraw", new { token, amount = "10", symbol = "BTC" });

        Assert.False(wrongKey.GetProperty("success").GetBoolean());
        Assert.Equal(JsonValueKind.Null, wrongKey.GetProperty("data").ValueKind);
        Assert.All([forged, none, expired], answer => Assert.False(answer.GetProperty("success").GetBoolean()));
        Assert.Equal(80m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Theory]
    [InlineData("https://evil.example/")]
    [InlineData("http://127.0.0.1:5000/Quenvale/connect/extra")]
    [InlineData("http://localhost:5000/Quenvale/connect")]
    [InlineData("http://127.0.0.1:5000/Quenvale/connect?next=https://evil.example")]
    [InlineData("http://user@127.0.0.1:5000/Quenvale/connect")]
    public async Task The_wallet_login_never_redirects_to_an_unregistered_link(string link)
    {
        await using var backend = await TestBackend.StartAsync();
        var response = await backend.Http.GetAsync("login?apiKey=development-only-wallet-api-key&redirectUrl=" + Uri.EscapeDataString(link));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // An unaccepted link must get no redirect at all, not even one that carries an error
        // message, as a wrong key does.
        Assert.Null(response.Headers.Location);
    }

    [Fact]
    public async Task The_desktop_loopback_return_link_is_taken_on_any_port_and_gets_its_state_back()
    {
        await using var backend = await TestBackend.StartAsync();
        const string link = "http://127.0.0.1:48123/Quenvale/connect";
        // The state uses letters, digits and the four punctuation marks that URLs leave unescaped,
        // so it can be compared literally at the end.
        var page = await backend.Http.GetAsync($"login?apiKey=development-only-wallet-api-key&redirectUrl={Uri.EscapeDataString(link)}&state=ab12-_.~");
        // The escaped state decodes to a script tag, which must be refused before a page is shown.
        var badState = await backend.Http.GetAsync($"login?apiKey=development-only-wallet-api-key&redirectUrl={Uri.EscapeDataString(link)}&state=%3Cscript%3E");
        using var login = await backend.Http.PostAsync("login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = "development-only-wallet-api-key", ["redirectUrl"] = link, ["state"] = "ab12-_.~", ["email"] = "wallet@example.com",
        }));

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // The form has to carry the state in a field of its own, or it would be lost between
        // opening the page and posting the login.
        Assert.Contains("name=\"state\"", await page.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, badState.StatusCode);
        var location = login.Headers.GetValues("Location").Single();
        Assert.StartsWith(link + "?response=", location);
        // The state comes back unchanged as a separate parameter after the response.
        Assert.EndsWith("&state=ab12-_.~", location);
    }

    [Fact]
    public async Task Wallet_transfers_and_token_withdrawals_stop_at_the_days_caps()
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            // The player's cap is below the account's, so the first player can fill the former and
            // leave 50 sats for the account to accept from others.
            o.Tokens.WalletTransferSatsPerDay = new() { PerPlayer = 100, PerAccount = 150 };
            o.Tokens.WithdrawalOvlPerDay = new() { PerPlayer = 2.5m, PerAccount = 100 };
        });
        var api = backend.Api;
        var farmer = await api.LoginAsync("device-farm");
        var helper = await api.LoginAsync("device-helper");
        // Both players start with 300 sats, well above the caps, so the limits and not the
        // balances decide the outcome.
        foreach (var p in new[] { farmer, helper }) for (var i = 0; i < 3; i++) await api.GrantSatsAsync(p, 100);
        for (var i = 0; i < 3; i++) await api.CloudAsync(farmer, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        var token = (await ConnectAsync(backend)).GetProperty("data").GetProperty("token").GetString()!;

        // The balance covers 300, but the cap is 100. The transfer is refused whole and not cut
        // down, so the full allowance remains for the next step.
        var all = await api.CloudAsync(farmer, "UserWithdraw", new { token, amount = "300", symbol = "BTC" });
        // Of eight simultaneous transfers of 25 exactly four fit into 100, in whatever order they
        // are served.
        var within = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => api.CloudAsync(farmer, "UserWithdraw", new { token, amount = "25", symbol = "BTC" })));
        // The helper has not sent anything yet, but the shared wallet account has received 100,
        // and another 60 would make 160 against its cap of 150.
        var sameWallet = await api.CloudAsync(helper, "UserWithdraw", new { token, amount = "60", symbol = "BTC" });
        var ovl = await api.CloudAsync(farmer, "withdrawOrvel", new
            { address = "0x" + new string('a', 40), amountInOrvel = 2.5, symbol = "ORVEL", market = "ethereum", timestamp = 0 });
        // The half token is still in the balance, but 2.5 + 0.5 passes the player's cap. The
        // address is a new one, so changing it must not open a new allowance.
        var ovlMore = await api.CloudAsync(farmer, "withdrawOrvel", new
            { address = "0x" + new string('b', 40), amountInOrvel = 0.5, symbol = "ORVEL", market = "ethereum", timestamp = 0 });
        backend.Clock.Advance(TimeSpan.FromHours(13)); // past midnight, within the session's life
        // A new login is made because the earlier token does not outlive the 13 hours. The full
        // 100 then passes, so both the player's and the account's counts have started afresh.
        var nextDay = await api.CloudAsync(farmer, "UserWithdraw", new { token = (await ConnectAsync(backend)).GetProperty("data").GetProperty("token").GetString(), amount = "100", symbol = "BTC" });

        Assert.False(all.GetProperty("success").GetBoolean());
        Assert.StartsWith("Daily limit reached: 100 sats", all.GetProperty("data").GetString());
        Assert.Equal(4, within.Count(a => a.GetProperty("success").GetBoolean()));
        Assert.False(sameWallet.GetProperty("success").GetBoolean()); // the wallet account has 50 sats left today
        Assert.True(ovl.GetProperty("success").GetBoolean());
        Assert.False(ovlMore.GetProperty("success").GetBoolean());
        Assert.True(nextDay.GetProperty("success").GetBoolean());
        // The player sent 100 on each of the two days, and the refused transfers took nothing.
        Assert.Equal(300m - 200m, await api.BalanceAsync(farmer, "BTC"));
        Assert.Equal(300m, await api.BalanceAsync(helper, "BTC"));
        Assert.Equal(0.5m, await api.BalanceAsync(farmer, "OVL"));
    }
}
