/*
 * Covers two endpoints meant for operators and developers: the metrics scrape and the OpenAPI
 * document. The metrics test starts a backend inside the test with a second port, makes calls that
 * leave known counters behind and then scrapes them. The document test runs the server as separate
 * processes, because it compares the development environment with a production start. In both
 * tests the place where the endpoint must be absent has to answer 404.
 */
using System.Net;
using System.Text.Json;
using Quenvale.Backend.Tests.Process;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Operations;

public sealed class MetricsAndDocumentTests
{
    [Fact]
    public async Task Metrics_are_scraped_in_prometheus_form_from_their_own_port()
    {
        var (started, port) = await StartWithMetricsAsync();
        await using var backend = started;
        var player = await backend.Api.LoginAsync("device-A");
        // The grant must show up as a balance change with the reason "reward", and the unknown
        // board in the next call as an InvalidParams error. Both have to happen before the scrape.
        await backend.Api.GrantSatsAsync(player, 5);
        await backend.Api.PostAsync("GetLeaderboard", new { StatisticName = "Nope", StartPosition = 0 }, player.Ticket);

        using var scraper = new HttpClient();
        var text = await scraper.GetStringAsync($"http://127.0.0.1:{port}/metrics");
        // The same path on the API port must not exist, so the metrics are reachable only through
        // their own port.
        using var onApiPort = await backend.Http.GetAsync("metrics");

        Assert.Contains("http_server_request_duration_seconds_bucket", text, StringComparison.Ordinal);
        // The pattern lets other labels stand before the one checked, so their order and number do
        // not matter.
        Assert.Matches("quenvale_api_errors_total\\{[^}]*error=\"InvalidParams\"", text);
        Assert.Matches("quenvale_balance_changes_total\\{[^}]*reason=\"reward\"", text);
        Assert.Equal(HttpStatusCode.NotFound, onApiPort.StatusCode);
    }

    /// <summary>
    /// The scrape endpoint's listener cannot be given port 0, so it gets a port that was just free; on a busy
    /// machine another process may take it before the listener binds, and the start is tried on another one.
    /// </summary>
    private static async Task<(TestBackend Backend, int Port)> StartWithMetricsAsync()
    {
        for (var attempt = 1; ; attempt++)
        {
            int port;
            // The using ends before the backend starts, so the port is no longer held when the
            // listener binds to it.
            using (var free = new ClosedPort()) port = free.Port;
            try
            {
                return (await TestBackend.StartAsync(o =>
                {
                    o.Metrics.Enabled = true;
                    o.Metrics.Port = port;
                }), port);
            }
            catch (InvalidOperationException e) when (e.InnerException is HttpListenerException && attempt < 5)
            {
                // taken meanwhile: another port
            }
        }
    }

    [Fact]
    public async Task Development_serves_an_openapi_document_of_the_eight_client_operations_and_production_does_not()
    {
        // Declared first and so disposed last, after both server processes that keep their
        // databases in it.
        using var directory = new TempFolder();
        var database = Path.Combine(directory.Path, "db.sqlite");
        await using var development = await ServerProcess.StartInAsync("Development", database);
        using var http = new HttpClient { BaseAddress = development.Address };

        var document = JsonDocument.Parse(await http.GetStringAsync("openapi/v1.json")).RootElement;
        // Flattens the document to one entry per path and verb, so an extra verb on a known path
        // would show up as an extra operation.
        var operations = document.GetProperty("paths").EnumerateObject()
            .SelectMany(path => path.Value.EnumerateObject().Select(verb => (path.Name, Verb: verb.Name, Id: verb.Value.GetProperty("operationId").GetString())))
            .ToList();
        await using var production = await ServerProcess.StartAsync(Path.Combine(directory.Path, "production.sqlite"));
        using var productionHttp = new HttpClient { BaseAddress = production.Address };
        using var hidden = await productionHttp.GetAsync("openapi/v1.json");

        string[] expected = ["ExecuteCloudScript", "GetAccountInfo", "GetLeaderboard", "GetLeaderboardAroundPlayer", "GetUserInventory",
            "LoginWithCustomID", "UpdatePlayerStatistics", "UpdateUserTitleDisplayName"];
        // Both sides are in ordinal order, so the comparison fails on a missing, additional or
        // repeated operation alike.
        Assert.Equal(expected, operations.Select(o => o.Id).Order(StringComparer.Ordinal));
        // Each operation id must be the last part of its path, as GetAccountInfo is for a post to
        // /Client/GetAccountInfo.
        Assert.All(operations, o => Assert.Equal(("/Client/" + o.Id, "post"), (o.Name, o.Verb)));
        Assert.Equal(HttpStatusCode.NotFound, hidden.StatusCode);
    }
}
