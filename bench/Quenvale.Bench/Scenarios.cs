/*
 * Holds the table that links a command-line name to the method that runs its benchmark. The runner
 * in Program.cs takes its listing, its lookup by name and its default full run from this one
 * array, so an entry here is all it needs to reach a benchmark. Each entry stores its method as a
 * delegate, and nothing is measured until the runner invokes it.
 */
using Quenvale.Bench.Arches;
using Quenvale.Bench.HostFrame;
using Quenvale.Bench.Levels;

namespace Quenvale.Bench;

/// <summary>A named benchmark; it prints its own figures as ratios against a baseline run beside it.</summary>
internal sealed record Scenario(string Name, string Description, Action Run);

/// <summary>Every scenario the runner knows, in the order a full run takes them.</summary>
internal static class Scenarios
{
    public static readonly Scenario[] All =
    [
        new("host-frame", "a whole host frame of a 1,000-body, 200-trigger stress scene against a bare Jitter2 step", HostFrameBench.Run),
        new("ccd", "fast missiles kept out of thin walls: the engine's swept collision against our own sweep test, in bare Jitter2", CcdBench.Run),
        new("arches", "three arches multiplying a seven-missile volley every 0.1 s in the game scene, at the missile peak, against a bare Jitter2 step of the same bodies", ArchesBench.Run),
        new("levels-alloc", "bytes allocated per frame while firing in every shipped level with strong upgrades, and the collections", LevelAllocationBench.Run),
        new("busy-gc", "ten minutes of a busy level (the last, strong upgrades) at the fixed step on the virtual clock, counting the collections of every generation", LevelAllocationBench.RunBusy),
        new("tweens", "tween updates against a hand-written loop, and steady-state allocation", TweenBench.Run),
        new("ui", "pointer routing over a button grid against a hand-laid loop, and steady-state allocation", UiBench.Run),
        new("session", "a manager's Instance and a session value read through the current host against plain static fields, and allocation", SessionBench.Run),
    ];

    /// <summary>
    /// Ignores case, so "CCD" finds "ccd", and returns null for an unknown name, which the runner
    /// turns into an error and exit code 2.
    /// </summary>
    public static Scenario? Find(string name) =>
        Array.Find(All, s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
