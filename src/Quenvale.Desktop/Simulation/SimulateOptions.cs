using System.Globalization;
using Quenvale.Game.Simulation;

namespace Quenvale.Desktop.Simulation;

/// <summary>The options of <c>quenvale simulate</c>, as parsed from the command line.</summary>
internal sealed class SimulateOptions
{
    /// <summary>Runs per level when a level set is asked for without --runs.</summary>
    public const int DefaultRuns = 50;

    /// <summary>The one level of the single-run form.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>The levels of the balance form, in order; null: every level of the content.</summary>
    public List<int>? Levels { get; private set; }

    /// <summary>Runs per level; above 0 in the balance form.</summary>
    public int Runs { get; private set; } = DefaultRuns;

    /// <summary>True for the balance form (a level set, several runs, a table).</summary>
    public bool IsBalance { get; private set; }

    /// <summary>Game seconds before a run counts as timed out.</summary>
    public double Seconds { get; private set; } = 120;

    /// <summary>The single run's seed, or the first run's (run i of a level uses seed + i).</summary>
    public int Seed { get; private set; } = 7;

    /// <summary>Upgrade levels bought.</summary>
    public UpgradeLevels Upgrades { get; private set; }

    /// <summary>Difficulty balance; null: a fresh install's.</summary>
    public int? Balance { get; private set; }

    /// <summary>One JSON line per level instead of the table.</summary>
    public bool Json { get; private set; }

    /// <summary>Threads of this process playing runs in parallel.</summary>
    public int Threads { get; private set; } = Environment.ProcessorCount;

    /// <summary>Worker processes playing runs in parallel instead of threads; null: threads.</summary>
    public int? Workers { get; private set; }

    /// <summary>Wins the campaign form plays for; null: not the campaign form.</summary>
    public int? CampaignWins { get; private set; }

    /// <summary>Internal: this process is a worker reading jobs from standard input.</summary>
    public bool IsWorker { get; private set; }

    /// <summary>The content folder, or null for the one next to the executable.</summary>
    public string? ContentDirectory { get; private set; }

    /// <summary>True when --help was asked for.</summary>
    public bool Help { get; private set; }

    /// <summary>Parses the arguments after "simulate".</summary>
    /// <returns>The options, or null with <paramref name="error"/> set.</returns>
    public static SimulateOptions? Parse(string[] args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    return o;
                case "--json":
                    o.Json = true;
                    continue;
                case "--worker":
                    o.IsWorker = true;
                    continue;
                case "--level" or "--levels" or "--runs" or "--campaign" or "--seconds" or "--seed" or "--upgrades" or "--balance" or "--threads" or "--workers" or "--content":
                    break;
                default:
                    error = $"unknown option '{arg}'.";
                    return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{arg} needs a value.";
                return null;
            }
            error = o.Apply(arg, args[++i]);
            if (error is not null) return null;
        }
        return o;
    }

    private string? Apply(string option, string value)
    {
        var c = CultureInfo.InvariantCulture;
        switch (option)
        {
            case "--level":
                if (!int.TryParse(value, NumberStyles.None, c, out var level) || level < 1) return $"--level must be a level number of 1 or more, not '{value}'.";
                Level = level;
                Levels = [level];
                return null;
            case "--levels":
                if (ParseLevelSet(value) is not { } set) return $"--levels must be level numbers or ranges such as 1-20 or 1-5,8, not '{value}'.";
                Levels = set;
                IsBalance = true;
                return null;
            case "--runs":
                if (!int.TryParse(value, NumberStyles.None, c, out var runs) || runs < 1 || runs > 100_000) return $"--runs must be a whole number from 1 to 100000, not '{value}'.";
                Runs = runs;
                IsBalance = true;
                return null;
            case "--campaign":
                if (!int.TryParse(value, NumberStyles.None, c, out var wins) || wins < 1 || wins > 10_000) return $"--campaign must be a number of wins from 1 to 10000, not '{value}'.";
                CampaignWins = wins;
                return null;
            case "--seconds":
                if (!double.TryParse(value, NumberStyles.Float, c, out var seconds) || !(seconds > 0) || seconds > 86400)
                    return $"--seconds must be a number of seconds above 0 (at most 86400), not '{value}'.";
                Seconds = seconds;
                return null;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, c, out var seed)) return $"--seed must be a whole number, not '{value}'.";
                Seed = seed;
                return null;
            case "--upgrades":
                if (!UpgradeLevels.TryParse(value, out var upgrades)) return $"--upgrades must be three levels A,D,E (attack rate, damage, extra money), such as 2,1,0, not '{value}'.";
                Upgrades = upgrades;
                return null;
            case "--balance":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, c, out var balance) || Math.Abs(balance) > 10_000) return $"--balance must be a whole number, not '{value}'.";
                Balance = balance;
                return null;
            case "--threads":
                if (!int.TryParse(value, NumberStyles.None, c, out var threads) || threads < 1 || threads > 256) return $"--threads must be a whole number from 1 to 256, not '{value}'.";
                Threads = threads;
                return null;
            case "--workers":
                if (!int.TryParse(value, NumberStyles.None, c, out var workers) || workers < 1 || workers > 256) return $"--workers must be a whole number from 1 to 256, not '{value}'.";
                Workers = workers;
                return null;
            default:
                ContentDirectory = value;
                return null;
        }
    }

    /// <summary>"1-20", "3", "1-5,8" into level numbers in the order given; null when malformed.</summary>
    internal static List<int>? ParseLevelSet(string text)
    {
        var c = CultureInfo.InvariantCulture;
        var levels = new List<int>();
        foreach (var part in text.Split(','))
        {
            var dash = part.IndexOf('-');
            var first = dash < 0 ? part : part[..dash];
            var last = dash < 0 ? part : part[(dash + 1)..];
            if (!int.TryParse(first, NumberStyles.None, c, out var a) || !int.TryParse(last, NumberStyles.None, c, out var b) || a < 1 || b < a || b > 10_000) return null;
            for (var l = a; l <= b; l++)
            {
                if (!levels.Contains(l)) levels.Add(l);
            }
        }
        return levels;
    }
}
