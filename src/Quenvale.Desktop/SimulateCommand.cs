using System.Diagnostics;
using System.Globalization;
using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Desktop;

/// <summary>
/// <c>quenvale simulate</c>: plays one level headlessly with the aiming bot and prints one JSON
/// line with the outcome. Exit code 0 after a run (whatever its outcome), 2 for bad options, 1 when
/// the content cannot be read.
/// </summary>
internal static class SimulateCommand
{
    private const string Usage =
        """
        Usage: quenvale simulate [--level N] [--seconds S] [--seed K] [--content DIR]

        Plays one level headlessly, faster than real time: the start control is tapped, a bot drags
        the player under the nearest enemy, and one JSON line reports the run:
        level, name, outcome ("win", "lose" or "timeout"), seconds (game time), volleys, missiles,
        spawned, kills, money, frames and speedup (game seconds per wall-clock second).

          --level N     level number, 1 for the first (default 1)
          --seconds S   game seconds before the run counts as timed out (default 120)
          --seed K      seed of the random source, a whole number (default 7)
          --content DIR folder holding levels/*.json (default: the content next to the executable)
          --help        this text
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var level = 1;
        var seconds = 120.0;
        var seed = 7;
        string? contentDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            if (arg is not ("--level" or "--seconds" or "--seed" or "--content"))
                return Fail(stderr, $"unknown option '{arg}'.");
            if (i + 1 >= args.Length) return Fail(stderr, $"{arg} needs a value.");
            var value = args[++i];
            switch (arg)
            {
                case "--level" when !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1:
                    return Fail(stderr, $"--level must be a level number of 1 or more, not '{value}'.");
                case "--seconds" when !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0) || seconds > 86400:
                    return Fail(stderr, $"--seconds must be a number of seconds above 0 (at most 86400), not '{value}'.");
                case "--seed" when !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    return Fail(stderr, $"--seed must be a whole number, not '{value}'.");
                case "--content":
                    contentDir = value;
                    break;
            }
        }

        GameContent content;
        try
        {
            content = GameContent.Load(contentDir);
        }
        catch (Exception e) when (e is LevelFormatException or DataFileException)
        {
            stderr.WriteLine($"quenvale simulate: the content cannot be read: {e.Message}");
            return 1;
        }
        if (level > content.Levels.Count)
            return Fail(stderr, $"--level {level} does not exist; there are levels 1 to {content.Levels.Count}.");

        var watch = Stopwatch.StartNew();
        var result = Simulator.Run(new SimulationOptions(level, seconds, seed), content);
        var wall = watch.Elapsed.TotalSeconds;
        stdout.WriteLine(result.ToJson(wall > 0 ? result.Seconds / wall : null));
        return 0;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"quenvale simulate: {message}");
        stderr.WriteLine("Run 'quenvale simulate --help' for the options.");
        return 2;
    }
}
