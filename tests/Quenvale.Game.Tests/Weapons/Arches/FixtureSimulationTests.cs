/*
 * Checks that a simulation run reports arch missiles and teleports separately, both in the result
 * object and in its JSON line, by simulating one level with arches and one with portals.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Game.Tests.Weapons.Arches;

public sealed class FixtureSimulationTests
{
    /// <summary>
    /// Gives the 1-based number of the first level that meets the condition, so index 0 becomes
    /// level 1; First throws if no level does.
    /// </summary>
    private static int LevelNumber(GameContent content, Func<LevelData, bool> has) =>
        content.Levels.Select((level, i) => (level, i)).First(p => has(p.level)).i + 1;

    [Fact]
    public void A_simulated_run_counts_the_missiles_arches_made_and_portals_moved_in_its_line()
    {
        var content = GameContent.Load();
        var arches = Simulator.Run(new SimulationOptions(Level: LevelNumber(content, l => l.Arches.Count > 0), Seconds: 20, Seed: 3), content);
        var portals = Simulator.Run(new SimulationOptions(Level: LevelNumber(content, l => l.Portals.Count > 0), Seconds: 20, Seed: 3), content);

        Assert.True(arches.ArchMissiles > arches.Volleys, $"{arches.ArchMissiles} arch missiles in {arches.Volleys} volleys");
        Assert.Equal(0, arches.Teleports);
        Assert.True(portals.Teleports > 0);
        Assert.Equal(0, portals.ArchMissiles);

        var line = System.Text.Json.JsonDocument.Parse(arches.ToJson()).RootElement;
        Assert.Equal(arches.ArchMissiles, line.GetProperty("archMissiles").GetInt32());
        // A count of zero must still be written, since GetProperty throws on a missing name.
        Assert.Equal(0, line.GetProperty("teleports").GetInt32());
        var back = SimulationResult.FromJson(portals.ToJson(speedup: 40));
        Assert.Equal((portals.ArchMissiles, portals.Teleports), (back.ArchMissiles, back.Teleports));
    }
}
