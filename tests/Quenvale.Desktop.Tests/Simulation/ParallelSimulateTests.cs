/*
 * Runs the same simulation batch in three ways through the built program and compares the output
 * byte for byte. Standard output carries the results and must not depend on the way of running;
 * standard error names the way used and so may differ.
 */
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Simulation;

public sealed class ParallelSimulateTests
{
    [Fact]
    public void Runs_on_threads_on_worker_processes_and_one_at_a_time_give_the_same_table()
    {
        // Long enough for the runs to end at different times, so the table's medians depend on every run's exact seconds.
        string[] common = ["simulate", "--levels", "1-2", "--runs", "3", "--seconds", "40", "--json"];

        var threads = QuenvaleProcess.Run([.. common, "--threads", "3"]);
        var workers = QuenvaleProcess.Run([.. common, "--workers", "3"]);
        var single = QuenvaleProcess.Run([.. common, "--threads", "1"]);

        Assert.All(new[] { threads, workers, single }, r => Assert.Equal(0, r.ExitCode));
        // One JSON line for each of the levels 1 and 2, with three runs summed up in each.
        Assert.Equal(2, single.Stdout.Trim().Split('\n').Length);
        Assert.Contains("\"winRate\":1", single.Stdout);
        // The run on one thread is the reference that both parallel forms must match.
        Assert.Equal(single.Stdout, threads.Stdout);
        Assert.Equal(single.Stdout, workers.Stdout);
        Assert.Contains("on 3 thread(s)", threads.Stderr);
        Assert.Contains("on 3 worker process(es)", workers.Stderr);
    }
}
