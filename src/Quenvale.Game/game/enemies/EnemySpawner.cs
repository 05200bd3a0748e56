using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.UI;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Enemies;

/// <summary>
/// Turns the current level's enemy presets into a timed stream of enemies on the level's path,
/// one per spawn delay (game time), keeps the live enemies in spawn order, declares the level won
/// when every preset is spent and every enemy is gone, and clears the field when a run ends.
/// </summary>
/// <remarks>
/// <para>Random hit points are drawn from 5 up to (not including) <see cref="ModifiedMaxHp"/>. When the
/// cap is 5 or less that range is empty; then they are drawn from 1 up to the cap (just 1 when the
/// cap is 2 or less), so a very easy game still gives every enemy at least 1 hit point and keeps
/// weaker enemies for a lower cap.</para>
/// </remarks>
public sealed class EnemySpawner : SceneSingleton<EnemySpawner>, IFinishable
{
    /// <summary>Smallest random hit points while the cap allows it.</summary>
    public const int MinRandomHp = 5;

    internal readonly List<EnemyBase> _createdEnemies = new();
    internal ILevelSequence? _levelLoader;
    internal readonly List<LevelEnemyPreset> _currentSpawnPreset = new();
    internal Transform? _spawnPoint;
    internal bool _isSpawning;

    private RoutineHandle _spawning;

    [KeptByCopy]
    private SpawnLoop? _spawnLoop;

    /// <summary>Cap of random hit points for the current level; also the scale of the enemy colour ramp.</summary>
    public int ModifiedMaxHp { get; private set; }

    /// <summary>Local scale given to every created enemy.</summary>
    public Vector3 CurrentEnemyScale { get; set; } = Vector3.One;

    /// <summary>Live enemies in spawn order (index 0 is the oldest, furthest ahead).</summary>
    public List<EnemyBase> CreatedEnemies => _createdEnemies;

    /// <summary>The working copy of the level's presets; entry 0 is being spawned.</summary>
    public List<LevelEnemyPreset> CurrentSpawnPreset => _currentSpawnPreset;

    /// <summary>Enemies created since the scene started (for the simulation's report).</summary>
    public int SpawnedTotal { get; private set; }

    /// <summary>Enemies killed since the scene started (for the simulation's report).</summary>
    public int KilledTotal { get; private set; }

    /// <summary>Enemies the current level's presets hold in all (fixed when the level's presets are set).</summary>
    public int LevelEnemyTotal { get; private set; }

    /// <summary>The current level's enemies not yet dealt with: those still to spawn and those alive.</summary>
    public int LevelEnemiesLeft
    {
        get
        {
            var left = _createdEnemies.Count;
            for (var i = 0; i < _currentSpawnPreset.Count; i++) left += _currentSpawnPreset[i].Count;
            return left;
        }
    }

    /// <summary>Counts one kill; called by an enemy's death sequence.</summary>
    internal void NoteKill() => KilledTotal++;

    /// <summary>True starts a fresh spawn routine (stopping a running one); false stops it.</summary>
    public bool IsSpawning
    {
        get => _isSpawning;
        set
        {
            _isSpawning = value;
            StopSpawning();
            if (value) _spawning = StartKeptRoutine(_spawnLoop is { IsRunning: false } kept ? kept : _spawnLoop = new SpawnLoop(this));
        }
    }

    private ILevelRules? CurrentLevel => (_levelLoader ?? LevelSequence.Instance)?.CurrentLevelRules;

    /// <summary>Fixes the hit-point cap for the level, takes a copy of its presets and its spawn point, and starts the run's score at 0.</summary>
    public void SetSpawnPreset(IReadOnlyList<LevelEnemyPreset> spawnPreset, Transform? spawnPoint)
    {
        var keeper = DifficultyModifier.Instance;
        keeper?.CalcTotalDifficultyModifier();
        var factor = DifficultyModifier.TotalDifficultyModifier;
        ModifiedMaxHp = (int)(factor * (CurrentLevel?.MaxEnemyHp ?? 0));
        Log.Info($"++++++++++++++++++++++++++++ Total Difficulty Modifier is: {DifficultyModifier.FormatFactor(factor)}");
        _currentSpawnPreset.Clear();
        for (var i = 0; i < spawnPreset.Count; i++) _currentSpawnPreset.Add(spawnPreset[i]);
        var total = 0;
        for (var i = 0; i < spawnPreset.Count; i++) total += spawnPreset[i].Count;
        LevelEnemyTotal = total;
        RunScore.Reset();
        _spawnPoint = spawnPoint;
    }

    /// <summary>Takes an enemy out of the live list, vibrates, and wins the level when nothing is left to spawn or alive.</summary>
    public void RemoveThis(EnemyBase enemy)
    {
        _createdEnemies.Remove(enemy);
        VibrationManager.Vibrate();
        if (_createdEnemies.Count == 0 && _currentSpawnPreset.Count == 0) RunEnd.Instance?.Activate(FinishType.Win);
    }

    /// <inheritdoc />
    public void StartActionOnWin() => KillAll();

    /// <inheritdoc />
    public void StartActionOnLose() => KillAll();

    /// <summary>The hit points of a randomly sized enemy under <paramref name="cap"/>; see the class remarks.</summary>
    internal static int DrawRandomHp(Quenvale.Host.GameRandom random, int cap) =>
        cap > MinRandomHp ? random.Range(MinRandomHp, cap) : random.Range(1, Math.Max(cap, 2));

    /// <summary>Creates the next enemy of the working list, or ends spawning when the list is spent.</summary>
    internal void SpawnEnemy()
    {
        if (_currentSpawnPreset.Count == 0)
        {
            _isSpawning = false;
            return;
        }
        var entry = _currentSpawnPreset[0];
        var remaining = entry.Count - 1;
        if (remaining < 0)
        {
            _currentSpawnPreset.RemoveAt(0);
            if (_currentSpawnPreset.Count == 0)
            {
                _isSpawning = false;
                if (_createdEnemies.Count == 0) RunEnd.Instance?.Activate(FinishType.Win);
                return;
            }
            entry = _currentSpawnPreset[0];
            remaining = entry.Count - 1;
        }

        var level = CurrentLevel;
        var position = _spawnPoint?.Position ?? Vector3.Zero;
        var copy = SceneObject.Instantiate(entry.Template.SceneObject, position, Quaternion.Identity, _spawnPoint, Host);
        copy.Transform.LocalScale = CurrentEnemyScale;
        var enemy = copy.GetComponent<EnemyBase>()!;
        var follower = enemy.SplineFollower;
        if (follower is not null) follower.FollowSpeed *= level?.EnemiesSpeedMultiplier ?? 1f;
        _currentSpawnPreset[0] = entry.WithCount(remaining);
        if (follower is not null && level?.splineComputer is { } path)
        {
            follower.Bind(path);
            follower.Enabled = true;
        }
        var drawn = DrawRandomHp(Host.Random, ModifiedMaxHp);
        enemy.InitEnemy(entry.HpPreset != 0 ? entry.HpPreset : drawn);
        _createdEnemies.Add(enemy);
        SpawnedTotal++;
    }

    private void StopSpawning()
    {
        _spawning.Stop();
        _spawning = default;
    }

    /// <summary>
    /// The spawn loop: the level's spawn delay taken at the start, then, while spawning goes on and
    /// presets are left, a wait of that delay and one enemy.
    /// </summary>
    private sealed class SpawnLoop(EnemySpawner spawner) : RoutineBody
    {
        private WaitSeconds? _delay;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                var seconds = spawner.CurrentLevel?.SpawnDelay ?? 2f;
                // Waits hold only their length: the last level's wait serves again when it is as long.
                if (_delay is not { } known || known.Duration != seconds) _delay = Wait.Seconds(seconds);
                Step = 1;
            }
            else
            {
                spawner.SpawnEnemy();
            }
            if (spawner._isSpawning && spawner._currentSpawnPreset.Count > 0)
            {
                Current = _delay;
                return true;
            }
            Current = null;
            return false;
        }
    }

    private void KillAll()
    {
        foreach (var enemy in _createdEnemies) enemy.Vanish();
        _createdEnemies.Clear();
        _isSpawning = false;
        StopSpawning();
    }
}
