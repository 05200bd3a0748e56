using Quenvale.Game.Contracts;
using Quenvale.Game.Players;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// The one-time "drag to aim" hint: shown when the first level is being played for the first time
/// on this install, hidden again once the player moves (drag or steering keys) or after
/// <see cref="Seconds"/> seconds. The preference key <see cref="ShownKey"/> records that it was shown.
/// </summary>
public sealed class AimHint : Component
{
    /// <summary>Preference key set to 1 once the hint has been shown.</summary>
    public const string ShownKey = "Hints.DragToAimShown";

    /// <summary>Wall-clock seconds the hint stays at most.</summary>
    public const float Seconds = 5f;

    internal SceneObject? _hint;
    internal TouchPad? _touchPad;
    internal LevelLoader? _loader;
    private bool _done;
    private double _shownAt = double.NaN;

    /// <summary>True while the hint is on screen.</summary>
    public bool IsShown => !double.IsNaN(_shownAt);

    /// <inheritdoc />
    protected override void OnStarted()
    {
        _done = Host.Platform.Preferences.GetInt(ShownKey, 0) != 0;
        SetShown(false);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_done) return;
        if (!IsShown)
        {
            if (Pause.IsPaused || _loader is not { IsLoading: false, GetCurrentLevelIdx: 0 }) return;
            _shownAt = Clock.UnscaledTime;
            SetShown(true);
            var store = Host.Platform.Preferences;
            store.SetInt(ShownKey, 1);
            store.Save();
            return;
        }
        var moved = _touchPad is { IsHeld: true } || Host.Ui.SteeringAxis != 0f;
        if (!moved && Clock.UnscaledTime - _shownAt < Seconds) return;
        SetShown(false);
        _shownAt = double.NaN;
        _done = true;
    }

    private void SetShown(bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(_hint)) _hint!.SetActive(shown);
    }
}
