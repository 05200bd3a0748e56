using System.Data.Common;

namespace Quenvale.Backend.Storage;

/// <summary>What differs between the two databases: SQL fragments and how errors are classified.</summary>
internal abstract class SqlDialect
{
    /// <summary>Appended to a SELECT that reads rows the transaction is about to change.</summary>
    public abstract string ForUpdate { get; }

    /// <summary>Column type of an auto-numbered 64-bit primary key.</summary>
    public abstract string AutoIdPrimaryKey { get; }

    /// <summary>
    /// Ends a CREATE TABLE whose rows are read as ranges of their primary key: on SQLite the rows then live in the
    /// key's own B-tree (WITHOUT ROWID), so a range is read without a second lookup per row; nothing on PostgreSQL.
    /// </summary>
    public abstract string KeyOrderedTable { get; }

    /// <summary>
    /// Appended to a SELECT of a row that another transaction must not change until this one ends, while others may
    /// read and share-lock it too; empty on SQLite, where the write transaction already holds the lock.
    /// </summary>
    public abstract string ForShare { get; }

    /// <summary>A failure that goes away when the whole transaction is run again.</summary>
    public abstract bool IsTransient(Exception error);

    /// <summary>A unique-constraint violation.</summary>
    public abstract bool IsUniqueViolation(Exception error);

    /// <summary>A statement that keeps two servers from migrating the same database at once, or null.</summary>
    public virtual string? MigrationLock => null;

    /// <summary>
    /// The mark that starts a migration script written for this database alone (a change of how one database stores
    /// or indexes a table, where the other has nothing to change).
    /// </summary>
    protected abstract string OwnScriptMark { get; }

    private static readonly string[] ScriptMarks = ["{sqlite}", "{postgresql}"];

    /// <summary>
    /// Replaces the placeholders of a migration script with this database's types; a script marked for the other
    /// database alone becomes empty (its step is recorded all the same, so both keep one numbering).
    /// </summary>
    public string Expand(string sql)
    {
        foreach (var mark in ScriptMarks)
        {
            if (!sql.StartsWith(mark, StringComparison.Ordinal)) continue;
            if (mark != OwnScriptMark) return "";
            sql = sql[mark.Length..];
            break;
        }
        return sql
            .Replace("{autoid}", AutoIdPrimaryKey, StringComparison.Ordinal)
            .Replace("{keyordered}", KeyOrderedTable, StringComparison.Ordinal);
    }
}

internal sealed class SqliteDialect : SqlDialect
{
    private const int Busy = 5, Locked = 6, Constraint = 19, UniqueExtended = 2067, PrimaryKeyExtended = 1555;

    public override string ForUpdate => "";
    public override string AutoIdPrimaryKey => "INTEGER PRIMARY KEY AUTOINCREMENT";
    public override string KeyOrderedTable => " WITHOUT ROWID";
    public override string ForShare => "";
    protected override string OwnScriptMark => "{sqlite}";

    public override bool IsTransient(Exception error) =>
        error is Microsoft.Data.Sqlite.SqliteException e && (e.SqliteErrorCode is Busy or Locked);

    public override bool IsUniqueViolation(Exception error) =>
        error is Microsoft.Data.Sqlite.SqliteException e && e.SqliteErrorCode == Constraint
        && e.SqliteExtendedErrorCode is UniqueExtended or PrimaryKeyExtended;
}

internal sealed class PostgresDialect : SqlDialect
{
    public override string ForUpdate => " FOR UPDATE";
    public override string AutoIdPrimaryKey => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    public override string KeyOrderedTable => "";
    public override string ForShare => " FOR SHARE";
    protected override string OwnScriptMark => "{postgresql}";
    public override string? MigrationLock => "SELECT pg_advisory_xact_lock(7212026)";

    public override bool IsTransient(Exception error) =>
        error is Npgsql.PostgresException e && e.SqlState is "40001" or "40P01";

    public override bool IsUniqueViolation(Exception error) =>
        error is Npgsql.PostgresException { SqlState: "23505" };
}

/// <summary>Helpers shared by both databases.</summary>
internal static class DbErrors
{
    /// <summary>The innermost database exception of an error, if any.</summary>
    public static Exception Unwrap(Exception error) =>
        error is DbException ? error : error.InnerException is { } inner ? Unwrap(inner) : error;
}
