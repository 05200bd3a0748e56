using System.Collections.Concurrent;
using System.Diagnostics;
using Quenvale.Game.Simulation;

namespace Quenvale.Desktop.Simulation;

/// <summary>
/// Plays many runs in parallel, each worker a child process of this executable
/// (<c>quenvale simulate --worker …</c>) that takes jobs on standard input and answers each with
/// one result line. The game keeps some state per process (the pause flag, the difficulty balance,
/// the managers' accessors), so a process per worker keeps parallel runs fully apart without
/// touching the game code; a worker plays its jobs one after the other.
/// </summary>
internal sealed class WorkerPool(IReadOnlyList<string> workerArguments, int workers)
{
    private int _done;

    /// <summary>Runs finished so far (thread-safe).</summary>
    public int Done => Volatile.Read(ref _done);

    /// <summary>Plays every job; results come back in no particular order.</summary>
    /// <exception cref="InvalidOperationException">A worker failed; the message carries its error output.</exception>
    public async Task<List<SimulationResult>> RunAsync(IReadOnlyList<SimulationJob> jobs)
    {
        var queue = new ConcurrentQueue<SimulationJob>(jobs);
        var results = new ConcurrentBag<SimulationResult>();
        var count = Math.Clamp(workers, 1, Math.Max(1, jobs.Count));
        var tasks = new Task[count];
        for (var i = 0; i < count; i++) tasks[i] = Task.Run(() => WorkAsync(queue, results));
        await Task.WhenAll(tasks).ConfigureAwait(false);
        return [.. results];
    }

    private async Task WorkAsync(ConcurrentQueue<SimulationJob> queue, ConcurrentBag<SimulationResult> results)
    {
        using var process = Start();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            while (queue.TryDequeue(out var job))
            {
                await process.StandardInput.WriteLineAsync(job.ToLine()).ConfigureAwait(false);
                await process.StandardInput.FlushAsync().ConfigureAwait(false);
                var line = await process.StandardOutput.ReadLineAsync().ConfigureAwait(false);
                if (line is null)
                {
                    await process.WaitForExitAsync().ConfigureAwait(false);
                    throw new InvalidOperationException($"a worker stopped during level {job.Level} (seed {job.Seed}): {(await errors.ConfigureAwait(false)).Trim()}");
                }
                results.Add(SimulationResult.FromJson(line));
                Interlocked.Increment(ref _done);
            }
        }
        finally
        {
            process.StandardInput.Close();
            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }

    private Process Start()
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var executable = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this executable is unknown.");
        info.FileName = executable;
        // Started through the dotnet launcher, the program is the entry assembly it was given (its
        // first command-line argument then).
        if (Path.GetFileNameWithoutExtension(executable).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        info.ArgumentList.Add("simulate");
        info.ArgumentList.Add("--worker");
        foreach (var a in workerArguments) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("a worker process could not be started.");
    }
}
