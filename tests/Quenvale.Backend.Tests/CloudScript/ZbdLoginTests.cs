using System.Net;
using System.Security.Cryptography;
using System.Text;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class ZbdLoginTests
{
    private const string Redirect = "quenvale://zbd/callback";

    private static string NewVerifier() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    private static object Exchange(string code, string verifier, string clientId = "quenvale-dev", string redirect = Redirect, string grant = "authorization_code") =>
        new { client_id = clientId, code_verifier = verifier, grant_type = grant, redirect_uri = redirect, code };

    [Fact]
    public async Task The_right_verifier_links_the_account_and_answers_email_and_gamertag()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.LinkZbdAsync(player, "satoshi");

        Assert.Equal(("getUserData", true), (answer.GetProperty("type").GetString(), answer.GetProperty("success").GetBoolean()));
        Assert.Equal("satoshi", answer.GetProperty("data").GetProperty("gamertag").GetString());
        Assert.Equal("satoshi@example.com", answer.GetProperty("data").GetProperty("email").GetString());
    }

    [Fact]
    public async Task A_wrong_verifier_is_refused_and_burns_the_code()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var verifier = NewVerifier();
        var code = await backend.Api.AuthorizeAsync(verifier, Guid.NewGuid().ToString(), "satoshi");

        var wrong = await backend.Api.CloudAsync(player, "getUserData", Exchange(code, NewVerifier()));
        var right = await backend.Api.CloudAsync(player, "getUserData", Exchange(code, verifier));

        Assert.False(wrong.GetProperty("success").GetBoolean());
        Assert.False(right.GetProperty("success").GetBoolean());
        Assert.Equal("please login with ZEBEDEE", (await backend.Api.CloudAsync(player, "withdraw", new { amount = 1 })).GetProperty("data").GetString());
    }

    [Fact]
    public async Task A_replayed_code_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var thief = await backend.Api.LoginAsync("device-B");
        var verifier = NewVerifier();
        var code = await backend.Api.AuthorizeAsync(verifier, Guid.NewGuid().ToString(), "satoshi");

        Assert.True((await backend.Api.CloudAsync(player, "getUserData", Exchange(code, verifier))).GetProperty("success").GetBoolean());
        var replay = await backend.Api.CloudAsync(thief, "getUserData", Exchange(code, verifier));
        Assert.False(replay.GetProperty("success").GetBoolean());
        Assert.False(replay.GetProperty("data").TryGetProperty("gamertag", out _));
    }

    [Theory]
    [InlineData("someone-else", Redirect, "authorization_code")]
    [InlineData("quenvale-dev", "https://evil.example/callback", "authorization_code")]
    [InlineData("quenvale-dev", Redirect, "client_credentials")]
    public async Task An_exchange_for_another_client_redirect_or_grant_is_refused(string clientId, string redirect, string grant)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var verifier = NewVerifier();
        var code = await backend.Api.AuthorizeAsync(verifier, Guid.NewGuid().ToString(), "satoshi");
        var answer = await backend.Api.CloudAsync(player, "getUserData", Exchange(code, verifier, clientId, redirect, grant));
        Assert.False(answer.GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task An_expired_code_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var verifier = NewVerifier();
        var code = await backend.Api.AuthorizeAsync(verifier, Guid.NewGuid().ToString(), "satoshi");
        backend.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.False((await backend.Api.CloudAsync(player, "getUserData", Exchange(code, verifier))).GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task A_state_is_good_for_one_consent_only()
    {
        await using var backend = await TestBackend.StartAsync();
        var state = Guid.NewGuid().ToString();
        await backend.Api.AuthorizeAsync(NewVerifier(), state, "satoshi");
        await Assert.ThrowsAnyAsync<Exception>(() => backend.Api.AuthorizeAsync(NewVerifier(), state, "satoshi"));
    }

    [Theory]
    [InlineData("client_id=other&redirect_uri=quenvale%3A%2F%2Fzbd%2Fcallback&response_type=code&code_challenge_method=S256")]
    [InlineData("client_id=quenvale-dev&redirect_uri=https%3A%2F%2Fevil.example%2F&response_type=code&code_challenge_method=S256")]
    [InlineData("client_id=quenvale-dev&redirect_uri=quenvale%3A%2F%2Fzbd%2Fcallback&response_type=token&code_challenge_method=S256")]
    [InlineData("client_id=quenvale-dev&redirect_uri=quenvale%3A%2F%2Fzbd%2Fcallback&response_type=code&code_challenge_method=plain")]
    public async Task The_authorisation_page_refuses_bad_requests_without_redirecting(string query)
    {
        await using var backend = await TestBackend.StartAsync();
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(NewVerifier()))).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        var response = await backend.Http.GetAsync($"v0/oauth2/authorize?{query}&scope=user&code_challenge={challenge}&state=s1");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Null(response.Headers.Location);
    }

    [Fact]
    public async Task Denying_consent_redirects_back_with_an_error_and_no_code()
    {
        await using var backend = await TestBackend.StartAsync();
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(NewVerifier()))).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        using var response = await backend.Http.PostAsync("v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "quenvale-dev", ["redirect_uri"] = Redirect, ["response_type"] = "code", ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256", ["state"] = "s1", ["decision"] = "deny",
        }));
        Assert.Equal(HttpStatusCode.Found, response.StatusCode);
        Assert.Equal(Redirect + "?error=access_denied&state=s1", response.Headers.GetValues("Location").Single());
    }

    [Theory]
    [InlineData("http://127.0.0.1:53682/quenvale/zbd", true)]
    [InlineData("http://127.0.0.1:1/quenvale/zbd", true)]
    [InlineData("http://127.0.0.1:65535/quenvale/zbd", true)]
    [InlineData("http://127.0.0.1/quenvale/zbd", true)]
    [InlineData("http://127.0.0.1:0/quenvale/zbd", false)]
    [InlineData("http://127.0.0.1:65536/quenvale/zbd", false)]
    [InlineData("http://127.0.0.1:53682/quenvale/zbd/more", false)]
    [InlineData("http://127.0.0.1:53682/quenvale/zbd?next=x", false)]
    [InlineData("http://127.0.0.1:53682/quenvale", false)]
    [InlineData("http://localhost:53682/quenvale/zbd", false)]
    [InlineData("https://127.0.0.1:53682/quenvale/zbd", false)]
    [InlineData("http://127.0.0.1:53682@evil.example/quenvale/zbd", false)]
    public async Task A_loopback_return_registered_without_a_port_is_accepted_on_any_port_and_nothing_else_may_differ(string redirect, bool accepted)
    {
        await using var backend = await TestBackend.StartAsync();
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(NewVerifier()))).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        var page = await backend.Http.GetAsync(
            $"v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(redirect)}&scope=user&client_id=quenvale-dev&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state=s1");
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, page.StatusCode);
    }

    [Fact]
    public async Task A_login_through_a_loopback_return_on_a_run_time_port_links_the_account()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.LinkZbdAsync(player, "satoshi", "http://127.0.0.1:49152/quenvale/zbd");
        Assert.True(answer.GetProperty("success").GetBoolean(), answer.ToString());
    }

    [Fact]
    public async Task Outside_input_with_a_trailing_newline_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var verifier = NewVerifier();
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).Replace('+', '-').Replace('/', '_').TrimEnd('=');

        var page = await backend.Http.GetAsync(
            $"v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(Redirect)}&scope=user&client_id=quenvale-dev&response_type=code&code_challenge={Uri.EscapeDataString(challenge + "\n")}&code_challenge_method=S256&state=s1");
        using var consent = await backend.Http.PostAsync("v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "quenvale-dev", ["redirect_uri"] = Redirect, ["response_type"] = "code", ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256", ["state"] = "s2", ["gamertag"] = "player\n", ["email"] = "p@example.com", ["decision"] = "allow",
        }));
        var code = await backend.Api.AuthorizeAsync(verifier, "s3", "satoshi");
        var exchange = await backend.Api.CloudAsync(player, "getUserData", Exchange(code, verifier + "\n"));

        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, consent.StatusCode);
        Assert.False(exchange.GetProperty("success").GetBoolean());
        Assert.Contains("code_verifier", exchange.GetProperty("message").GetString());
    }
}
