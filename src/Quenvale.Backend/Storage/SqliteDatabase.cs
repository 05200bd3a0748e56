using Microsoft.Data.Sqlite;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Storage;

/// <summary>
/// A SQLite file in WAL mode. Writers of this process take turns (one write transaction at a
/// time, each begun with <c>BEGIN IMMEDIATE</c>, so it holds the write lock before it reads);
/// readers run beside them. Busy errors from other processes are retried whole. Readers keep
/// their connections open between reads, each with its statements compiled once: compiling a
/// statement costs more than running most of the store's reads.
/// </summary>
internal sealed class SqliteDatabase : IDatabase
{
    private readonly string _connectionString;
    private readonly string _synchronousPragma;
    private readonly string _memoryMapPragma;
    private readonly int _maxAttempts;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly Stack<ReadConnection> _idleReaders = new();
    private bool _disposed;

    /// <summary>Open reader connections kept between reads; more concurrent reads open more and close them after.</summary>
    private const int MaxIdleReaders = 64;

    private const int ConfigMemoryStatistics = 9;

    static SqliteDatabase()
    {
        // SQLite counts every allocation under one process-wide mutex unless told not to; with that count on,
        // concurrent reads on separate connections queue on the mutex and use about one core between them. The
        // setting only takes before SQLite's first use in the process; later it is refused, harmlessly.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(ConfigMemoryStatistics, 0);
    }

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
        if (options.SqliteMemoryMapBytes < 0) throw new ArgumentException("SqliteMemoryMapBytes must be 0 or more.", nameof(options));
        _memoryMapPragma = string.Create(System.Globalization.CultureInfo.InvariantCulture, $" PRAGMA mmap_size = {options.SqliteMemoryMapBytes};");
        _maxAttempts = options.MaxTransactionAttempts;
    }

    public SqlDialect Dialect { get; } = new SqliteDialect();

    /// <summary>
    /// Opens (creating when missing) the file at <paramref name="path"/> and brings its schema up to date, or up to
    /// migration <paramref name="migrateThrough"/> (a database as an older build left it).
    /// </summary>
    public static async Task<SqliteDatabase> OpenAsync(string path, StorageOptions options, long now, CancellationToken cancellationToken, int? migrateThrough = null)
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
        await Migrations.ApplyAsync(database, now, migrateThrough ?? Migrations.Latest, cancellationToken);
        return database;
    }

    public Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        TransactionRetry.RunAsync(Dialect, _maxAttempts, () => ReadOnceAsync(work, cancellationToken), cancellationToken);

    private async Task<T> ReadOnceAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken)
    {
        var reader = TakeIdleReader() ?? new ReadConnection(await OpenConnectionAsync(cancellationToken));
        var healthy = false;
        try
        {
            // Deferred: the first read takes the WAL snapshot that every later statement of the read sees.
            await using var transaction = reader.Connection.BeginTransaction(deferred: true);
            var session = new DbSession(reader.Connection, transaction, Dialect, reader.Statements);
            var result = await work(session);
            await transaction.CommitAsync(cancellationToken);
            session.Committed();
            healthy = true;
            return result;
        }
        finally
        {
            // A failed read may leave its connection in any state: it is closed rather than kept.
            if (!healthy || !KeepIdleReader(reader)) reader.Dispose();
        }
    }

    private ReadConnection? TakeIdleReader()
    {
        lock (_idleReaders) return _idleReaders.TryPop(out var reader) ? reader : null;
    }

    private bool KeepIdleReader(ReadConnection reader)
    {
        lock (_idleReaders)
        {
            if (_disposed || _idleReaders.Count >= MaxIdleReaders) return false;
            _idleReaders.Push(reader);
            return true;
        }
    }

    private async Task<SqliteConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            await using var pragmas = connection.CreateCommand();
            pragmas.CommandText = _synchronousPragma + " PRAGMA foreign_keys = ON;" + _memoryMapPragma;
            await pragmas.ExecuteNonQueryAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>A reader's open connection and the statements compiled on it.</summary>
    private sealed class ReadConnection(SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public Dictionary<string, System.Data.Common.DbCommand> Statements { get; } = new(StringComparer.Ordinal);

        public void Dispose()
        {
            foreach (var statement in Statements.Values) statement.Dispose();
            Connection.Dispose();
        }
    }

    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await _writeGate.WaitAsync(cancellationToken);
        try
        {
            return await TransactionRetry.RunAsync(Dialect, _maxAttempts,
                () => WriteOnceAsync(work, cancellationToken), cancellationToken);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private async Task<T> WriteOnceAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        // deferred: false issues BEGIN IMMEDIATE, taking the write lock before the first read.
        await using var transaction = connection.BeginTransaction(deferred: false);
        var session = new DbSession(connection, transaction, Dialect);
        var result = await work(session);
        await transaction.CommitAsync(cancellationToken);
        session.Committed();
        return result;
    }

    public ValueTask DisposeAsync()
    {
        lock (_idleReaders)
        {
            _disposed = true;
            while (_idleReaders.TryPop(out var reader)) reader.Dispose();
        }
        // Pooled connections keep the file open; release them so the file can be moved or deleted.
        using (var connection = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
