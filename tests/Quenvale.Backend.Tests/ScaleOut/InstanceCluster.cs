using Quenvale.Backend.Tests.Process;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.ScaleOut;

/// <summary>Cluster tests load the database server with three instances' connections: they run alone.</summary>
[CollectionDefinition(nameof(InstanceCluster), DisableParallelization = true)]
public sealed class InstanceClusterCollection;

/// <summary>
/// Several standalone server processes on one database, sharing no memory, as an operator runs them behind a
/// load balancer: a fresh PostgreSQL schema when QUENVALE_TEST_POSTGRES is set (as test.sh sets it), else one
/// SQLite file. <see cref="Api"/> sends each request to the next instance in turn; <see cref="Store"/> reads
/// and seeds the same database directly.
/// </summary>
internal sealed class InstanceCluster : IAsyncDisposable
{
    public const string TitleId = "QTEST";

    private readonly StoreFactory _database;
    private readonly HttpClient _http;

    private InstanceCluster(StoreFactory database, IReadOnlyList<ServerProcess> instances)
    {
        _database = database;
        Instances = instances;
        _http = new HttpClient(new RoundRobinHandler(instances.Select(i => i.Address).ToArray())) { BaseAddress = instances[0].Address };
        Api = new ApiClient(_http, TitleId);
    }

    /// <summary>"postgres" when the test run has a PostgreSQL server, else "sqlite".</summary>
    public static string Kind => string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StoreFactory.PostgresVariable)) ? "sqlite" : "postgres";

    public IReadOnlyList<ServerProcess> Instances { get; }

    /// <summary>A client of the whole cluster: request k goes to instance k mod N.</summary>
    public ApiClient Api { get; }

    /// <summary>The cluster's database, opened by the test itself (another store on it, no server).</summary>
    public Quenvale.Backend.Storage.SqlBackendStore Store => _database.Store;

    /// <summary>
    /// Creates the database (migrated), lets <paramref name="seed"/> write to it before any instance runs, then
    /// starts <paramref name="count"/> instances at once with the title <see cref="TitleId"/>, the stand-ins and
    /// the given settings (<c>--Backend:Key=value</c>), and waits until each listens.
    /// </summary>
    public static async Task<InstanceCluster> StartAsync(int count, string[] settings, Func<Quenvale.Backend.Storage.SqlBackendStore, Task>? seed = null)
    {
        var database = await StoreFactory.CreateAsync(Kind);
        try
        {
            if (seed is not null) await seed(database.Store);
            string[] all = [$"--Backend:TitleId={TitleId}", "--Backend:StandIns:Enabled=true", .. settings];
            // Each instance keeps a small pool, so N of them stay within the database server's connection limit.
            var connection = Kind == "postgres" ? database.Database + ";Maximum Pool Size=25" : database.Database;
            var instances = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => ServerProcess.StartAsync(connection, all)));
            return new InstanceCluster(database, instances);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        foreach (var instance in Instances) await instance.DisposeAsync();
        await _database.DisposeAsync();
    }

    /// <summary>Points each request at the next instance, keeping its path and query.</summary>
    private sealed class RoundRobinHandler(Uri[] instances) : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = 256 })
    {
        private int _next = -1;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var target = instances[(int)((uint)Interlocked.Increment(ref _next) % (uint)instances.Length)];
            request.RequestUri = new Uri(target, request.RequestUri!.PathAndQuery.TrimStart('/'));
            return base.SendAsync(request, cancellationToken);
        }
    }
}
