using System.Text.RegularExpressions;
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Simulation;

public sealed partial class DeterminismTests
{
    [Fact]
    public void The_same_run_in_separate_processes_comes_out_the_same_to_the_last_figure()
    {
        // The last level has portals and arches with strong upgrades: many missiles meet the same
        // triggers in the same step, so any order that changes from process to process shows in its
        // teleports and money. Each process starts its own hash seeds and engine counters.
        string[] run = ["simulate", "--level", "23", "--seed", "13", "--upgrades", "20,16,0"];

        var processes = Enumerable.Range(0, 4).Select(_ => QuenvaleProcess.Start(run)).ToList();
        var results = processes.Select(QuenvaleProcess.Finish).ToList();
        processes.ForEach(p => p.Dispose());

        Assert.All(results, r => Assert.Equal(0, r.ExitCode));
        var lines = results.Select(r => Speedup().Replace(r.Stdout.Trim(), "")).ToList();

        Assert.Contains("\"teleports\":", lines[0]);
        Assert.All(lines, line => Assert.Equal(lines[0], line));
    }

    // The only figure that depends on the machine.
    [GeneratedRegex(",\"speedup\":[0-9.]+")]
    private static partial Regex Speedup();
}
