namespace Quenvale.Backend.Storage;

/// <summary>
/// A database that runs units of work in transactions. A unit of work must touch nothing but the
/// session it is given: it may run more than once, since a transaction that fails with a
/// serialization error is rolled back and run again whole, a bounded number of times. Safe to
/// use from many threads at once.
/// </summary>
internal interface IDatabase : IAsyncDisposable
{
    SqlDialect Dialect { get; }

    /// <summary>Runs work that only reads, in one consistent transaction.</summary>
    Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default);

    /// <summary>
    /// Runs work that changes data, in one transaction that locks before it reads: SQLite
    /// <c>BEGIN IMMEDIATE</c>; PostgreSQL READ COMMITTED with <c>SELECT … FOR UPDATE</c> in the work.
    /// Throws <see cref="StoreConflictException"/> when every attempt failed with a serialization error.
    /// </summary>
    Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default);
}

/// <summary>A transaction kept failing with serialization errors after every allowed attempt.</summary>
internal sealed class StoreConflictException(Exception inner)
    : Exception("The change conflicted with concurrent changes too often; try again.", inner);
