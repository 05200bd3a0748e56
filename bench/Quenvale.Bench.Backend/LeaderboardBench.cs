using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Npgsql;
using Quenvale.Backend;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Storage;

namespace Quenvale.Bench.Backend;

/// <summary>
/// GetLeaderboard (top ten) and GetLeaderboardAroundPlayer (ten around a random entry) over loopback HTTP on
/// boards of 10^3, 10^5 and 10^6 entries and on an empty board, the four taking turns in half-second slices so
/// drift in the machine's load reaches them alike, on SQLite and (when a connection string is given) on
/// PostgreSQL. Prints throughput and p99 per board and their ratios to the empty board's.
/// </summary>
internal static class LeaderboardBench
{
    private static readonly int[] Sizes = [0, 1_000, 100_000, 1_000_000];

    public static async Task RunAsync(int seconds, int clients, int rounds, string? postgres, bool postgresOnly, bool storeAlso)
    {
        if (!postgresOnly || string.IsNullOrEmpty(postgres)) await RunOnAsync("SQLite", null, seconds, clients, rounds, storeAlso);
        if (!string.IsNullOrEmpty(postgres)) await RunOnAsync("PostgreSQL", postgres, seconds, clients, rounds, storeAlso);
    }

    private static async Task RunOnAsync(string kind, string? postgres, int seconds, int clients, int rounds, bool storeAlso)
    {
        var directory = Directory.CreateTempSubdirectory("quenvale-bench-boards-");
        var schema = postgres is null ? null : "bench_" + Guid.NewGuid().ToString("N");
        var database = postgres is null ? null : await CreateSchemaAsync(postgres, schema!);
        try
        {
            await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
            {
                DataDirectory = directory.FullName,
                StandIns = false,
                Configure = o =>
                {
                    if (database is not null) o.Database = database;
                    o.PrizeJob.Enabled = false;
                },
            }, CancellationToken.None);
            var store = (SqlBackendStore)backend.Services.GetService(typeof(IBackendStore))!;
            var current = StatisticPeriods.Version(StatisticRule.Defaults()["PlayerScore"].Reset, DateTimeOffset.UtcNow);
            for (var board = 1; board < Sizes.Length; board++)
            {
                var started = DateTime.UtcNow;
                await SeedAsync(store.Database, postgres is not null, Sizes[board], current - board);
                Console.Error.WriteLine($"{kind}: seeded {Sizes[board]} entries in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            }
            if (database is null) await store.Database.WriteAsync(session => session.ExecuteAsync("ANALYZE"));
            else await VacuumAsync(database);

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = backend.BaseAddress };
            var tickets = new string[clients];
            for (var i = 0; i < clients; i++)
            {
                var login = await http.PostAsJsonAsync("Client/LoginWithCustomID", new { TitleId = "QUENV", CustomId = $"bench-reader-{i}", CreateAccount = true });
                tickets[i] = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;
            }

            var warmup = TimeSpan.FromSeconds(0.5);
            var slice = TimeSpan.FromSeconds(0.5);
            var duration = TimeSpan.FromSeconds(seconds * rounds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind}: {clients} concurrent clients, {duration.TotalSeconds:0} s per board and query in {slice.TotalSeconds} s slices, each board's slice taken in turn with the empty board's"));
            Console.WriteLine($"{"query",-14} {"entries",9} {"req/s",8} {"p99 ms",8} {"throughput/empty",17} {"p99/empty",10}");
            // With --store, the same reads are also made on the store alone (no HTTP, no session lookup), which shows
            // how much of a request's time the database's answer is.
            string[] queries = storeAlso ? ["top ten", "around", "store top ten", "store around"] : ["top ten", "around"];
            foreach (var query in queries)
            {
                var random = new Random(Sizes.Length + query.Length);
                var cases = Sizes.Select((size, board) =>
                {
                    // The board's version: the empty board is a period nobody played.
                    var version = board == 0 ? current - Sizes.Length : current - board;
                    return new LoadCase($"{query} {size}", client =>
                    {
                        var player = PlayerId(size, size == 0 ? 0 : Next(random, size));
                        return query switch
                        {
                            "store top ten" => store.LeaderboardAsync("PlayerScore", version, 0, 10),
                            "store around" => store.LeaderboardAroundAsync("PlayerScore", version, player, 10),
                            "top ten" => CallAsync(http, "GetLeaderboard",
                                $"{{\"StatisticName\":\"PlayerScore\",\"StartPosition\":0,\"MaxResultsCount\":10,\"Version\":{version}}}", tickets[client]),
                            _ => CallAsync(http, "GetLeaderboardAroundPlayer",
                                $"{{\"StatisticName\":\"PlayerScore\",\"PlayFabId\":\"{player}\",\"MaxResultsCount\":10,\"Version\":{version}}}", tickets[client]),
                        };
                    });
                }).ToList();
                var results = await LoadRun.InterleavedAsync(cases, clients, warmup, duration, slice);
                foreach (var result in results)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{query,-14} {result.Name[(query.Length + 1)..],9} {result.PerSecond,8:0} {result.P99.TotalMilliseconds,8:0.00} {result.PerSecond / results[0].PerSecond,17:0.00} {result.P99 / results[0].P99,10:0.00}"));
            }
        }
        finally
        {
            directory.Delete(recursive: true);
            if (postgres is not null) await DropSchemaAsync(postgres, schema!);
        }
    }

    private static int Next(Random random, int size)
    {
        lock (random) return random.Next(size);
    }

    private static string PlayerId(int size, int index) => string.Create(CultureInfo.InvariantCulture, $"s{size}-{index}");

    private static async Task CallAsync(HttpClient http, string method, string body, string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + method) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", ticket);
        using var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{method}: HTTP {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// One board of <paramref name="size"/> named players with scores spread over a run's range and distinct times, written
    /// in one statement per table (the numbers are the bench's own, not outside input).
    /// </summary>
    private static Task SeedAsync(IDatabase database, bool postgres, int size, long version)
    {
        var rows = postgres
            ? $"FROM generate_series(0, {size - 1}) AS seq(i)"
            : "FROM seq";
        var product = postgres ? "i::bigint * 7919" : "i * 7919";
        var with = postgres ? "" : $"WITH RECURSIVE seq(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM seq WHERE i + 1 < {size}) ";
        return database.WriteAsync(async session =>
        {
            await session.ExecuteAsync(
                $"{with}INSERT INTO players (id, custom_id, created_at, display_name) SELECT 's{size}-' || i, 'seed-{size}-' || i, 0, 'Player {size}-' || i {rows}");
            await session.ExecuteAsync(
                $"{with}INSERT INTO statistics (name, version, player_id, value, updated_at, display_name) " +
                $"SELECT 'PlayerScore', {version}, 's{size}-' || i, ({product}) % 250001, i, 'Player {size}-' || i {rows}");
            // The value bands the server keeps beside each board, as its own writes keep them.
            for (var level = 0; level < StatisticBands.Levels; level++)
                await session.ExecuteAsync(
                    "INSERT INTO statistic_bands (name, version, level, band, entries) " +
                    $"SELECT name, version, {level}, value / {StatisticBands.Width(level)}, COUNT(*) FROM statistics WHERE name = 'PlayerScore' AND version = {version} " +
                    $"GROUP BY name, version, value / {StatisticBands.Width(level)}");
            return 0;
        });
    }

    /// <summary>
    /// What autovacuum does to a table soon after a bulk load, done at once: the statistics the planner reads, and the
    /// visibility map, without which an index-only scan still reads each row's table page.
    /// </summary>
    private static async Task VacuumAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        foreach (var table in new[] { "players", "statistics", "statistic_bands" })
        {
            await using var vacuum = new NpgsqlCommand($"VACUUM (ANALYZE) {table}", connection);
            await vacuum.ExecuteNonQueryAsync();
        }
    }

    private static async Task<string> CreateSchemaAsync(string admin, string schema)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await create.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
    }

    private static async Task DropSchemaAsync(string admin, string schema)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
