/*
 * Checks how a failed backend call reaches its caller as a BackendError, whether the service
 * refuses it, the connection fails, the reply cannot be read or the client never sends it. Tests
 * against a real service or socket use ClientHarness, whose Call runs frames until a callback
 * fires. Two theories instead put BackendApi on a ScriptedTransport and step a HeadlessHost by
 * hand, because callbacks arrive only when frames run. The fixture's server outlives a single
 * test, so names and device ids that create data there come from fresh GUIDs.
 */
using Quenvale.BackendClient.Models;
using Quenvale.BackendClient.Tests.Support;

namespace Quenvale.BackendClient.Tests;

public sealed class ErrorTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void A_taken_name_comes_back_in_the_apis_error_form()
    {
        using var first = new ClientHarness(server.Backend.BaseAddress);
        using var second = new ClientHarness(server.Backend.BaseAddress);
        first.Login("device-" + Guid.NewGuid().ToString("N"));
        second.Login("device-" + Guid.NewGuid().ToString("N"));
        var name = "Taken" + Guid.NewGuid().ToString("N")[..8];
        first.Call<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            first.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));

        // Only the letter case differs from the name already held, as in Taken1a2b3c4d against
        // TAKEN1A2B3C4D, so the refusal shows that names are compared without regard to case.
        var refused = second.Call<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            second.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name.ToUpperInvariant() }, ok, fail));

        var error = refused.Error!;
        Assert.Equal(400, error.HttpCode);
        Assert.Equal("NameNotAvailable", error.Error);
        Assert.Equal(BackendErrorCode.NameNotAvailable, error.ErrorCode);
        Assert.Equal("/Client/UpdateUserTitleDisplayName: NameNotAvailable (1058, HTTP 400 BadRequest): Name not available", error.GenerateErrorReport());
    }

    [Fact]
    public void Field_details_and_unknown_functions_are_reported()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress);
        harness.Login("device-" + Guid.NewGuid().ToString("N"));

        var tooShort = harness.Call<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            harness.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "ab" }, ok, fail));
        var unknown = harness.Call<ExecuteCloudScriptResult>((ok, fail) =>
            harness.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "noSuchFunction" }, ok, fail));

        Assert.Equal(BackendErrorCode.InvalidParams, tooShort.Error!.ErrorCode);
        Assert.True(tooShort.Error.ErrorDetails.ContainsKey("DisplayName"));
        // The report starts a new line for a field's details, so the line break is checked along
        // with the field name.
        Assert.Contains("\nDisplayName: ", tooShort.Error.GenerateErrorReport(), StringComparison.Ordinal);
        // The service answers a missing function inside a successful call; the client reports it as an error.
        Assert.Equal((200, "CloudScriptNotFound", BackendErrorCode.CloudScriptNotFound),
            (unknown.Error!.HttpCode, unknown.Error.Error, unknown.Error.ErrorCode));
    }

    [Fact]
    public void A_wrong_title_is_refused_and_leaves_the_client_logged_out()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress, titleId: "OTHER");

        // Calls the client directly because the harness's Login asserts a result and would fail
        // the test on the refusal expected here.
        var refused = harness.Call<LoginResult>((ok, fail) =>
            harness.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true }, ok, fail));

        Assert.Equal(BackendErrorCode.InvalidTitleId, refused.Error!.ErrorCode);
        Assert.False(harness.Client.IsLoggedIn);
    }

    [Fact]
    public void An_unreachable_backend_is_a_connection_error()
    {
        using var closed = new ClosedPort();
        using var harness = new ClientHarness(closed.HttpAddress);

        var failed = harness.Call<LoginResult>((ok, fail) =>
            harness.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d", CreateAccount = true }, ok, fail));

        // No HTTP response came back, so the status is 0 and the error name and code carry the
        // cause.
        Assert.Equal(0, failed.Error!.HttpCode);
        Assert.Equal("ConnectionError", failed.Error.Error);
        Assert.Equal(BackendErrorCode.ConnectionError, failed.Error.ErrorCode);
    }

    [Fact]
    public void Calls_that_cannot_be_sent_fail_on_a_later_frame_without_a_request()
    {
        using var harness = new ClientHarness(baseAddress: null);
        harness.Settings.UnavailableReason = "the embedded backend could not start: disk full";
        BackendError? noAddress = null, noSession = null;

        // The order matters: this call is made without an address, the next one with an address
        // but no session. No frame runs until both are made, so a NotConfigured error here shows
        // that the outcome was settled at the time of the call, not when the callback ran.
        harness.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => { }, e => noAddress = e);
        harness.Settings.BaseAddress = server.Backend.BaseAddress;
        harness.Client.GetAccountInfo(new GetAccountInfoRequest(), _ => { }, e => noSession = e);
        Assert.Null(noAddress);
        harness.Headless.Step();

        Assert.Equal(BackendErrorCode.NotConfigured, noAddress!.ErrorCode);
        Assert.Contains("disk full", noAddress.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(BackendErrorCode.NotLoggedIn, noSession!.ErrorCode);
        Assert.Equal(0, harness.Transport.RequestCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Calls_made_while_the_backend_starts_wait_for_it_and_then_go_out_or_fail_with_its_reason(bool starts)
    {
        // The one scripted answer is used only when the backend starts; in the other case nothing
        // may be sent.
        var transport = new ScriptedTransport()
            .Answer(200, """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"ticket-abcdef"}}""");
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var starting = new TaskCompletionSource();
        // With no address but an unfinished Connecting task, the client has to hold the call
        // instead of failing it as NotConfigured.
        var settings = new BackendClientSettings { TitleId = "T", Connecting = starting.Task };
        var client = new BackendApi(transport, settings, host.Host.Log, host.Host.MainThread);
        LoginResult? login = null;
        BackendError? error = null;

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, r => login = r, e => error = e);
        host.RunSeconds(1);
        Assert.Empty(transport.Sent);
        Assert.Null(login);
        Assert.Null(error);

        // The outcome goes into the settings before the task completes, because completion
        // releases the held call, which then depends on them.
        if (starts) settings.BaseAddress = new Uri("http://backend.test/");
        else settings.UnavailableReason = "the embedded backend could not start: disk full";
        starting.SetResult();
        // Two frames leave room for the held call to resume and for its callback to be delivered.
        host.Step();
        host.Step();

        if (starts)
        {
            Assert.Equal("http://backend.test/Client/LoginWithCustomID", Assert.Single(transport.Sent).Url);
            Assert.Equal("P1", login!.PlayFabId);
        }
        else
        {
            Assert.Empty(transport.Sent);
            Assert.Equal(BackendErrorCode.NotConfigured, error!.ErrorCode);
            Assert.Contains("disk full", error.ErrorMessage, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The first three rows are an HTML page, an envelope without data and a number where a list
    /// belongs. They give JsonParseError with code 3 but keep the transport's status, so a reply
    /// with status 200 can still be an error. The last row is a proper error envelope, so its name,
    /// code 1199 and retry delay of 12 come from the body.
    /// </summary>
    [Theory]
    [InlineData(502, "<html>Bad gateway</html>", "JsonParseError", 3, 502)]
    [InlineData(200, "{\"code\":200,\"status\":\"OK\"}", "JsonParseError", 3, 200)]
    [InlineData(200, "{\"code\":200,\"status\":\"OK\",\"data\":{\"Inventory\":7}}", "JsonParseError", 3, 200)]
    [InlineData(429, "{\"code\":429,\"status\":\"TooManyRequests\",\"error\":\"APIClientRequestRateLimitExceeded\",\"errorCode\":1199,\"errorMessage\":\"slow down\",\"retryAfterSeconds\":12}",
        "APIClientRequestRateLimitExceeded", 1199, 429)]
    public void Answers_that_are_not_a_success_envelope_become_errors(int status, string body, string name, int code, int httpCode)
    {
        // The first answer serves the login and the second is the one under test. Without a
        // session the inventory call would fail before reaching the transport.
        var transport = new ScriptedTransport()
            .Answer(200, """{"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"ticket-abcdef"}}""")
            .Answer(status, body);
        using var host = new Quenvale.Host.Headless.HeadlessHost();
        var client = new BackendApi(transport, new BackendClientSettings { TitleId = "T", BaseAddress = new Uri("http://backend.test/") },
            host.Host.Log, host.Host.MainThread);
        BackendError? error = null;
        var succeeded = false;
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => { }, _ => { });
        host.Step();

        client.GetUserInventory(new GetUserInventoryRequest(), _ => succeeded = true, e => error = e);
        host.Step();

        Assert.False(succeeded);
        Assert.Equal(name, error!.Error);
        Assert.Equal(code, error.ErrorCode);
        Assert.Equal(httpCode, error.HttpCode);
        if (status == 429) Assert.Equal(12, error.RetryAfterSeconds);
    }
}
