using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Simulation;

public sealed class ParallelSimulateTests
{
    [Fact]
    public void Runs_spread_over_worker_processes_give_the_same_table_as_runs_in_one_process()
    {
        string[] common = ["simulate", "--levels", "1-2", "--runs", "3", "--seconds", "4", "--json"];

        var parallel = QuenvaleProcess.Run([.. common, "--workers", "3"]);
        var single = QuenvaleProcess.Run([.. common, "--workers", "1"]);

        Assert.Equal(0, parallel.ExitCode);
        Assert.Equal(0, single.ExitCode);
        Assert.Equal(2, parallel.Stdout.Trim().Split('\n').Length);
        Assert.Equal(single.Stdout, parallel.Stdout);
        Assert.Contains("on 3 worker(s)", parallel.Stderr);
        Assert.Contains("runs/s", parallel.Stderr);
    }
}
