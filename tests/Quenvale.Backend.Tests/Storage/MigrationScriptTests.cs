using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Tests.Storage;

public sealed class MigrationScriptTests
{
    /// <summary>A script for both databases, and one for each alone, as each database expands it.</summary>
    [Theory]
    [InlineData("postgresql", "CREATE TABLE t (id {autoid});", "CREATE TABLE t (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY);")]
    [InlineData("sqlite", "CREATE TABLE t (id {autoid});", "CREATE TABLE t (id INTEGER PRIMARY KEY AUTOINCREMENT);")]
    [InlineData("postgresql", "{postgresql}\nCREATE INDEX i ON t (a) INCLUDE (b);", "\nCREATE INDEX i ON t (a) INCLUDE (b);")]
    [InlineData("sqlite", "{postgresql}\nCREATE INDEX i ON t (a) INCLUDE (b);", "")]
    [InlineData("sqlite", "{sqlite}\nCREATE TABLE k (a TEXT PRIMARY KEY){keyordered};", "\nCREATE TABLE k (a TEXT PRIMARY KEY) WITHOUT ROWID;")]
    [InlineData("postgresql", "{sqlite}\nCREATE TABLE k (a TEXT PRIMARY KEY){keyordered};", "")]
    // A mark anywhere but at the start is no mark: the script runs on both.
    [InlineData("sqlite", "SELECT '{postgresql}';", "SELECT '{postgresql}';")]
    public void A_script_marked_for_one_database_is_empty_on_the_other(string database, string script, string expanded)
    {
        SqlDialect dialect = database == "sqlite" ? new SqliteDialect() : new PostgresDialect();

        Assert.Equal(expanded, dialect.Expand(script));
    }
}
