using System.Data.Common;

namespace Quenvale.Backend.Storage;

/// <summary>
/// One open transaction. Every statement takes named parameters ("@name"); values are never
/// spliced into SQL text. A session lives for one unit of work and one thread of control.
/// Given a connection's <paramref name="statements"/>, it compiles each SQL text once per connection and
/// reuses the command afterwards (the connection must then stay open between sessions).
/// </summary>
internal sealed class DbSession(DbConnection connection, DbTransaction transaction, SqlDialect dialect, Dictionary<string, DbCommand>? statements = null)
{
    /// <summary>Distinct SQL texts kept compiled per connection; the store's texts are far fewer, so this only bounds a mistake.</summary>
    public const int MaxStatements = 256;

    public SqlDialect Dialect { get; } = dialect;

    private List<(string Reason, string Currency, long Delta)>? _balanceChanges;

    /// <summary>Notes a balance change, reported to the metrics once the transaction commits (a retried or failed one reports nothing).</summary>
    public void NoteBalanceChange(string reason, string currency, long delta) => (_balanceChanges ??= []).Add((reason, currency, delta));

    /// <summary>Reports the noted changes; called by the database after the commit.</summary>
    public void Committed()
    {
        if (_balanceChanges is null) return;
        foreach (var (reason, currency, delta) in _balanceChanges) Operations.BackendMetrics.BalanceChanged(reason, currency, delta);
    }

    /// <summary>" FOR UPDATE" on PostgreSQL; empty on SQLite, where the write transaction already holds the lock.</summary>
    public string ForUpdate => Dialect.ForUpdate;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var lease = Create(sql, args);
        return await lease.Command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row, or default when there is no row or it is NULL.</summary>
    public async Task<T?> ScalarAsync<T>(string sql, params (string Name, object? Value)[] args)
    {
        await using var lease = Create(sql, args);
        var value = await lease.Command.ExecuteScalarAsync();
        if (value is null or DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        await using var lease = Create(sql, args);
        await using var reader = await lease.Command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(map(reader));
        return rows;
    }

    public async Task<T?> QuerySingleAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        where T : class
    {
        var rows = await QueryAsync(sql, map, args);
        return rows.Count == 0 ? null : rows[0];
    }

    private CommandLease Create(string sql, (string Name, object? Value)[] args)
    {
        DbCommand? command = null;
        var kept = statements is not null && statements.TryGetValue(sql, out command);
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            if (statements is not null && statements.Count < MaxStatements)
            {
                statements[sql] = command;
                kept = true;
            }
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return new CommandLease(command, owned: !kept);
    }

    /// <summary>A command for one statement: disposed after it unless the connection keeps it.</summary>
    private readonly struct CommandLease(DbCommand command, bool owned) : IAsyncDisposable
    {
        public DbCommand Command => command;

        public ValueTask DisposeAsync() => owned ? command.DisposeAsync() : ValueTask.CompletedTask;
    }
}

/// <summary>Readers for nullable columns.</summary>
internal static class DbReaderExtensions
{
    public static string? GetStringOrNull(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long? GetInt64OrNull(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);
}
