using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Game.Tests.Simulation;

[Collection(GameCollection.Name)]
public sealed class SimulatorTests
{
    [Fact]
    public void The_bot_wins_the_first_level_and_a_seed_replays_the_same_run()
    {
        var content = GameContent.Load();

        var first = Simulator.Run(new SimulationOptions(Level: 1, Seconds: 120, Seed: 7), content);
        var again = Simulator.Run(new SimulationOptions(Level: 1, Seconds: 120, Seed: 7), content);

        Assert.Equal("win", first.Outcome);
        Assert.Equal(first.Spawned, first.Kills);
        Assert.True(first.Missiles >= first.Volleys && first.Volleys > 0);
        Assert.True(first.Money > 0);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_run_cut_short_is_a_timeout_and_the_report_is_one_json_line()
    {
        var result = Simulator.Run(new SimulationOptions(Level: 2, Seconds: 3, Seed: 1), GameContent.Load());

        Assert.Equal("timeout", result.Outcome);
        Assert.InRange(result.Seconds, 3, 3.05);
        var json = System.Text.Json.JsonDocument.Parse(result.ToJson(speedup: 250)).RootElement;
        Assert.Equal(2, json.GetProperty("level").GetInt32());
        Assert.Equal("timeout", json.GetProperty("outcome").GetString());
        Assert.Equal(250, json.GetProperty("speedup").GetDouble());
        Assert.DoesNotContain('\n', result.ToJson());
    }

    [Fact]
    public void A_level_that_does_not_exist_is_refused()
    {
        var content = GameContent.Load();

        Assert.Throws<ArgumentOutOfRangeException>(() => Simulator.Run(new SimulationOptions(Level: content.Levels.Count + 1), content));
    }
}
