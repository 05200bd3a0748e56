using System.Data.Common;

namespace Quenvale.Backend.Storage;

/// <summary>
/// One open transaction. Every statement takes named parameters ("@name"); values are never
/// spliced into SQL text. A session lives for one unit of work and one thread of control.
/// </summary>
internal sealed class DbSession(DbConnection connection, DbTransaction transaction, SqlDialect dialect)
{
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
        await using var command = Create(sql, args);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row, or default when there is no row or it is NULL.</summary>
    public async Task<T?> ScalarAsync<T>(string sql, params (string Name, object? Value)[] args)
    {
        await using var command = Create(sql, args);
        var value = await command.ExecuteScalarAsync();
        if (value is null or DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        await using var command = Create(sql, args);
        await using var reader = await command.ExecuteReaderAsync();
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

    private DbCommand Create(string sql, (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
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
