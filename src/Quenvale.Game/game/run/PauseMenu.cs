using Quenvale.Game.UI;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// The player's pause: freezes the game (time scale 0, sounds held) and shows the pause panel with
/// its resume, settings and menu controls. Resuming gives back the time scale the game had before.
/// </summary>
/// <remarks>
/// <para>The back control with nothing open, opening the settings menu and the window losing the
/// focus pause; focus loss pauses only while a level is being played (not over the upgrade screen,
/// which holds the game already), so switching away from the upgrade screen does not bury it under a panel.</para>
/// <para>The component sits on the pause canvas (it must hear focus changes while the panel is hidden); the panel's placement is simple on purpose: a centred card over a dimmed screen.</para>
/// </remarks>
public sealed class PauseMenu : Component
{
    internal SceneObject? _panel;
    internal SettingsMenu? _settings;
    internal UpgradeCanvasManager? _upgradeScreen;
    private float _timeScaleBefore = 1f;

    /// <summary>True while the player's pause holds the game.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while a level is being played (the upgrade screen is not up).</summary>
    public bool IsRunInPlay => _upgradeScreen is { IsOpen: false };

    /// <summary>Freezes the game and shows the panel; a second call while paused changes nothing.</summary>
    public void PauseRun()
    {
        if (IsPaused) return;
        IsPaused = true;
        _timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        Host.Audio.Paused = true;
        SetPanelShown(true);
    }

    /// <summary>Hides the panel, folds the settings in and gives the game back its time scale and sounds.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        SetPanelShown(false);
        if (_settings is { IsOpen: true }) _settings.SwitchSettingsMenu();
        Clock.TimeScale = _timeScaleBefore;
        Host.Audio.Paused = false;
    }

    /// <summary>The panel's settings control: fans the settings menu out over the panel.</summary>
    public void OpenSettings()
    {
        if (_settings is { IsOpen: false }) _settings.SwitchSettingsMenu();
    }

    /// <summary>The panel's menu control: resumes and goes back to the main menu.</summary>
    public void ToMenu()
    {
        if (_settings is not null) _settings.BackToMain();
        else Resume();
    }

    /// <inheritdoc />
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus && IsRunInPlay) PauseRun();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // Leaving the scene while paused must not leave the next scene frozen or silent.
        Resume();
    }

    private void SetPanelShown(bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(_panel)) _panel!.SetActive(shown);
    }
}
