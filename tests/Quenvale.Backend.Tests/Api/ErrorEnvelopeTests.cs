/*
 * Pins down how the backend answers requests it will not carry out. Each test starts a backend,
 * logs a device in and posts raw JSON, so that malformed bodies reach the server unchanged. Bad
 * parameters give 400 and a missing or unknown ticket gives 401, while wrongly typed arguments of
 * a cloud function give 200 with the failure inside the function's result.
 */
using System.Net;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

public sealed class ErrorEnvelopeTests
{
    /// <summary>
    /// The rows run from JSON cut off before its closing brace and text that is no JSON, through
    /// values of the wrong type (a fraction as a statistic's value, a number as a name), to a
    /// missing function name and an unknown statistic. They all share one error code.
    /// </summary>
    [Theory]
    [InlineData("GetLeaderboard", "{\"StatisticName\":\"PlayerScore\",\"StartPosition\":0", "InvalidParams", 1000)]
    [InlineData("GetLeaderboard", "not json", "InvalidParams", 1000)]
    [InlineData("GetLeaderboard", "{\"StatisticName\":\"PlayerScore\",\"StartPosition\":\"zero\"}", "InvalidParams", 1000)]
    [InlineData("UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"PlayerScore\",\"Value\":1.5}]}", "InvalidParams", 1000)]
    [InlineData("UpdateUserTitleDisplayName", "{\"DisplayName\":42}", "InvalidParams", 1000)]
    [InlineData("ExecuteCloudScript", "{}", "InvalidParams", 1000)]
    [InlineData("GetLeaderboard", "{\"StatisticName\":\"Nope\",\"StartPosition\":0}", "InvalidParams", 1000)]
    public async Task Bad_requests_are_answered_with_the_error_envelope(string method, string body, string error, int errorCode)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.PostAsync(method, body, player.Ticket);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(400, answer.Body.GetProperty("code").GetInt32());
        Assert.Equal("BadRequest", answer.Body.GetProperty("status").GetString());
        Assert.Equal((error, errorCode), (answer.Error, answer.ErrorCode));
        Assert.False(string.IsNullOrEmpty(answer.Body.GetProperty("errorMessage").GetString()));
        // The property must be absent: a "data" set to null would fail here too.
        Assert.False(answer.Body.TryGetProperty("data", out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged-ticket")]
    [InlineData("CYq2e7F_2s_R1TSv5MpIB8UJ4mNplftVhZRGFwA6wmw")]
    public async Task Calls_without_a_live_ticket_are_refused(string? ticket)
    {
        await using var backend = await TestBackend.StartAsync();
        // An account with a live ticket exists, so a refusal comes from the ticket presented and
        // not from an empty backend.
        await backend.Api.LoginAsync("device-A");
        foreach (var method in new[] { "GetAccountInfo", "UpdateUserTitleDisplayName", "UpdatePlayerStatistics", "GetLeaderboard",
                     "GetLeaderboardAroundPlayer", "GetUserInventory", "ExecuteCloudScript" })
        {
            // The ticket has to be judged before the body: with a live ticket, ExecuteCloudScript
            // answers this same "{}" with InvalidParams (1000), yet here 1100 is expected.
            var answer = await backend.Api.PostAsync(method, "{}", ticket);
            Assert.Equal((HttpStatusCode.Unauthorized, "InvalidSessionTicket", 1100), (answer.Status, answer.Error, answer.ErrorCode));
        }
    }

    [Theory]
    [InlineData("subtractPoint", "{\"amount\":\"5\"}")]
    [InlineData("subtractPoint", "{\"amount\":2.5}")]
    [InlineData("UpdateBalance", "{\"amount\":1,\"type\":[\"win\"],\"symbol\":\"OVL\"}")]
    [InlineData("GetBalance", "{}")]
    [InlineData("withdraw", "{\"amount\":true}")]
    public async Task Wrongly_typed_function_arguments_are_refused_inside_the_answer(string function, string parameter)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.PostAsync("ExecuteCloudScript",
            $"{{\"FunctionName\":\"{function}\",\"FunctionParameter\":{parameter}}}", player.Ticket);

        var result = answer.Data.GetProperty("FunctionResult");
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // The result names the function that was called even when it fails.
        Assert.Equal(function, result.GetProperty("type").GetString());
        Assert.False(result.GetProperty("success").GetBoolean());
    }
}
