using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Game.Players;
using Quenvale.Game.UI;
using Quenvale.Host.Feedback;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Run;

/// <summary>
/// Knows the levels in play order and which one is current, loads and initialises a level, and
/// saves the level counters when the player moves on to the next level.
/// </summary>
/// <remarks>
/// <para>A load waits 0.4 s of wall-clock time (the screen fade), then clears the previous run's
/// leftovers, activates the level, places the player and initialises the level. A load requested
/// while another one is still waiting is ignored, so a double tap on a control loads once.</para>
/// <para>A saved or forced level index outside the list (the list became shorter since it was
/// saved) starts the first level; the saved value is corrected at the next advance.</para>
/// </remarks>
public sealed class LevelLoader : SceneSingleton<LevelLoader>, ILevelSequence
{
    /// <summary>Wall-clock seconds between a load request and the level switch.</summary>
    public const float LoadDelay = 0.4f;

    internal List<Level> _levels = new();
    internal int _levelForLoad = -1;
    internal FeedbackSequence? _fader;
    internal Player? _player;
    internal int _currentLevel;
    internal int _totalLevel;

    // A wait holds only its length, so every load yields the same one.
    private static readonly WaitRealtime LoadWait = Wait.Realtime(LoadDelay);

    private RoutineHandle _loading;

    [KeptByCopy]
    private LoadBody? _load;

    /// <summary>The current level, or null when the list is empty.</summary>
    public Level? GetCurrentLevel => _currentLevel >= 0 && _currentLevel < _levels.Count ? _levels[_currentLevel] : null;

    /// <inheritdoc />
    ILevelRules? ILevelSequence.CurrentLevelRules => GetCurrentLevel;

    /// <inheritdoc />
    int ILevelSequence.LevelCount => _levels.Count;

    /// <summary>Index of the current level in the list.</summary>
    public int GetCurrentLevelIdx
    {
        get => _currentLevel;
        set => _currentLevel = value;
    }

    /// <summary>Levels won over the installation's life; keeps counting past the end of the list.</summary>
    public int TotalLevel
    {
        get => _totalLevel;
        set => _totalLevel = value;
    }

    /// <summary>Every level, in play order.</summary>
    public IReadOnlyList<Level> Levels => _levels;

    /// <summary>True from a load request until the level has been switched.</summary>
    public bool IsLoading => _loading.IsRunning;

    /// <summary>Starts the timed load of the current level; returns at once. Ignored while another load waits.</summary>
    public void LoadLevel()
    {
        if (IsLoading)
        {
            Log.Info("LevelLoader: a load is already under way; this request is ignored.");
            return;
        }
        _loading = StartKeptRoutine(_load is { IsRunning: false } kept ? kept : _load = new LoadBody(this));
    }

    /// <summary>Loads the current level again without saving anything.</summary>
    public void RestartLevel() => LoadLevel();

    /// <summary>Wraps the index past the last level to the first, saves both counters and loads.</summary>
    public void LoadNextLevel()
    {
        if (_currentLevel >= _levels.Count) _currentLevel = 0;
        var save = Host.Platform.SaveFile;
        save.SetInt(Keys.TotalLevel, _totalLevel);
        save.SetInt(Keys.CurrentLevel, _currentLevel);
        LoadLevel();
    }

    /// <summary><see cref="LoadNextLevel"/> after a win, else <see cref="LoadLevel"/>.</summary>
    public void CheckForLoad(bool isWin)
    {
        if (isWin) LoadNextLevel();
        else LoadLevel();
    }

    /// <summary>The last step of a load: initialises the level and the player and clears the pause flag.</summary>
    public void OnLevelChange()
    {
        GetCurrentLevel?.LevelInitialize();
        _player?.InitNewLevel();
        Pause.IsPaused = false;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        Host.Session.Get<LiveInstance<ILevelSequence>>().Value = this;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var live = Host.Session.Get<LiveInstance<ILevelSequence>>();
        if (ReferenceEquals(live.Value, this)) live.Value = null;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        var save = Host.Platform.SaveFile;
        _currentLevel = save.GetInt(Keys.CurrentLevel, 0);
        _totalLevel = save.GetInt(Keys.TotalLevel, 0);
        if (_levelForLoad != -1) _currentLevel = _levelForLoad;
        if (_levels.Count > 0 && (_currentLevel < 0 || _currentLevel >= _levels.Count))
        {
            Log.Warning($"LevelLoader: level index {_currentLevel} is outside the {_levels.Count} levels; starting at the first level.");
            _currentLevel = 0;
        }
        GetCurrentLevel?.SceneObject.SetActive(true);
        UpgradeCanvasManager.Instance?.Open(OpenReason.Start);
    }

    private void SwitchLevel()
    {
        var stuff = StuffParentGameObjects.Instance;
        if (stuff is not null)
        {
            stuff.Clear(stuff.ParticlesParent);
            stuff.Clear(stuff.DroppableCubesParent);
        }
        foreach (var level in _levels) level.SceneObject.SetActive(false);
        var current = GetCurrentLevel;
        if (current is null)
        {
            Log.Warning($"LevelLoader: level index {_currentLevel} is outside the {_levels.Count} levels; starting at the first level.");
            _currentLevel = 0;
            current = _levels[0];
        }
        current.SceneObject.SetActive(true);
        if (_player is not null && current.PlayerPoint is not null) _player.MoveToNewLevel(current.PlayerPoint);
        // The routine is over before the level starts, so a control pressed in the level's first frame can load again.
        _loading = default;
        OnLevelChange();
    }

    /// <summary>A load: the fade at once (nothing at all without levels), the level switch after the load delay.</summary>
    private sealed class LoadBody(LevelLoader loader) : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                if (loader._levels.Count == 0)
                {
                    Step = 2;
                    return false;
                }
                loader._fader?.Play();
                Current = LoadWait;
                return true;
            }
            Current = null;
            if (Step == 1)
            {
                Step = 2;
                loader.SwitchLevel();
            }
            return false;
        }
    }
}
