using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Game.Tests.Simulation;

public sealed class RecycledMissileTests
{
    [Theory]
    [InlineData(23, 13)] // portals and arches, strong upgrades: many missiles end and start each second
    [InlineData(5, 7)]   // arches multiplying volleys
    [InlineData(3, 2)]   // bounces off walls
    public void Reused_missiles_play_the_run_exactly_as_fresh_copies_do(int level, int seed)
    {
        var content = GameContent.Load();
        var options = new SimulationOptions(Level: level, Seconds: 120, Seed: seed, Upgrades: new UpgradeLevels(20, 16, 0));

        var fresh = Simulator.Run(options with { RecycleCopies = false }, content);
        var reused = Simulator.Run(options, content);

        Assert.Equal("win", fresh.Outcome);
        Assert.True(fresh.Missiles > 300);
        Assert.Equal(fresh, reused);
    }
}
