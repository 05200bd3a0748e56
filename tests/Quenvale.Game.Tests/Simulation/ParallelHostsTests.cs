/*
 * Checks that simulations share no state that changes their results: two runs are played one after
 * the other, then again on two threads at once, and the results and final balances are compared.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Game.Tests.Simulation;

public sealed class ParallelHostsTests
{
    [Fact]
    public void Two_hosts_playing_on_two_threads_at_once_each_get_the_result_they_get_alone()
    {
        var content = GameContent.Load();
        // An arch level and a portal level, on different seeds and balances, so any state the two share would show.
        SimulationOptions[] runs =
        [
            new(Level: 5, Seconds: 120, Seed: 7),
            new(Level: 9, Seconds: 120, Seed: 11, Balance: 4),
        ];
        var alone = runs.Select(r => Simulator.Play(r, content)).ToArray();

        var together = new (SimulationResult Result, int BalanceAfter)[runs.Length];
        var failures = new Exception?[runs.Length];
        // Holds both threads until each is ready, so that the runs overlap.
        using var start = new Barrier(runs.Length);
        var threads = runs.Select((r, i) => new Thread(() =>
        {
            start.SignalAndWait();
            // An exception leaving a thread would end the test process, so it is stored in the
            // thread's own slot and checked after the joins.
            try
            {
                together[i] = Simulator.Play(r, content);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
        Assert.Equal(["win", "win"], alone.Select(a => a.Result.Outcome));
        Assert.True(alone[0].Result.ArchMissiles > 0 && alone[1].Result.Teleports > 0);
        // A win adds one: the second run goes from 4 to 5.
        Assert.Equal([-2, 5], alone.Select(a => a.BalanceAfter));
    }
}
