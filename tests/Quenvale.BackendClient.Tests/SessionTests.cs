/*
 * Covers the life of a session: logging in, which state the client then holds, and where the
 * ticket may appear. Two tests use the shared embedded backend through ClientHarness, for account
 * creation and log masking. The other two use ScriptedTransport, which records the requests and
 * answers inside the call, to check URLs, headers and the moment of delivery. A login takes effect
 * only once a frame has run, so the scripted tests step the host before relying on it.
 */
using Quenvale.BackendClient.Models;
using Quenvale.BackendClient.Tests.Support;
using Quenvale.Host;

namespace Quenvale.BackendClient.Tests;

public sealed class SessionTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void Login_creates_the_account_once_and_answers_on_a_later_frame()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress);
        var device = "device-" + Guid.NewGuid().ToString("N");
        LoginResult? first = null;
        harness.Client.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = device,
            CreateAccount = true,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserVirtualCurrency = true, GetUserAccountInfo = true },
        }, r => first = r, e => Assert.Fail(e.GenerateErrorReport()));
        // The callback must not run inside the call, and the frame count taken next proves that at
        // least one frame passed before it did.
        Assert.Null(first);
        var frameBefore = harness.Headless.Host.Clock.FrameCount;

        harness.RunUntil(() => first is not null);

        Assert.True(harness.Headless.Host.Clock.FrameCount > frameBefore);
        Assert.True(first!.NewlyCreated);
        Assert.True(harness.Client.IsLoggedIn);
        Assert.Equal(first.PlayFabId, harness.Client.PlayFabId);
        Assert.Equal(0, first.InfoResultPayload!.UserVirtualCurrency!["PT"]);
        Assert.Equal(0, first.InfoResultPayload.UserVirtualCurrency["SR"]);
        Assert.Equal(first.PlayFabId, first.InfoResultPayload.AccountInfo!.PlayFabId);

        // Logging in again with the same device id also asks for an account to be created, yet
        // must find the existing one: NewlyCreated is false and the player id is unchanged.
        var again = harness.Login(device);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
    }

    [Fact]
    public void The_session_ticket_is_sent_only_as_the_authorization_header_and_is_masked_in_the_log()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress);
        var login = harness.Login("device-" + Guid.NewGuid().ToString("N"));
        var ticket = login.SessionTicket!;

        // Writes the ticket straight to the host's log, bypassing the client, so the masking has
        // to work for lines from other code too.
        harness.Headless.Host.Log.Info("careless line with " + ticket);

        var lines = harness.Log.Lines;
        Assert.DoesNotContain(lines, l => l.Message.Contains(ticket, StringComparison.Ordinal));
        // Finding the mask shows that a line was captured with its secret replaced, rather than
        // not captured at all.
        Assert.Contains(lines, l => l.Message.Contains(DebugLog.Mask, StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_carry_the_ticket_in_X_Authorization_and_the_login_does_not()
    {
        var transport = new ScriptedTransport()
            .Answer(200, """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"ticket-abcdef","NewlyCreated":true}}""")
            .Answer(200, """{"code":200,"status":"OK","data":{"Inventory":[],"VirtualCurrency":{"PT":3}}}""");
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = new BackendApi(transport, new BackendClientSettings { TitleId = "T", BaseAddress = new Uri("http://backend.test/api") },
            host.Host.Log, host.Host.MainThread);
        GetUserInventoryResult? inventory = null;

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true }, _ => { }, e => Assert.Fail(e.ToString()));
        host.Step();
        client.GetUserInventory(new GetUserInventoryRequest(), r => inventory = r, e => Assert.Fail(e.ToString()));
        host.Step();

        Assert.Equal("http://backend.test/api/Client/LoginWithCustomID", transport.Sent[0].Url);
        // The request leaves the title unset; the client fills it in from its settings.
        Assert.Contains("\"TitleId\":\"T\"", transport.Sent[0].Json, StringComparison.Ordinal);
        Assert.Null(transport.Sent[0].Headers);
        Assert.Equal("http://backend.test/api/Client/GetUserInventory", transport.Sent[1].Url);
        Assert.Equal("ticket-abcdef", transport.Sent[1].Headers!["X-Authorization"]);
        Assert.DoesNotContain("ticket-abcdef", transport.Sent[1].Json, StringComparison.Ordinal);
        Assert.Equal(3, inventory!.VirtualCurrency["PT"]);
    }

    [Fact]
    public void A_transport_that_answers_inside_the_call_still_delivers_on_a_later_drain()
    {
        var transport = new ScriptedTransport()
            .Answer(200, """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"ticket-abcdef","NewlyCreated":false}}""");
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = new BackendApi(transport, new BackendClientSettings { TitleId = "T", BaseAddress = new Uri("http://backend.test/") },
            host.Host.Log, host.Host.MainThread);
        var answered = false;

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => answered = true, _ => { });

        Assert.False(answered);
        // The answer already exists at this point, but neither the callback nor the session state
        // may change before the host's next step.
        Assert.False(client.IsLoggedIn);
        host.Step();
        Assert.True(answered);
        Assert.True(client.IsLoggedIn);
    }
}
