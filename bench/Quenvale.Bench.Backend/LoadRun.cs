using System.Diagnostics;

namespace Quenvale.Bench.Backend;

/// <summary>Throughput and latency of one operation run by many concurrent clients for a fixed time.</summary>
internal sealed record LoadResult(string Name, long Operations, TimeSpan Duration, TimeSpan P50, TimeSpan P99)
{
    public double PerSecond => Operations / Duration.TotalSeconds;
}

internal static class LoadRun
{
    /// <summary>
    /// Runs <paramref name="operation"/> (given the client index) on <paramref name="clients"/>
    /// concurrent loops: first for <paramref name="warmup"/>, unmeasured, then for
    /// <paramref name="duration"/>, timing every call.
    /// </summary>
    public static async Task<LoadResult> RunAsync(string name, int clients, TimeSpan warmup, TimeSpan duration, Func<int, Task> operation)
    {
        await Phase(clients, warmup, operation, null);
        var samples = new List<long>[clients];
        for (var i = 0; i < clients; i++) samples[i] = new List<long>(4096);
        var clock = Stopwatch.StartNew();
        await Phase(clients, duration, operation, samples);
        var elapsed = clock.Elapsed;
        var all = samples.SelectMany(s => s).Order().ToArray();
        return new LoadResult(name, all.Length, elapsed, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static Task Phase(int clients, TimeSpan length, Func<int, Task> operation, List<long>[]? samples)
    {
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        return Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < end)
            {
                var started = Stopwatch.GetTimestamp();
                await operation(client);
                samples?[client].Add(Stopwatch.GetTimestamp() - started);
            }
        })));
    }

    private static TimeSpan Percentile(long[] sorted, double fraction) => sorted.Length == 0
        ? TimeSpan.Zero
        : TimeSpan.FromSeconds(sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))] / (double)Stopwatch.Frequency);
}
