/*
 * Measures what HTTP adds to the backend's session-plus-balance read and its reward credit. The
 * script starts an embedded backend in a temporary directory, logs in one player per client, hands
 * six cases to LoadRun.InterleavedAsync, then prints a table and ratios from the results. The
 * store, HTTP and raw cases use the same players and the same database file. With --leaderboards
 * it runs LeaderboardBench and returns before any of this is set up.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Quenvale.Backend;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;
using Quenvale.Bench.Backend;

// Requests per second and p99 latency of one read function ("getPoints") and one write function
// ("addPoint") at 64 concurrent clients over loopback HTTP, beside two baselines doing the same
// transactions (session lookup, then the read or the credit) without HTTP: the project's store, and
// raw SQLite (a connection per client, statements prepared once). The runs take turns in half-second
// slices, so the ratios compare runs made under the same machine load.
//   dotnet run -c Release --project bench/Quenvale.Bench.Backend [-- --seconds 5 --clients 64]
//   dotnet run -c Release --project bench/Quenvale.Bench.Backend -- --leaderboards [--seconds 2 --clients 16 --rounds 3 --postgres "Host=…" [--postgres-only]] [--store]
//   runs the leaderboard benchmark instead (LeaderboardBench); --postgres-only leaves out its SQLite half, --store
//   adds the same reads made on the store alone.
var seconds = ArgValue("--seconds", 5);
var clients = ArgValue("--clients", 64);
if (args.Contains("--leaderboards"))
{
    // IndexOf matches whole arguments, so --postgres-only is not mistaken for --postgres. With no
    // value after it the connection string is null, and LeaderboardBench then runs on SQLite
    // alone, even with --postgres-only.
    var postgresIndex = Array.IndexOf(args, "--postgres");
    await LeaderboardBench.RunAsync(ArgValue("--seconds", 2), ArgValue("--clients", 16), ArgValue("--rounds", 3),
        postgresIndex >= 0 && postgresIndex + 1 < args.Length ? args[postgresIndex + 1] : null, args.Contains("--postgres-only"), args.Contains("--store"));
    return;
}
var warmup = TimeSpan.FromSeconds(1);
var duration = TimeSpan.FromSeconds(seconds);

var directory = Directory.CreateTempSubdirectory("quenvale-bench-");
try
{
    // Disposal runs before the finally block and in reverse order of declaration, so raw and then
    // the backend let go of the database before its directory is deleted. The claim limit of
    // int.MaxValue keeps repeated addPoint calls clear of a daily cap.
    await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
    {
        DataDirectory = directory.FullName,
        StandIns = false,
        Configure = o => o.Rewards["addPoint"] = new RewardRule { Symbol = "BTC", MaxAmount = 1, MaxClaimsPerDay = int.MaxValue },
    }, CancellationToken.None);
    var store = (IBackendStore)backend.Services.GetService(typeof(IBackendStore))!;
    var clock = (ServerClock)backend.Services.GetService(typeof(ServerClock))!;

    // Each client has one request in flight, so twice as many connections, 128 for 64 clients,
    // means no request queues for one inside the handler.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = backend.BaseAddress };
    var players = new (string Id, string Ticket)[clients];
    for (var i = 0; i < clients; i++)
    {
        var login = await http.PostAsJsonAsync("Client/LoginWithCustomID", new { TitleId = "QUENV", CustomId = $"bench-{i}", CreateAccount = true });
        var data = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        players[i] = (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    // A status outside 2xx throws, which ends that client's loop and fails the whole run, so such
    // responses don't count as throughput.
    async Task CallAsync(int client, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/ExecuteCloudScript")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Authorization", players[client].Ticket);
        using var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"HTTP {(int)response.StatusCode}");
        await response.Content.ReadAsByteArrayAsync();
    }

    const string readBody = "{\"FunctionName\":\"getPoints\"}";
    const string writeBody = "{\"FunctionName\":\"addPoint\",\"FunctionParameter\":{\"amount\":1}}";
    // Hashed ahead of the run so that the store and raw cases, which look sessions up by hash,
    // don't spend timed calls on it.
    var hashes = players.Select(p => Secrets.Hash(p.Ticket)).ToArray();

    await using var raw = RawSqlite.Open(Path.Combine(directory.FullName, "quenvale.sqlite"), clients);
    var slice = TimeSpan.FromSeconds(0.5);
    // Results come back in the order of this list, and the ratios below pick them by index: 0 to 2
    // are the store, HTTP and raw reads, 3 to 5 the writes. At the defaults each case gets 1 s of
    // warm-up and ten slices of 0.5 s, about 36 s in all.
    var results = await LoadRun.InterleavedAsync(
    [
        new("store read  (session + balance)", async c =>
        {
            await store.PlayerForTicketAsync(hashes[c], clock.NowMs);
            await store.GetBalanceAsync(players[c].Id, Currency.Sats);
        }),
        new("http  read  getPoints", c => CallAsync(c, readBody)),
        new("raw   read  (session + balance)", c => raw.ReadAsync(c, hashes[c], players[c].Id, clock.NowMs)),
        new("store write (session + credit)", async c =>
        {
            await store.PlayerForTicketAsync(hashes[c], clock.NowMs);
            await store.CreditRewardAsync(players[c].Id, Currency.Sats, 1, "addPoint", clock.Today, int.MaxValue, clock.NowMs);
        }),
        new("http  write addPoint", c => CallAsync(c, writeBody)),
        new("raw   write (session + credit)", c => raw.CreditAsync(c, hashes[c], players[c].Id, "addPoint", clock.Today, clock.NowMs)),
    ], clients, warmup, duration, slice);

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Backend load, {clients} concurrent clients, {seconds} s per run in {slice.TotalSeconds} s slices taken in turn, SQLite (synchronous FULL), loopback HTTP"));
    Console.WriteLine($"{"run",-34} {"req/s",10} {"p50 ms",8} {"p99 ms",8}");
    foreach (var r in results)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Name,-34} {r.PerSecond,10:0} {r.P50.TotalMilliseconds,8:0.00} {r.P99.TotalMilliseconds,8:0.00}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"read : http/store throughput {results[1].PerSecond / results[0].PerSecond:0.00}, p99 ratio {results[1].P99 / results[0].P99:0.00}; store/raw throughput {results[0].PerSecond / results[2].PerSecond:0.00}, http/raw {results[1].PerSecond / results[2].PerSecond:0.00}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"write: http/store throughput {results[4].PerSecond / results[3].PerSecond:0.00}, p99 ratio {results[4].P99 / results[3].P99:0.00} (goal: throughput ratio at least 0.50); store/raw throughput {results[3].PerSecond / results[5].PerSecond:0.00}, http/raw {results[4].PerSecond / results[5].PerSecond:0.00}"));
}
finally
{
    directory.Delete(recursive: true);
}

// Falls back when the name is absent or is the last argument, so a bare --seconds gives 5 here and
// 2 for the leaderboards. A value that isn't an integer throws.
int ArgValue(string name, int fallback)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? int.Parse(args[index + 1], CultureInfo.InvariantCulture) : fallback;
}
