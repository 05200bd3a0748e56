namespace Quenvale.Backend.Storage;

/// <summary>Runs a transaction again, whole, while it fails with a transient error.</summary>
internal static class TransactionRetry
{
    public static async Task<T> RunAsync<T>(SqlDialect dialect, int maxAttempts, Func<Task<T>> attempt, CancellationToken cancellationToken)
    {
        for (var number = 1; ; number++)
        {
            try
            {
                return await attempt();
            }
            catch (Exception error) when (dialect.IsTransient(DbErrors.Unwrap(error)))
            {
                if (number >= maxAttempts) throw new StoreConflictException(error);
                // A short random pause lets the competing transaction finish first.
                await Task.Delay(Random.Shared.Next(1, 4 * number + 1), cancellationToken);
            }
        }
    }
}
