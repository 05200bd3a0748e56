using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

/// <summary>
/// The store over either database. The SQL is shared; <see cref="SqlDialect"/> supplies the
/// few differences (row locks, key types, error codes).
/// </summary>
internal sealed partial class SqlBackendStore(IDatabase database) : IBackendStore
{
    /// <summary>Largest balance in minor units: the API carries balances as 32-bit integers.</summary>
    public const long MaxBalance = int.MaxValue;

    /// <summary>
    /// Opens the database a setting names: a PostgreSQL connection string, or a SQLite file path; its schema is
    /// brought up to date, or up to migration <paramref name="migrateThrough"/>.
    /// </summary>
    public static async Task<SqlBackendStore> OpenAsync(string databaseSetting, StorageOptions options, long now, CancellationToken cancellationToken, int? migrateThrough = null)
    {
        IDatabase opened = IsPostgres(databaseSetting)
            ? await PostgresDatabase.OpenAsync(databaseSetting, options, now, cancellationToken, migrateThrough)
            : await SqliteDatabase.OpenAsync(databaseSetting, options, now, cancellationToken, migrateThrough);
        return new SqlBackendStore(opened);
    }

    /// <summary>A connection string, as opposed to a file path.</summary>
    public static bool IsPostgres(string databaseSetting) =>
        databaseSetting.Contains("Host=", StringComparison.OrdinalIgnoreCase)
        || databaseSetting.Contains("Server=", StringComparison.OrdinalIgnoreCase);

    public IDatabase Database => database;

    public ValueTask DisposeAsync() => database.DisposeAsync();

    /// <summary>Locks a balance row and reads it; creates it at zero first when missing.</summary>
    private static async Task<long> LockBalanceAsync(DbSession session, string playerId, Currency currency)
    {
        var sql = $"SELECT amount FROM balances WHERE player_id = @p AND currency = @c{session.ForUpdate}";
        var amount = await session.ScalarAsync<long?>(sql, ("@p", playerId), ("@c", Currencies.Code(currency)));
        if (amount is { } found) return found;
        await session.ExecuteAsync(
            "INSERT INTO balances (player_id, currency, amount) VALUES (@p, @c, 0) ON CONFLICT (player_id, currency) DO NOTHING",
            ("@p", playerId), ("@c", Currencies.Code(currency)));
        return await session.ScalarAsync<long?>(sql, ("@p", playerId), ("@c", Currencies.Code(currency))) ?? 0;
    }

    /// <summary>Changes a locked balance and writes its ledger row; returns the new balance.</summary>
    private static async Task<long> ApplyAsync(DbSession session, string playerId, Currency currency, long current, long delta, string reason, string? reference, long now)
    {
        var after = current + delta;
        if (after < 0 || after > MaxBalance) throw new InvalidOperationException("A balance change left the allowed range.");
        await session.ExecuteAsync("UPDATE balances SET amount = @a WHERE player_id = @p AND currency = @c",
            ("@a", after), ("@p", playerId), ("@c", Currencies.Code(currency)));
        await session.ExecuteAsync(
            "INSERT INTO ledger (player_id, currency, delta, balance_after, reason, reference, created_at) VALUES (@p, @c, @d, @a, @r, @ref, @t)",
            ("@p", playerId), ("@c", Currencies.Code(currency)), ("@d", delta), ("@a", after),
            ("@r", reason), ("@ref", reference), ("@t", now));
        session.NoteBalanceChange(reason, Currencies.Code(currency), delta);
        return after;
    }
}
