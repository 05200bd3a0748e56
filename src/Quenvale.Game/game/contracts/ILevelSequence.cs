using Quenvale.Host.Paths;
using Quenvale.Host.Session;

namespace Quenvale.Game.Contracts;

/// <summary>What the enemies read of a level: how hard its enemies are, where they walk, how fast they come.</summary>
public interface ILevelRules
{
    /// <summary>Hit-point scale of the level's enemies.</summary>
    int MaxEnemyHp { get; }

    /// <summary>The path the level's enemies follow.</summary>
    SplinePath? splineComputer { get; }

    /// <summary>Factor on the enemies' path speed.</summary>
    float EnemiesSpeedMultiplier { get; }

    /// <summary>Seconds of game time between spawns.</summary>
    float SpawnDelay { get; }
}

/// <summary>The run's level sequence as features read it (the level loader provides it).</summary>
public interface ILevelSequence
{
    /// <summary>Index of the current level in play order (already the next one once a run is won).</summary>
    int GetCurrentLevelIdx { get; }

    /// <summary>How many levels there are; an index at or past it wraps to the first level when the next one is loaded.</summary>
    int LevelCount { get; }

    /// <summary>The current level's rules, or null when there is no level.</summary>
    ILevelRules? CurrentLevelRules { get; }
}

/// <summary>Where features find the live <see cref="ILevelSequence"/> of the current host; null while no game scene runs.</summary>
public static class LevelSequence
{
    /// <summary>The live level sequence, or null.</summary>
    public static ILevelSequence? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<ILevelSequence>>().Value;
}
