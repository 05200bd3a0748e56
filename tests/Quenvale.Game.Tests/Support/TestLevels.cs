using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;

namespace Quenvale.Game.Tests.Support;

/// <summary>Small levels built in code, so a test shows exactly the data it depends on.</summary>
internal static class TestLevels
{
    /// <summary>The shipped levels, read from the content folder next to the tests.</summary>
    public static GameContent Shipped => GameContent.Load();

    /// <summary>A straight 38.5-unit path from z = 40 to the player, no walls.</summary>
    public static LevelData Straight(
        EnemyEntryData[] enemies,
        float spawnDelay = 2f,
        int maxEnemyHp = 20,
        float speedMultiplier = 1f,
        LevelColor color = LevelColor.Green,
        string name = "test") =>
        new(name + ".json", name, color, maxEnemyHp, speedMultiplier, spawnDelay,
            [new Vector3(0, 0, 40), new Vector3(0, 0, 1.5f)], new Vector3(0, 0, 40), Vector3.Zero,
            enemies, [], [], []);

    public static GameContent Levels(params LevelData[] levels) => GameContent.FromLevels(levels);

    public static EnemyEntryData Plain(int count, int hp = 0) => new(EnemyKind.Plain, count, hp);

    public static EnemyEntryData Runner(int count, int hp = 0) => new(EnemyKind.Runner, count, hp);
}
