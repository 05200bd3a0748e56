using System.Data;
using Npgsql;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

/// <summary>
/// A PostgreSQL database reached through a pooled data source. Writes run at READ COMMITTED and
/// lock the rows they change with <c>SELECT … FOR UPDATE</c> before reading them; reads run in a
/// read-only REPEATABLE READ snapshot. Serialization failures and deadlocks (SQLSTATE 40001,
/// 40P01) are retried whole. Statements run often are prepared on each physical connection
/// (Npgsql's automatic preparation, 64 per connection unless the connection string sets
/// "Max Auto Prepare"), so the server plans them once instead of on every call. Every statement of the store reads
/// or writes a few rows through an index, so each connection asks for the plan made once for any parameters
/// (<c>plan_cache_mode</c> force_generic_plan) and for no parallel workers (<c>max_parallel_workers_per_gather</c> 0),
/// unless the connection string's "Options" set them: left to choose, the server plans a statement afresh on every
/// call when the board it reads is empty (a plan for those parameters looks cheaper than the kept one), and starts
/// parallel workers, milliseconds of work, for a range it cannot tell is short. A connection goes back to the pool
/// without a reset ("No Reset On Close"), as the store leaves no session state on it.
/// </summary>
internal sealed class PostgresDatabase : IDatabase
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly int _maxAttempts;
    private const int AutoPreparedStatements = 64;

    private PostgresDatabase(string connectionString, StorageOptions options)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (settings.MaxAutoPrepare == 0) settings.MaxAutoPrepare = AutoPreparedStatements;
        // The store leaves nothing on a connection between uses (no SET, temporary table, LISTEN or session lock; its
        // advisory lock ends with its transaction), so a connection going back to the pool needs no reset: a reset is
        // seven more statements the server runs at the start of the next use, on every read.
        settings.NoResetOnClose = true;
        settings.Options = WithSessionDefaults(settings.Options);
        _dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
        _maxAttempts = options.MaxTransactionAttempts;
    }

    public SqlDialect Dialect { get; } = new PostgresDialect();

    private static readonly (string Name, string Value)[] SessionDefaults =
        [("plan_cache_mode", "force_generic_plan"), ("max_parallel_workers_per_gather", "0")];

    /// <summary>The connection's server options with each of <see cref="SessionDefaults"/> the options leave unset.</summary>
    internal static string WithSessionDefaults(string? options)
    {
        var result = options?.Trim() ?? "";
        foreach (var (name, value) in SessionDefaults)
            if (!result.Contains(name, StringComparison.OrdinalIgnoreCase)) result = $"{result} -c {name}={value}".TrimStart();
        return result;
    }

    /// <summary>
    /// Connects and brings the schema (in the connection's search path) up to date, or up to migration
    /// <paramref name="migrateThrough"/> (a database as an older build left it).
    /// </summary>
    public static async Task<PostgresDatabase> OpenAsync(string connectionString, StorageOptions options, long now, CancellationToken cancellationToken, int? migrateThrough = null)
    {
        var database = new PostgresDatabase(connectionString, options);
        try
        {
            await Migrations.ApplyAsync(database, now, migrateThrough ?? Migrations.Latest, cancellationToken);
            return database;
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        TransactionRetry.RunAsync(Dialect, _maxAttempts, () => RunOnceAsync(work, IsolationLevel.RepeatableRead, cancellationToken), cancellationToken);

    public Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        TransactionRetry.RunAsync(Dialect, _maxAttempts, () => RunOnceAsync(work, IsolationLevel.ReadCommitted, cancellationToken), cancellationToken);

    private async Task<T> RunOnceAsync<T>(Func<DbSession, Task<T>> work, IsolationLevel isolation, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(isolation, cancellationToken);
        var session = new DbSession(connection, transaction, Dialect);
        var result = await work(session);
        await transaction.CommitAsync(cancellationToken);
        session.Committed();
        return result;
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
