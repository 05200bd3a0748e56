/*
 * Tests the account link by OAuth with PKCE, from the pure helpers that build the verifier,
 * challenge and address up to complete logins. Two return routes are covered: a loopback address
 * visited by a simulated browser against the embedded backend, and a deep link delivered to a
 * scripted world. In both, StartLogin creates the state, a return is matched against it, and only
 * then does a getUserData request exchange the code. State and verifier are kept in the
 * preferences, where the tests read them or plant them.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Menu;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Account;

public sealed class ZbdLoginTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void The_pkce_pair_of_rfc_7636s_example_octets_is_its_verifier_and_s256_challenge()
    {
        byte[] octets = [116, 24, 223, 180, 151, 153, 224, 37, 79, 250, 96, 125, 216, 173, 187, 186, 22, 212, 37, 77, 105, 214, 191, 240, 91, 88, 5, 88, 83, 132, 141, 121];

        // 32 octets give 43 base64url characters once the padding is dropped. Fixed input makes
        // both results exact, so a wrong alphabet, leftover padding or a different hash input
        // would show here.
        var (verifier, challenge) = ZBDLoginController.PkceFrom(octets);

        Assert.Equal("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk", verifier);
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", challenge);
    }

    [Fact]
    public void Each_pkce_pair_is_fresh_unreserved_43_characters_and_its_challenge_is_the_verifiers_digest()
    {
        var pairs = Enumerable.Range(0, 50).Select(_ => ZBDLoginController.GeneratePKCE()).ToList();

        Assert.Equal(50, pairs.Select(p => p.Verifier).Distinct().Count());
        Assert.All(pairs, p =>
        {
            // The \z anchor rejects a trailing newline, which a dollar sign would let through.
            Assert.Matches(@"^[A-Za-z0-9_-]{43}\z", p.Verifier);
            Assert.Matches(@"^[A-Za-z0-9_-]{43}\z", p.Challenge);
            // The digest is taken over the ASCII text of the verifier, not over the random octets
            // it encodes; a server checking S256 computes it the same way.
            Assert.Equal(Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(p.Verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_'), p.Challenge);
        });
    }

    /// <summary>
    /// The redirect is escaped so that its own colons and slashes cannot break the query, while the
    /// client id goes in untouched, as the space in "my client" shows.
    /// </summary>
    [Fact]
    public void The_authorisation_address_is_nine_pieces_with_the_redirect_escaped_and_the_client_id_as_configured()
    {
        var url = ZBDLoginController.AuthorizationUrl("https://zbd.test/", "http://127.0.0.1:5123/quenvale/zbd", "my client", new string('c', 43), "0f8fad5b-d9cb-469f-a165-70867728950e");

        Assert.Equal("https://zbd.test/v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A5123%2Fquenvale%2Fzbd&scope=user&client_id=my client"
            + "&response_type=code&code_challenge=" + new string('c', 43) + "&code_challenge_method=S256&state=0f8fad5b-d9cb-469f-a165-70867728950e", url);
        // Cuts out just the redirect value to show that a space in it is written as a plus sign.
        Assert.Equal("quenvale%3A%2F%2Fa+b", ZBDLoginController.AuthorizationUrl("", "quenvale://a b", "", "", "").Split("redirect_uri=")[1].Split('&')[0]);
    }

    /// <summary>
    /// A missing name gives null and a name without a value gives an empty string, so a caller can
    /// tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("http://x/cb?code=abc&state=s1", "code", "abc")]
    [InlineData("http://x/cb?CODE=abc&state=s1", "code", "abc")]
    [InlineData("http://x/cb?state=s1&code=abc", "code", "abc")]
    [InlineData("http://x/cb?state=s1", "code", null)]
    [InlineData("http://x/cb?code=&state=s1", "code", "")]
    public void A_query_value_is_found_without_regard_to_case_up_to_the_next_ampersand(string url, string name, string? expected) =>
        Assert.Equal(expected, ZBDLoginController.getParam(url, name));

    /// <summary>
    /// Delivers a return with a wrong state before the genuine one, showing that the refusal
    /// neither links the account nor ends the wait.
    /// </summary>
    [Fact]
    public async Task The_browsers_return_to_the_loopback_address_with_the_right_state_links_the_account_and_a_wrong_state_does_not()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        var login = ZBDLoginController.instance!;
        var browser = (RecordingUrlOpener)world.Platform.UrlOpener;

        login.StartLogin();
        var authorize = Assert.Single(browser.Opened);
        Assert.StartsWith(server.Backend.BaseAddress + ZBDLoginController.AuthorizePath + "?redirect_uri=http%3A%2F%2F127.0.0.1%3A", authorize, StringComparison.Ordinal);
        Assert.True(world.Find("ZEBEDEE Waiting Panel").ActiveSelf);
        var location = await ConsentBrowser.ConsentAsync(authorize, "satoshi");
        Assert.StartsWith(login.ActiveRedirect + "?code=", location, StringComparison.Ordinal);

        var forged = location.Replace("state=", "state=x", StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.BadRequest, (await ConsentBrowser.FollowAsync(forged)).Status);
        // Frames are run before checking, so an exchange started by the refused return would have
        // had time to appear among the sent requests.
        world.Settle();
        Assert.False(login.LoggedIn);
        Assert.DoesNotContain("ExecuteCloudScript:getUserData", world.SentNames);

        var (status, page) = await ConsentBrowser.FollowAsync(location);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("return to the game", page, StringComparison.Ordinal);
        // The browser gets its page before the game has finished: the code is still to be
        // exchanged, so frames run until the link answer arrives.
        world.RunUntil(() => login.LoggedIn, "the link answer");

        Assert.Equal(("satoshi", "satoshi@example.com"), (login.zbdTag, login.zbdEmail));
        Assert.Equal("satoshi", login.GamerTagText!.Text);
        Assert.False(world.Find("ZEBEDEE Waiting Panel").ActiveSelf);
        // The player is in the browser at this point, so the game asks for attention to its
        // window, once per completed login.
        Assert.Equal(1, ((WindowAttentionBridge)world.Platform.Window).Requests);
        var exchange = world.Sent.Single(r => r.Function == "getUserData").Parameter;
        Assert.Equal(login.ActiveRedirect ?? exchange.GetProperty("redirect_uri").GetString(), exchange.GetProperty("redirect_uri").GetString());
        // The exchange has to send the verifier stored when the login began, because the challenge
        // in the opened address was derived from it.
        Assert.Equal(world.Platform.Preferences.GetString(ZBDLoginController.VerifierKey), exchange.GetProperty("code_verifier").GetString());
        Assert.False(world.Host.Redirects.IsWaiting);
    }

    /// <summary>
    /// Both abandoned logins still get a return address from the consent page. Following it fails
    /// to connect rather than being refused, because the receiver behind it has been closed.
    /// </summary>
    [Fact]
    public async Task A_second_login_replaces_the_waiting_one_and_cancel_gives_up_on_the_browser()
    {
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        var login = ZBDLoginController.instance!;
        var browser = (RecordingUrlOpener)world.Platform.UrlOpener;

        login.StartLogin();
        var first = await ConsentBrowser.ConsentAsync(browser.Opened[0]);
        login.StartLogin();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => ConsentBrowser.FollowAsync(first));
        // The receiver still waiting here belongs to the second login, which cancelling then
        // closes.
        Assert.True(world.Host.Redirects.IsWaiting);

        login.CancelLogin();
        var second = await ConsentBrowser.ConsentAsync(browser.Opened[1]);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => ConsentBrowser.FollowAsync(second));
        world.Settle();

        Assert.False(login.LoggedIn);
        Assert.False(world.Find("ZEBEDEE Waiting Panel").ActiveSelf);
        Assert.DoesNotContain("ExecuteCloudScript:getUserData", world.SentNames);
    }

    [Fact]
    public void A_refused_link_is_shown_and_leaves_the_account_unlinked()
    {
        // Configuring a redirect address of the game's own scheme makes the return come in as a
        // deep link instead of through the loopback receiver.
        using var world = AccountWorld.Scripted(out var script, m => m.With(withdrawals: new WithdrawalSettings { ZbdRedirectUrl = "quenvale://zbd/callback" }));
        world.LoggedIn().Settle();
        var login = ZBDLoginController.instance!;
        script.Answer("getUserData", """{"type":"getUserData","success":false,"data":{"email":null,"gamertag":null},"message":"The authorisation code has expired."}""");

        login.StartLogin();
        // The state is made afresh when the login starts, so it can be read only after StartLogin.
        var state = world.Platform.Preferences.GetString(ZBDLoginController.StateKey);
        // Each of the first two links is wrong in one respect: this one has the right state but
        // another address, the next the right address but a wrong state. Neither may cause an
        // exchange.
        world.Platform.DeepLinks.Deliver("quenvale://elsewhere?code=1&state=" + state);
        world.Platform.DeepLinks.Deliver("quenvale://zbd/callback?code=1&state=not-" + state);
        world.Settle();
        Assert.DoesNotContain("ExecuteCloudScript:getUserData", world.SentNames);

        world.Platform.DeepLinks.Deliver("quenvale://zbd/callback?code=1&state=" + state);
        world.Settle();

        Assert.False(login.LoggedIn);
        // The server's message is appended to the game's own text, so the player sees the reason
        // for the refusal.
        Assert.Equal("The ZEBEDEE account could not be linked: The authorisation code has expired.", login.StatusText!.Text);
        Assert.Single(world.Sent, r => r.Function == "getUserData");
    }

    /// <summary>
    /// Planted preferences stand for a login begun before the game was closed. The launch link must
    /// find a matching state and verifier there, as no login was started in this run.
    /// </summary>
    [Fact]
    public void A_game_started_by_the_return_link_completes_the_login_it_began_before_and_a_reloaded_menu_adds_no_second_handler()
    {
        using var world = AccountWorld.Scripted(out var script, m => m.With(withdrawals: new WithdrawalSettings { ZbdRedirectUrl = "quenvale://zbd/callback" }));
        world.Platform.Preferences.SetString(ZBDLoginController.StateKey, "earlier-state");
        world.Platform.Preferences.SetString(ZBDLoginController.VerifierKey, new string('v', 43));
        // The launch link has to be in place before the menu opens, since it is picked up during
        // start-up and not delivered as an event.
        world.Platform.DeepLinks.LaunchUrl = "quenvale://zbd/callback?code=launch-code&state=earlier-state";
        script.Answer("getUserData", """{"type":"getUserData","success":true,"data":{"email":"a@example.com","gamertag":"alice"}}""");

        world.LoggedIn().Settle();
        // Opens the menu again in the same run. The launch link must not be exchanged a second
        // time, and the old menu's handler must not answer beside the new one.
        world.OpenMenu().Settle();
        world.Platform.DeepLinks.Deliver("quenvale://zbd/callback?code=again&state=earlier-state");
        world.Settle();

        var exchanges = world.Sent.Where(r => r.Function == "getUserData").Select(r => r.Parameter.GetProperty("code").GetString()).ToList();
        // A second handler would list "again" twice, and a launch link handled anew would repeat
        // "launch-code".
        Assert.Equal(["launch-code", "again"], exchanges);
        Assert.True(ZBDLoginController.instance!.LoggedIn);
        Assert.Equal("alice", ZBDLoginController.instance.GamerTagText!.Text);
    }
}
