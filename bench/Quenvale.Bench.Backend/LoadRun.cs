using System.Diagnostics;

namespace Quenvale.Bench.Backend;

/// <summary>Throughput and latency of one operation run by many concurrent clients.</summary>
internal sealed record LoadResult(string Name, long Operations, TimeSpan Duration, TimeSpan P50, TimeSpan P99)
{
    public double PerSecond => Operations / Duration.TotalSeconds;
}

/// <summary>One kind of call to load: a name and the operation (given the client index).</summary>
internal sealed record LoadCase(string Name, Func<int, Task> Operation);

internal static class LoadRun
{
    /// <summary>
    /// Runs <paramref name="operation"/> (given the client index) on <paramref name="clients"/>
    /// concurrent loops: first for <paramref name="warmup"/>, unmeasured, then for
    /// <paramref name="duration"/>, timing every call.
    /// </summary>
    public static async Task<LoadResult> RunAsync(string name, int clients, TimeSpan warmup, TimeSpan duration, Func<int, Task> operation) =>
        (await InterleavedAsync([new LoadCase(name, operation)], clients, warmup, duration, duration))[0];

    /// <summary>
    /// Warms every case up (<paramref name="warmup"/> each, unmeasured), then runs the cases in turn,
    /// <paramref name="slice"/> at a time, each on <paramref name="clients"/> concurrent loops, until
    /// each has run for <paramref name="duration"/>; every call is timed. Taking turns in short slices
    /// lets drift in the machine's load reach every case alike.
    /// </summary>
    public static async Task<LoadResult[]> InterleavedAsync(IReadOnlyList<LoadCase> cases, int clients, TimeSpan warmup, TimeSpan duration, TimeSpan slice)
    {
        foreach (var c in cases) await Phase(clients, warmup, c.Operation, null);
        var samples = cases.Select(_ => Enumerable.Range(0, clients).Select(_ => new List<long>(4096)).ToArray()).ToArray();
        var elapsed = new TimeSpan[cases.Count];
        var rounds = Math.Max(1, (int)Math.Round(duration / slice));
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < cases.Count; i++)
            {
                var clock = Stopwatch.StartNew();
                await Phase(clients, slice, cases[i].Operation, samples[i]);
                elapsed[i] += clock.Elapsed;
            }
        }
        return cases.Select((c, i) =>
        {
            var all = samples[i].SelectMany(s => s).Order().ToArray();
            return new LoadResult(c.Name, all.Length, elapsed[i], Percentile(all, 0.50), Percentile(all, 0.99));
        }).ToArray();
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
