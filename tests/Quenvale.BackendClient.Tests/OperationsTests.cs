/*
 * Runs the client's everyday operations against a real embedded backend and checks that what one
 * call writes, a later call reads back. Each test logs in with a new device id, so it starts from
 * an account without earlier names, scores or balances even though the server is shared.
 * ClientHarness.Call blocks on one operation at a time, which keeps writes ahead of the reads that
 * depend on them.
 */
using System.Text.Json;
using Quenvale.BackendClient.Models;
using Quenvale.BackendClient.Tests.Support;

namespace Quenvale.BackendClient.Tests;

public sealed class OperationsTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void A_display_name_set_is_read_back_with_the_account()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress);
        var login = harness.Login("device-" + Guid.NewGuid().ToString("N"));
        var name = "Pilot" + Guid.NewGuid().ToString("N")[..8];

        var set = harness.Call<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            harness.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));
        // Reads the name through a second operation, so the test does not rest on the update
        // merely echoing its request.
        var account = harness.Call<GetAccountInfoResult>((ok, fail) => harness.Client.GetAccountInfo(new GetAccountInfoRequest(), ok, fail));

        Assert.Equal(name, set.Result!.DisplayName);
        Assert.Equal(login.PlayFabId, account.Result!.AccountInfo!.PlayFabId);
        Assert.Equal(name, account.Result.AccountInfo.TitleInfo!.DisplayName);
    }

    [Fact]
    public void A_posted_score_shows_on_the_leaderboard_and_around_the_player()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress);
        var login = harness.Login("device-" + Guid.NewGuid().ToString("N"));

        var posted = harness.Call<UpdatePlayerStatisticsResult>((ok, fail) => harness.Client.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = "PlayerScore", Value = 200_000 }] }, ok, fail));
        var board = harness.Call<GetLeaderboardResult>((ok, fail) => harness.Client.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = "PlayerScore", StartPosition = 0, MaxResultsCount = 100, ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true },
        }, ok, fail));
        // A window of one entry leaves room only for the player, which is why the result below
        // must be a single row with the player's own id.
        var around = harness.Call<GetLeaderboardAroundPlayerResult>((ok, fail) => harness.Client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = "PlayerScore", MaxResultsCount = 1 }, ok, fail));

        Assert.Null(posted.Error);
        // Looks for the player's row anywhere among the entries returned, so the test does not
        // depend on rank or on who else has a score.
        Assert.Contains(board.Result!.Leaderboard, e => e.PlayFabId == login.PlayFabId && e.StatValue == 200_000);
        Assert.NotNull(board.Result.NextReset);
        var own = Assert.Single(around.Result!.Leaderboard);
        Assert.Equal(login.PlayFabId, own.PlayFabId);
        Assert.Equal(200_000, own.StatValue);
    }

    [Fact]
    public void Cloud_functions_take_named_arguments_and_return_their_result_as_json()
    {
        using var harness = new ClientHarness(server.Backend.BaseAddress);
        harness.Login("device-" + Guid.NewGuid().ToString("N"));

        // The arguments are an anonymous object here and a dictionary in the next call; both have
        // to reach the function as a JSON object with named members.
        var credit = harness.Call<ExecuteCloudScriptResult>((ok, fail) => harness.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = "UpdateBalance", FunctionParameter = new { amount = 1, type = "win", symbol = "OVL" },
        }, ok, fail));
        var balance = harness.Call<ExecuteCloudScriptResult>((ok, fail) => harness.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = "GetBalance", FunctionParameter = new Dictionary<string, object> { ["symbol"] = "OVL" }, GeneratePlayStreamEvent = true,
        }, ok, fail));
        var inventory = harness.Call<GetUserInventoryResult>((ok, fail) => harness.Client.GetUserInventory(new GetUserInventoryRequest(), ok, fail));

        Assert.Equal("UpdateBalance", credit.Result!.FunctionName);
        // The client hands over the function's result as JSON text, so the caller parses it and
        // owns the document.
        using var answer = JsonDocument.Parse(balance.Result!.FunctionResultJson!);
        Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
        // The account is new, so its OVL balance goes from 0 to 1 with the single win of 1.
        Assert.Equal(1m, answer.RootElement.GetProperty("data").GetDecimal());
        Assert.Empty(inventory.Result!.Inventory);
        // The credit was in OVL, so the PT balance in the inventory has to stay at 0.
        Assert.Equal(0, inventory.Result.VirtualCurrency["PT"]);
    }
}
