using System.Text.Json;

namespace Quenvale.Game.Content;

/// <summary>World units per second of each enemy kind on its path, before the level's speed multiplier.</summary>
public sealed record EnemySpeeds(float Plain, float Runner, float Rainbow);

/// <summary>
/// The play balance that is not per level, read from content/balance/play.json: the attack-rate
/// levels at which the gun ladder steps up, and the enemies' base speeds.
/// </summary>
/// <param name="GunLadder">Attack-rate level from which each gun of the ladder applies (canon, gatling, turret); starts at 0, rising.</param>
/// <param name="EnemySpeeds">Base speeds of the enemy kinds.</param>
public sealed record PlayBalance(IReadOnlyList<int> GunLadder, EnemySpeeds EnemySpeeds)
{
    /// <summary>Guns on the ladder.</summary>
    public const int LadderSteps = 3;

    /// <summary>Reads <paramref name="contentDirectory"/>/balance/play.json.</summary>
    /// <exception cref="DataFileException">The file is missing or a value is wrong.</exception>
    public static PlayBalance Load(string contentDirectory) => Read(DataFile.Load(Path.Combine(contentDirectory, "balance", "play.json")));

    /// <summary>Reads the balance from a parsed file.</summary>
    /// <exception cref="DataFileException">A value is missing or out of range.</exception>
    public static PlayBalance Read(DataFile file)
    {
        file.NoUnknown(file.Root, "", "gunLadder", "enemySpeeds");
        var ladder = file.Required(file.Root, "gunLadder", "");
        if (ladder.ValueKind != JsonValueKind.Array || ladder.GetArrayLength() != LadderSteps)
            throw file.Fail("gunLadder", $"must be a list of {LadderSteps} attack-rate levels");
        var steps = new int[LadderSteps];
        for (var i = 0; i < LadderSteps; i++)
        {
            var e = ladder[i];
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out steps[i])) throw file.Fail($"gunLadder[{i}]", "must be a whole number");
            if (i == 0 && steps[0] != 0) throw file.Fail("gunLadder[0]", "must be 0, so a fresh install has a gun");
            if (i > 0 && steps[i] <= steps[i - 1]) throw file.Fail($"gunLadder[{i}]", $"must be above the step before it ({steps[i - 1]})");
        }
        var speeds = file.Object(file.Root, "enemySpeeds", "", "plain", "runner", "rainbow");
        return new PlayBalance(steps, new EnemySpeeds(
            file.NumberAbove(speeds, "plain", "enemySpeeds", 0f),
            file.NumberAbove(speeds, "runner", "enemySpeeds", 0f),
            file.NumberAbove(speeds, "rainbow", "enemySpeeds", 0f)));
    }
}
