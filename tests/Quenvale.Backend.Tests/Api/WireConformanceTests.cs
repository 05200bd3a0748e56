/*
 * Sends raw HTTP requests to a test backend and checks status, error name, error number and size
 * of the answers. xUnit builds a new instance of the class for each case, so InitializeAsync gives
 * each one its own backend and logged-in player, and DisposeAsync stops that backend afterwards.
 * Tests that need control over verb, content type or ticket go through SendAsync, while the others
 * use the backend's own API client.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

/// <summary>Each refusal of the public API's error table, as a client of the public API reads it.</summary>
public sealed class WireConformanceTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test method runs,
    /// so they hold null only until then.
    /// </summary>
    private TestBackend _backend = null!;
    private PlayerSession _player = null!;

    public async Task InitializeAsync()
    {
        _backend = await TestBackend.StartAsync();
        _player = await _backend.Api.LoginAsync("device-A");
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// A row gives the request first and then the expected status, error name and number. A null
    /// number means that the answer is expected to carry none, as in the 404 and 405 rows.
    /// </summary>
    [Theory]
    [InlineData("POST", "Client/GrantItemsToUser", "application/json", "{}", 404, "NotFound", null)]
    [InlineData("GET", "Client/LoginWithCustomID", null, null, 405, "MethodNotAllowed", null)]
    [InlineData("GET", "Client/GetUserInventory", null, null, 405, "MethodNotAllowed", null)]
    [InlineData("GET", "Server/GrantItemsToUser", null, null, 404, "NotFound", null)]
    [InlineData("POST", "Server/GrantItemsToUser", "application/json", "{}", 404, "NotFound", null)]
    [InlineData("POST", "Client/GetUserInventory", "text/plain", "{}", 415, "InvalidContentType", 1144)]
    [InlineData("POST", "Client/GetUserInventory", "application/x-www-form-urlencoded", "a=b", 415, "InvalidContentType", 1144)]
    [InlineData("POST", "Client/GetUserInventory", null, "{}", 415, "InvalidContentType", 1144)]
    [InlineData("POST", "Client/LoginWithCustomID", "application/json",
        "{\"TitleId\":\"OTHER\",\"CustomId\":\"x\",\"CreateAccount\":true}", 400, "InvalidTitleId", 1004)]
    [InlineData("POST", "Client/GetLeaderboard", "application/json", "{\"StatisticName\":\"PlayerScore\",\"StartPosition\":-1}", 400, "InvalidParams", 1000)]
    [InlineData("POST", "Client/UpdatePlayerStatistics", "application/json",
        "{\"Statistics\":[{\"StatisticName\":\"Daily\",\"Value\":5}]}", 403, "APINotEnabledForGameClientAccess", 1082)]
    public async Task Each_refusal_has_its_status_name_and_number_with_code_equal_to_the_status(
        string verb, string path, string? contentType, string? body, int status, string error, int? errorCode)
    {
        // A valid ticket goes with each row, so a refusal here is not caused by a missing login.
        var answer = await SendAsync(verb, path, contentType, body, _player.Ticket);

        Assert.Equal(status, (int)answer.Status);
        Assert.Equal(status, answer.Body.GetProperty("code").GetInt32());
        Assert.Equal(error, answer.Error);
        Assert.Equal(errorCode, answer.ErrorCode);
        Assert.False(string.IsNullOrEmpty(answer.Body.GetProperty("errorMessage").GetString()));
    }

    [Fact]
    public async Task A_json_content_type_with_parameters_is_accepted_and_an_empty_body_needs_none()
    {
        var withCharset = await SendAsync("POST", "Client/GetUserInventory", "application/json; charset=utf-8", "{}", _player.Ticket);
        // Without a body no content is attached, and so no content type is sent. The row above
        // with "{}" and a null type differs only in having a body, and gets 415.
        var empty = await SendAsync("POST", "Client/GetUserInventory", null, null, _player.Ticket);
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (withCharset.Status, empty.Status));
    }

    [Fact]
    public async Task A_body_declared_past_the_cap_is_refused_before_it_is_read()
    {
        // Leading spaces are legal in JSON, so these 70,002 bytes would parse. It is the size that
        // has to cause the refusal, and no ticket is needed for a login.
        var answer = await SendAsync("POST", "Client/LoginWithCustomID", "application/json", new string(' ', 70_000) + "{}", null);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, 413, "BodyTooLarge", 1068),
            (answer.Status, answer.Body.GetProperty("code").GetInt32(), answer.Error, answer.ErrorCode));
    }

    [Fact]
    public async Task An_unknown_cloud_function_is_reported_inside_a_successful_answer_with_a_short_sanitised_echo()
    {
        // The escape takes exactly four hex digits, so the name is the right-to-left override
        // character followed by "evil" and 60,000 x's. That is long, yet still short enough for
        // the request to be accepted.
        var name = "\u202Eevil" + new string('x', 60_000);
        var answer = await _backend.Api.PostAsync("ExecuteCloudScript", new { FunctionName = name }, _player.Ticket);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // A present property would yield its own kind, which differs from Undefined, so this
        // passes only when FunctionResult is absent.
        Assert.Equal(JsonValueKind.Undefined, answer.Data.TryGetProperty("FunctionResult", out var result) ? result.ValueKind : JsonValueKind.Undefined);
        var failure = answer.Data.GetProperty("Error");
        Assert.Equal("CloudScriptNotFound", failure.GetProperty("Error").GetString());
        var message = failure.GetProperty("Message").GetString()!;
        // The bound covers the whole answer, so the long name cannot be echoed in full in any
        // field.
        Assert.InRange(answer.Body.GetRawText().Length, 1, 1_000);
        Assert.DoesNotContain('\u202E', message);
        // The override character is replaced by a question mark and not just removed.
        Assert.Contains("?evil", message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_statistic_is_echoed_short()
    {
        var answer = await _backend.Api.PostAsync("GetLeaderboard", new { StatisticName = new string('s', 10_000), StartPosition = 0 }, _player.Ticket);
        Assert.Equal("InvalidParams", answer.Error);
        Assert.InRange(answer.Body.GetRawText().Length, 1, 1_000);
    }

    private async Task<ApiAnswer> SendAsync(string verb, string path, string? contentType, string? body, string? ticket)
    {
        using var request = new HttpRequestMessage(new HttpMethod(verb), path);
        if (body is not null)
        {
            // ByteArrayContent sets no content type of its own, unlike StringContent, so the case
            // of a body without a type can be sent.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            // The header is added unparsed, so the server receives the text as the test wrote it.
            if (contentType is not null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await _backend.Http.SendAsync(request);
        // Parsing throws if the answer is not JSON, so refusals must have a JSON body as well. The
        // clone does not depend on the parsed document.
        return new ApiAnswer(response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }
}
