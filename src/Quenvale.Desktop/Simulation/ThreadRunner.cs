using System.Collections.Concurrent;
using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Desktop.Simulation;

/// <summary>
/// Plays many runs in parallel on threads of this process. Each thread takes jobs from one queue and
/// plays them one after the other, each on a host of its own; the game keeps its state per host, so
/// runs on different threads never meet.
/// </summary>
/// <remarks>
/// Dedicated threads rather than the thread pool: a host is current on the thread it was created on,
/// and a run never leaves its thread.
/// </remarks>
internal sealed class ThreadRunner(GameContent content, Func<SimulationJob, SimulationOptions> options, int threads)
{
    private int _done;

    /// <summary>Runs finished so far (thread-safe).</summary>
    public int Done => Volatile.Read(ref _done);

    /// <summary>Plays every job and returns the results in the order of <paramref name="jobs"/>.</summary>
    /// <param name="jobs">The runs to play.</param>
    /// <param name="waiting">Called on the calling thread about four times a second while the runs go on.</param>
    /// <exception cref="InvalidOperationException">A run failed; the message names its level and seed, the inner exception is the failure.</exception>
    public List<SimulationResult> Run(IReadOnlyList<SimulationJob> jobs, Action? waiting = null)
    {
        var results = new SimulationResult[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        var failures = new ConcurrentQueue<Exception>();
        var count = Math.Clamp(threads, 1, Math.Max(1, jobs.Count));
        var workers = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            workers[i] = new Thread(() => Work(jobs, queue, results, failures)) { IsBackground = true, Name = "simulate " + i };
            workers[i].Start();
        }
        foreach (var worker in workers)
        {
            while (!worker.Join(250)) waiting?.Invoke();
        }
        if (failures.TryDequeue(out var failure)) throw failure;
        return [.. results];
    }

    private void Work(IReadOnlyList<SimulationJob> jobs, ConcurrentQueue<int> queue, SimulationResult[] results, ConcurrentQueue<Exception> failures)
    {
        while (failures.IsEmpty && queue.TryDequeue(out var index))
        {
            var job = jobs[index];
            try
            {
                results[index] = Simulator.Run(options(job), content);
            }
            catch (Exception e)
            {
                failures.Enqueue(new InvalidOperationException($"the run of level {job.Level} (seed {job.Seed}) failed: {e.Message}", e));
                return;
            }
            Interlocked.Increment(ref _done);
        }
    }
}
