using Microsoft.Data.Sqlite;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

/// <summary>
/// A SQLite file in WAL mode. Writers of this process take turns (one write transaction at a
/// time, each begun with <c>BEGIN IMMEDIATE</c>, so it holds the write lock before it reads);
/// readers run beside them. Busy errors from other processes are retried whole.
/// </summary>
internal sealed class SqliteDatabase : IDatabase
{
    private readonly string _connectionString;
    private readonly string _synchronousPragma;
    private readonly int _maxAttempts;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private SqliteDatabase(string path, StorageOptions options)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _synchronousPragma = options.SqliteSynchronous.ToUpperInvariant() switch
        {
            "FULL" => "PRAGMA synchronous = FULL;",
            "NORMAL" => "PRAGMA synchronous = NORMAL;",
            _ => throw new ArgumentException("SqliteSynchronous must be FULL or NORMAL.", nameof(options)),
        };
        _maxAttempts = options.MaxTransactionAttempts;
    }

    public SqlDialect Dialect { get; } = new SqliteDialect();

    /// <summary>Opens (creating when missing) the file at <paramref name="path"/> and brings its schema up to date.</summary>
    public static async Task<SqliteDatabase> OpenAsync(string path, StorageOptions options, long now, CancellationToken cancellationToken)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var database = new SqliteDatabase(path, options);
        await using (var connection = new SqliteConnection(database._connectionString))
        {
            await connection.OpenAsync(cancellationToken);
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL;";
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
        await Migrations.ApplyAsync(database, now, cancellationToken);
        return database;
    }

    public Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        TransactionRetry.RunAsync(Dialect, _maxAttempts, () => RunOnceAsync(work, deferred: true, cancellationToken), cancellationToken);

    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await _writeGate.WaitAsync(cancellationToken);
        try
        {
            return await TransactionRetry.RunAsync(Dialect, _maxAttempts,
                () => RunOnceAsync(work, deferred: false, cancellationToken), cancellationToken);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private async Task<T> RunOnceAsync<T>(Func<DbSession, Task<T>> work, bool deferred, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        await using (var pragmas = connection.CreateCommand())
        {
            pragmas.CommandText = _synchronousPragma + " PRAGMA foreign_keys = ON;";
            await pragmas.ExecuteNonQueryAsync(cancellationToken);
        }
        // deferred: false issues BEGIN IMMEDIATE, taking the write lock before the first read.
        await using var transaction = connection.BeginTransaction(deferred);
        var session = new DbSession(connection, transaction, Dialect);
        var result = await work(session);
        await transaction.CommitAsync(cancellationToken);
        session.Committed();
        return result;
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; release them so the file can be moved or deleted.
        using (var connection = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
