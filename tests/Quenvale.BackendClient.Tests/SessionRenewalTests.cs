/*
 * Checks that the client renews a refused session by repeating its last login unseen, then sends
 * the refused call again with the new ticket. One test lets a ticket really expire on an embedded
 * backend with a manual clock. The others script the exact sequence of answers, so the order,
 * number and content of the requests can be checked. They also fix the limits: one renewal per
 * call, one login shared by calls refused together, and none before a first login.
 */
using Quenvale.Backend;
using Quenvale.BackendClient.Models;
using Quenvale.BackendClient.Tests.Support;
using Quenvale.Host;

namespace Quenvale.BackendClient.Tests;

public sealed class SessionRenewalTests
{
    private const string Login1 = """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"ticket-one","NewlyCreated":true}}""";
    /// <summary>
    /// Same player as Login1 but another ticket, so the header of a repeated call shows which login
    /// it relied on.
    /// </summary>
    private const string Login2 = """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"ticket-two","NewlyCreated":false}}""";
    private const string Inventory = """{"code":200,"status":"OK","data":{"Inventory":[],"VirtualCurrency":{"PT":7}}}""";

    private static string Refusal(string name, int number) =>
        $$"""{"code":401,"status":"Unauthorized","error":"{{name}}","errorCode":{{number}},"errorMessage":"log in again"}""";

    [Fact]
    public async Task An_expired_ticket_is_renewed_by_a_silent_login_and_the_call_answers()
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 1, 3, 12, 0, 0, TimeSpan.Zero));
        using var folder = new TempFolder();
        // This test needs its own clock and a short ticket lifetime, so it starts its own backend.
        // The declaration order matters on the way out: the harness is disposed first, then the
        // backend, then the folder holding its data.
        await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = folder.Path,
            TitleId = Quenvale.Testing.BackendServer.TitleId,
            TimeProvider = clock,
            Configure = o => o.SessionTicketLifetime = TimeSpan.FromMinutes(5),
        }, CancellationToken.None);
        using var harness = new ClientHarness(backend.BaseAddress);
        var first = harness.Login("device-" + Guid.NewGuid().ToString("N"));

        // Six minutes exceed the five-minute lifetime, so the service refuses the ticket although
        // the client still counts itself as logged in.
        clock.Advance(TimeSpan.FromMinutes(6));
        var inventory = harness.Call<GetUserInventoryResult>((ok, fail) => harness.Client.GetUserInventory(new GetUserInventoryRequest(), ok, fail));

        Assert.True(inventory.Result is not null, inventory.Error?.GenerateErrorReport());
        Assert.Equal(first.PlayFabId, harness.Client.PlayFabId);
        Assert.Contains(harness.Log.Lines, l => l.Message == "The backend session has ended; logging in again.");
        Assert.DoesNotContain(harness.Log.Lines, l => l.Message.Contains(first.SessionTicket!, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("InvalidSessionTicket", BackendErrorCode.InvalidSessionTicket)]
    [InlineData("NotAuthenticated", BackendErrorCode.NotAuthenticated)]
    public void A_refused_session_is_renewed_once_and_the_call_repeated_with_the_new_ticket(string name, int number)
    {
        // Answers are used in the order requests are posted: login, refused call, silent login,
        // repeated call.
        var transport = new ScriptedTransport().Answer(200, Login1).Answer(401, Refusal(name, number)).Answer(200, Login2).Answer(200, Inventory);
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = Client(transport, host);
        GetUserInventoryResult? inventory = null;

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true }, _ => { }, e => Assert.Fail(e.ToString()));
        host.Step();
        client.GetUserInventory(new GetUserInventoryRequest(), r => inventory = r, e => Assert.Fail(e.ToString()));
        // The refusal, the silent login and the repeated call are handled over successive frames,
        // so a single step is not relied on.
        host.Step(4);

        Assert.Equal(7, inventory!.VirtualCurrency["PT"]);
        Assert.Equal(["LoginWithCustomID", "GetUserInventory", "LoginWithCustomID", "GetUserInventory"], transport.Sent.Select(s => s.Url.Split('/')[^1]));
        // The silent login must send the same body as the player's own, or it could reach another
        // account.
        Assert.Equal(transport.Sent[0].Json, transport.Sent[2].Json);
        Assert.Equal("ticket-two", transport.Sent[3].Headers!["X-Authorization"]);
    }

    [Fact]
    public void A_second_refusal_is_reported_as_it_is_and_not_retried_again()
    {
        var transport = new ScriptedTransport().Answer(200, Login1).Answer(401, Refusal("InvalidSessionTicket", 1100))
            .Answer(200, Login2).Answer(401, Refusal("InvalidSessionTicket", 1100));
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = Client(transport, host);
        BackendError? error = null;

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true }, _ => { }, e => Assert.Fail(e.ToString()));
        host.Step();
        client.GetUserInventory(new GetUserInventoryRequest(), _ => Assert.Fail("refused twice"), e => error = e);
        // Runs more frames than the renewal test does, so a further retry would have time to show
        // up in the count of four requests.
        host.Step(6);

        Assert.Equal(BackendErrorCode.InvalidSessionTicket, error!.ErrorCode);
        Assert.Equal(4, transport.Sent.Count);
    }

    [Fact]
    public void Calls_refused_together_share_one_login_and_a_failed_login_reaches_each_of_them()
    {
        var transport = new ScriptedTransport().Answer(200, Login1)
            .Answer(401, Refusal("InvalidSessionTicket", 1100)).Answer(401, Refusal("InvalidSessionTicket", 1100))
            .Answer(0, "", "Connection refused");
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = Client(transport, host);
        var errors = new List<BackendError>();

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true }, _ => { }, e => Assert.Fail(e.ToString()));
        host.Step();
        // Both calls go out before a frame runs, so each takes one of the two 401 answers. A step
        // in between could let the renewal login take the second one.
        client.GetUserInventory(new GetUserInventoryRequest(), _ => Assert.Fail("no session"), errors.Add);
        client.GetAccountInfo(new GetAccountInfoRequest(), _ => Assert.Fail("no session"), errors.Add);
        host.Step(4);

        Assert.Equal(2, errors.Count);
        // The callers get the failure of the shared login, not the 401 that set it off.
        Assert.All(errors, e => Assert.Equal(BackendErrorCode.ConnectionError, e.ErrorCode));
        // Skips the explicit first login; exactly one more may follow, although two calls were
        // refused.
        Assert.Single(transport.Sent.Skip(1), s => s.Url.EndsWith("LoginWithCustomID", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refusal_before_any_login_is_not_turned_into_one()
    {
        // This answer stays unused: without a login the client reports NotLoggedIn itself and
        // sends nothing.
        var transport = new ScriptedTransport().Answer(401, Refusal("InvalidSessionTicket", 1100));
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = Client(transport, host);
        BackendError? error = null;

        client.GetUserInventory(new GetUserInventoryRequest(), _ => Assert.Fail("no session"), e => error = e);
        host.Step(2);

        Assert.Equal(BackendErrorCode.NotLoggedIn, error!.ErrorCode);
        Assert.Empty(transport.Sent);
    }

    /// <summary>
    /// Builds a client with no session. Its callbacks go through the host's main thread, so a test
    /// must step the host to see them.
    /// </summary>
    private static BackendApi Client(ScriptedTransport transport, Quenvale.Host.Headless.HeadlessHost host) =>
        new(transport, new BackendClientSettings { TitleId = "T", BaseAddress = new Uri("http://backend.test/") }, host.Host.Log, host.Host.MainThread);
}
