using System.Globalization;
using System.Text;

namespace Quenvale.Game.Simulation;

/// <summary>How a level went over many simulated runs.</summary>
/// <param name="Level">Level number (1 for the first).</param>
/// <param name="Name">The level's name.</param>
/// <param name="Runs">Runs played.</param>
/// <param name="Wins">Runs won.</param>
/// <param name="MedianSeconds">Median game seconds of a run, over every run (won, lost or timed out).</param>
/// <param name="Kills">Mean enemies killed per run.</param>
/// <param name="Money">Mean money earned per run.</param>
public sealed record LevelSummary(int Level, string Name, int Runs, int Wins, double MedianSeconds, double Kills, double Money)
{
    /// <summary>Share of runs won, 0 to 1.</summary>
    public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

    /// <summary>Summarises the runs of each level, in level order.</summary>
    public static IReadOnlyList<LevelSummary> Summarize(IEnumerable<SimulationResult> results)
    {
        var byLevel = new SortedDictionary<int, List<SimulationResult>>();
        foreach (var r in results)
        {
            if (!byLevel.TryGetValue(r.Level, out var list)) byLevel[r.Level] = list = new List<SimulationResult>();
            list.Add(r);
        }
        var summaries = new List<LevelSummary>(byLevel.Count);
        foreach (var (level, runs) in byLevel)
        {
            var seconds = new double[runs.Count];
            double kills = 0, money = 0;
            var wins = 0;
            for (var i = 0; i < runs.Count; i++)
            {
                seconds[i] = runs[i].Seconds;
                kills += runs[i].Kills;
                money += runs[i].Money;
                if (runs[i].Outcome == "win") wins++;
            }
            summaries.Add(new LevelSummary(level, runs[0].LevelName, runs.Count, wins, Median(seconds), kills / runs.Count, money / runs.Count));
        }
        return summaries;
    }

    /// <summary>One JSON object: level, name, runs, winRate (0 to 1), medianSeconds, kills and money (means per run).</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("{\"level\":").Append(Level.ToString(c));
        // Escaped as the serializer escapes a string, without its reflection-built converters.
        b.Append(",\"name\":\"").Append(System.Text.Json.JsonEncodedText.Encode(Name).Value).Append('"');
        b.Append(",\"runs\":").Append(Runs.ToString(c));
        b.Append(",\"winRate\":").Append(WinRate.ToString("0.###", c));
        b.Append(",\"medianSeconds\":").Append(MedianSeconds.ToString("0.#", c));
        b.Append(",\"kills\":").Append(Kills.ToString("0.#", c));
        b.Append(",\"money\":").Append(Money.ToString("0.#", c));
        return b.Append('}').ToString();
    }

    /// <summary>The summaries as an aligned text table with a header row.</summary>
    public static string FormatTable(IReadOnlyList<LevelSummary> summaries)
    {
        var c = CultureInfo.InvariantCulture;
        var nameWidth = 4;
        foreach (var s in summaries) nameWidth = Math.Max(nameWidth, s.Name.Length);
        var b = new StringBuilder();
        b.Append("level  ").Append("name".PadRight(nameWidth)).AppendLine("  runs   win%  median s   kills    money");
        foreach (var s in summaries)
        {
            b.Append(s.Level.ToString(c).PadLeft(5)).Append("  ");
            b.Append(s.Name.PadRight(nameWidth)).Append("  ");
            b.Append(s.Runs.ToString(c).PadLeft(4)).Append("  ");
            b.Append((s.WinRate * 100).ToString("0", c).PadLeft(4)).Append('%').Append("  ");
            b.Append(s.MedianSeconds.ToString("0.0", c).PadLeft(8)).Append("  ");
            b.Append(s.Kills.ToString("0.0", c).PadLeft(6)).Append("  ");
            b.AppendLine(s.Money.ToString("0", c).PadLeft(7));
        }
        return b.ToString();
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        var n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
