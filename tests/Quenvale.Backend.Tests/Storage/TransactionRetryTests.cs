/*
 * Drives TransactionRetry.RunAsync with operations that count their calls and throw database
 * errors, to pin down which errors are repeated, how often, and what the caller gets in the end.
 */
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Tests.Storage;

public sealed class TransactionRetryTests
{
    /// <summary>
    /// The message stays the same for all states, so a test can tell errors apart by SQLSTATE
    /// alone.
    /// </summary>
    private static Npgsql.PostgresException Serialization(string state) =>
        new("could not serialize access", "ERROR", "ERROR", state);

    [Theory]
    [InlineData("40001")]
    [InlineData("40P01")]
    public async Task A_serialization_failure_is_retried_whole_until_it_succeeds(string sqlState)
    {
        var attempts = 0;
        // Throws on calls 1 and 2 and returns 3 on the third, within the limit of 5.
        var result = await TransactionRetry.RunAsync(new PostgresDialect(), 5, () =>
            ++attempts < 3 ? throw Serialization(sqlState) : Task.FromResult(attempts), CancellationToken.None);
        Assert.Equal(3, result);
    }

    [Fact]
    public async Task Retries_are_bounded_and_other_errors_are_not_retried()
    {
        var attempts = 0;
        await Assert.ThrowsAsync<StoreConflictException>(() => TransactionRetry.RunAsync<int>(new PostgresDialect(), 4, () =>
        {
            attempts++;
            throw Serialization("40001");
        }, CancellationToken.None));
        // The limit counts the first try too: 4 means four calls, after which
        // StoreConflictException replaces the database error.
        Assert.Equal(4, attempts);

        attempts = 0;
        await Assert.ThrowsAsync<Npgsql.PostgresException>(() => TransactionRetry.RunAsync<int>(new PostgresDialect(), 4, () =>
        {
            attempts++;
            // 23505 is a unique violation, which a repeat would not cure, so it passes through
            // unchanged after one call.
            throw Serialization("23505");
        }, CancellationToken.None));
        Assert.Equal(1, attempts);
    }

    [Fact]
    public async Task A_busy_sqlite_database_is_retried()
    {
        var attempts = 0;
        // Error code 5 is SQLite's SQLITE_BUSY.
        var result = await TransactionRetry.RunAsync(new SqliteDialect(), 3, () =>
            ++attempts < 2 ? throw new Microsoft.Data.Sqlite.SqliteException("database is locked", 5) : Task.FromResult(attempts),
            CancellationToken.None);
        Assert.Equal(2, result);
    }
}
