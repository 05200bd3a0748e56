/*
 * Checks the simulator and the reports built on it. Simulator.Run plays one level with a bot and
 * returns a SimulationResult; LevelSummary groups such results by level; both can be written as
 * one line of JSON, and a result can be read back. The first two classes play real levels with the
 * loaded content, while the last one works on hand-made results so that its figures can be worked
 * out by hand.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Game.Tests.Simulation;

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
        // A volley holds at least one missile, so there can never be fewer missiles than volleys.
        Assert.True(first.Missiles >= first.Volleys && first.Volleys > 0);
        Assert.True(first.Money > 0);
        // Compares the whole result, so a difference in any of its values between two runs with
        // the same seed fails here.
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_run_cut_short_is_a_timeout_and_the_report_is_one_json_line()
    {
        var result = Simulator.Run(new SimulationOptions(Level: 2, Seconds: 3, Seed: 1), GameContent.Load());

        Assert.Equal("timeout", result.Outcome);
        // The run ends on a frame, not at an exact time, so it may pass the limit slightly.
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

        // Levels are numbered from 1, so Count itself is the last valid one and Count + 1 the
        // first to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Simulator.Run(new SimulationOptions(Level: content.Levels.Count + 1), content));
    }
}

/// <summary>
/// Checks that upgrade levels given in the options change the play, and that their text form is
/// parsed strictly.
/// </summary>
public sealed class SimulatorUpgradeTests
{
    [Fact]
    public void Bought_attack_rate_levels_reach_the_game_and_shorten_the_volley_interval()
    {
        var content = GameContent.Load();

        var bare = Simulator.Run(new SimulationOptions(Level: 1, Seconds: 6, Seed: 3), content);
        var upgraded = Simulator.Run(new SimulationOptions(Level: 1, Seconds: 6, Seed: 3, Upgrades: new UpgradeLevels(6, 0, 0)), content);

        // 0.5 s between volleys without upgrades, 0.5 × value^6 with six levels.
        var faster = 1 / Math.Pow(content.Economy.Upgrades.AttackRate.ValuePerLevel, 6);
        // Six seconds at 0.5 s a volley make 12 at most; the lower limit allows for time without
        // firing.
        Assert.InRange(bare.Volleys, 8, 12);
        // The count should grow as the interval shrinks. A value of 0.9 per level, for example,
        // would give 1 / 0.9^6, about 1.88 times as many volleys; 15 percent either way absorbs
        // whole-volley rounding.
        Assert.InRange(upgraded.Volleys, bare.Volleys * faster * 0.85, bare.Volleys * faster * 1.15);
    }

    /// <summary>
    /// Spaces around the numbers are accepted; a missing part, a negative number or a letter is
    /// refused, and the levels then come out as all zeros.
    /// </summary>
    [Theory]
    [InlineData("0,0,0", true, 0, 0, 0)]
    [InlineData("3, 2 ,1", true, 3, 2, 1)]
    [InlineData("1,2", false, 0, 0, 0)]
    [InlineData("1,-2,0", false, 0, 0, 0)]
    [InlineData("a,b,c", false, 0, 0, 0)]
    public void Upgrade_levels_are_read_as_three_whole_numbers(string text, bool ok, int a, int d, int e)
    {
        Assert.Equal(ok, UpgradeLevels.TryParse(text, out var levels));
        Assert.Equal(new UpgradeLevels(a, d, e), levels);
    }
}

public sealed class LevelSummaryTests
{
    /// <summary>
    /// Builds a result in which only the values the summaries are tested on vary; the name follows
    /// from the level and the rest are constants.
    /// </summary>
    private static SimulationResult Run(int level, string outcome, double seconds, int kills, int money) =>
        new(level, $"L{level}", outcome, seconds, 10, 30, kills, kills, money, 600);

    [Fact]
    public void Runs_are_summarised_per_level_in_level_order_with_the_median_over_every_run()
    {
        // The runs are deliberately out of order and mixed between levels, so both grouping and
        // sorting are needed.
        var summaries = LevelSummary.Summarize(
        [
            Run(2, "win", 30, 10, 300), Run(1, "lose", 10, 2, 60), Run(2, "lose", 20, 6, 180),
            Run(1, "win", 40, 9, 270), Run(1, "win", 35, 9, 270), Run(2, "timeout", 120, 4, 120), Run(2, "win", 32, 10, 300),
        ]);

        Assert.Equal([1, 2], summaries.Select(s => s.Level));
        var one = summaries[0];
        // Level 1 took 10, 35 and 40 s, so the median is the middle value, 35; the lost run counts
        // too.
        Assert.Equal((3, 2, 35.0), (one.Runs, one.Wins, one.MedianSeconds));
        Assert.Equal(2.0 / 3, one.WinRate, 9);
        Assert.Equal(20.0 / 3, one.Kills, 9);
        var two = summaries[1];
        // Level 2 has four runs of 20, 30, 32 and 120 s, so the median is the mean of the middle
        // two, 31. The timeout counts as a run but not as a win, giving 2 of 4, and the money is
        // 900 / 4 = 225.
        Assert.Equal(31.0, two.MedianSeconds);
        Assert.Equal(0.5, two.WinRate);
        Assert.Equal(225.0, two.Money);
    }

    [Fact]
    public void A_summary_is_one_json_line_and_the_table_has_a_row_per_level()
    {
        var summaries = LevelSummary.Summarize([Run(3, "win", 30.26, 10, 300), Run(3, "lose", 20, 6, 181)]);

        var line = summaries[0].ToJson();
        var json = System.Text.Json.JsonDocument.Parse(line).RootElement;
        Assert.Equal(3, json.GetProperty("level").GetInt32());
        Assert.Equal(2, json.GetProperty("runs").GetInt32());
        Assert.Equal(0.5, json.GetProperty("winRate").GetDouble());
        // The median of 20 and 30.26 is 25.13, written with one decimal.
        Assert.Equal(25.1, json.GetProperty("medianSeconds").GetDouble());
        Assert.Equal(8, json.GetProperty("kills").GetDouble());
        Assert.Equal(240.5, json.GetProperty("money").GetDouble());
        // The trailing line break is trimmed first, or it would count as an extra row; what
        // remains is the heading and one level.
        var table = LevelSummary.FormatTable(summaries).TrimEnd().Split('\n');
        Assert.Equal(2, table.Length);
        Assert.Contains("50%", table[1]);
    }

    [Fact]
    public void A_result_line_reads_back_as_the_same_result_and_anything_else_is_refused()
    {
        // Run leaves these two values at their defaults, so they are set here to prove that they
        // survive the round trip.
        var result = Run(4, "timeout", 12.5, 3, 90) with { ArchMissiles = 12, Teleports = 5 };

        Assert.Equal(result, SimulationResult.FromJson(result.ToJson(speedup: 40)));
        // A worker's line keeps every bit of the seconds: a median read back from it must match the in-process one.
        var uneven = result with { Seconds = 15.749_6 + 1e-12 };
        Assert.Equal(uneven, SimulationResult.FromJson(uneven.ToJson(exactSeconds: true)));
        // Without exactSeconds the time is rounded for reading, so 15.7496 comes back as 15.75.
        Assert.Equal(15.75, SimulationResult.FromJson(uneven.ToJson()).Seconds);
        // Valid JSON with fields missing and text that is not JSON must both end in a
        // FormatException, so a caller has one error to handle.
        Assert.Throws<FormatException>(() => SimulationResult.FromJson("{\"level\":1}"));
        Assert.Throws<FormatException>(() => SimulationResult.FromJson("not json"));
    }

    /// <summary>
    /// The names cover quotes, markup characters, accented letters, backslashes, control
    /// characters, a Unicode line separator and an emoji outside the basic plane.
    /// </summary>
    [Theory]
    [InlineData("Summit")]
    [InlineData("The \"Gate\" <b> & 'more'")]
    [InlineData("Café über Ærø \\ tab\there")]
    [InlineData("line\nbreak \u0001 \u2028 🚀")]
    public void A_level_name_is_escaped_as_the_serializer_escapes_it_and_reads_back(string name)
    {
        var result = Run(2, "win", 10, 4, 50) with { LevelName = name };

        var line = result.ToJson();

        // The commas on both sides make the match cover the entire value, so a name cut short or
        // escaped differently is not found.
        Assert.Contains($",\"name\":{System.Text.Json.JsonSerializer.Serialize(name)},", line);
        Assert.Equal(result, SimulationResult.FromJson(line));
    }
}
