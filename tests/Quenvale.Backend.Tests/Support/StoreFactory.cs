using Npgsql;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Tests.Support;

/// <summary>
/// Fresh stores for the storage tests: a new SQLite file, or a new schema in the PostgreSQL
/// server named by QUENVALE_TEST_POSTGRES (those cases exist only when it is set).
/// </summary>
internal sealed class StoreFactory : IAsyncDisposable
{
    public const string PostgresVariable = "QUENVALE_TEST_POSTGRES";

    private readonly TempFolder? _directory;
    private readonly string? _adminConnection;
    private readonly string? _schema;
    private readonly string _database;
    private readonly StorageOptions _options;
    private readonly List<SqlBackendStore> _others = [];

    private StoreFactory(SqlBackendStore store, string database, StorageOptions options, TempFolder? directory, string? adminConnection, string? schema)
    {
        Store = store;
        _database = database;
        _options = options;
        _directory = directory;
        _adminConnection = adminConnection;
        _schema = schema;
    }

    public SqlBackendStore Store { get; }

    /// <summary>What a server's <c>--db</c> names to open this same database: the SQLite file, or the connection string of the schema.</summary>
    public string Database => _database;

    /// <summary>Another store on the same database, as a second server instance opens it.</summary>
    public async Task<SqlBackendStore> OpenAnotherAsync()
    {
        var store = await SqlBackendStore.OpenAsync(_database, _options, 0, CancellationToken.None);
        _others.Add(store);
        return store;
    }

    /// <summary>The database kinds to run each storage test on.</summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable))) kinds.Add("postgres");
        return kinds;
    }

    /// <summary>A fresh store; with <paramref name="migrateThrough"/>, its schema as the build that had only those migrations left it.</summary>
    public static async Task<StoreFactory> CreateAsync(string kind, StorageOptions? options = null, int? migrateThrough = null)
    {
        options ??= new StorageOptions();
        if (kind == "sqlite")
        {
            var directory = new TempFolder();
            var file = Path.Combine(directory.Path, "store.sqlite");
            var store = await SqlBackendStore.OpenAsync(file, options, 0, CancellationToken.None, migrateThrough);
            return new StoreFactory(store, file, options, directory, null, null);
        }
        var admin = Environment.GetEnvironmentVariable(PostgresVariable)!;
        var schema = "test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var connectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 80 }.ToString();
        return new StoreFactory(await SqlBackendStore.OpenAsync(connectionString, options, 0, CancellationToken.None, migrateThrough), connectionString, options, null, admin, schema);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var other in _others) await other.DisposeAsync();
        await Store.DisposeAsync();
        _directory?.Dispose();
        if (_adminConnection is null) return;
        await using var connection = new NpgsqlConnection(_adminConnection);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
