using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Host.Paths;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// One level object: its enemy presets, path, spawn and player points, colour, hit-point scale,
/// enemy speed, spawn delay and objects that appear later. Exactly one level object is active while
/// a run is played; the <see cref="LevelLoader"/> switches between them.
/// </summary>
public sealed class Level : Component, ILevelRules
{
    internal List<LevelEnemyPreset> _spawnPreset = new();
    internal SplinePath? _splineComputer;
    internal Transform? _spawnPoint;
    internal Transform? _playerPoint;
    internal List<ParticleSystem> _onWinParticles = new();
    internal int _maxEnemyHp = 20;
    internal LevelColor _levelColor = LevelColor.Green;
    internal float _enemiesSpeedMultiplier = 1f;
    internal float _spawnDelay = 2f;
    internal List<EnableAfterDelay> _enableAfterDelays = new();

    /// <summary>Hit-point scale of this level's enemies.</summary>
    public int MaxEnemyHp => _maxEnemyHp;

    /// <summary>The path this level's enemies follow.</summary>
    public SplinePath? splineComputer => _splineComputer;

    /// <summary>Where the player stands in this level.</summary>
    public Transform? PlayerPoint => _playerPoint;

    /// <summary>Factor on the enemies' path speed.</summary>
    public float EnemiesSpeedMultiplier => _enemiesSpeedMultiplier;

    /// <summary>Seconds of game time between spawns.</summary>
    public float SpawnDelay => _spawnDelay;

    /// <summary>The level's colour theme.</summary>
    public LevelColor LevelColor => _levelColor;

    /// <summary>The level's enemy presets (never changed by the game; the spawner works on a copy).</summary>
    public IReadOnlyList<LevelEnemyPreset> SpawnPreset => _spawnPreset;

    /// <summary>Hands the presets to the spawner and starts it, equips the gun of the level colour and arms the delayed objects.</summary>
    public void LevelInitialize()
    {
        var spawner = EnemySpawner.Instance;
        if (spawner is not null)
        {
            spawner.SetSpawnPreset(_spawnPreset, _spawnPoint);
            spawner.IsSpawning = true;
        }
        Player.Instance?.GunManager?.EquipNewGun(_levelColor);
        InitEnableAfterDelays();
    }

    /// <summary>Starts the delayed appearance of every listed object, in list order.</summary>
    public void InitEnableAfterDelays()
    {
        foreach (var e in _enableAfterDelays)
        {
            if (!SceneObject.IsNullOrDestroyed(e)) e.Enable();
        }
    }

    /// <summary>Plays every win particle system of this level, in list order.</summary>
    public void PlayWinParticles()
    {
        foreach (var particles in _onWinParticles)
        {
            if (!SceneObject.IsNullOrDestroyed(particles)) particles.Play();
        }
    }
}
