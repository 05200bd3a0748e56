using Quenvale.Game.Contracts;
using Quenvale.Game.Localisation;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// The game scene's small settings menu: fans its option buttons out and folds them in, mutes all
/// sound, switches vibration off, cycles the interface language, opens the privacy policy and goes
/// back to the main menu. Sound, vibration and language are kept across launches (<see cref="SavedSettings"/>).
/// Fanning the options out pauses a run in progress (<see cref="Run.PauseMenu"/>); the back control folds them in.
/// </summary>
/// <remarks>
/// <para>The operations are bound to the menu's buttons.</para>
/// <para>The button moves run on wall-clock time, so the menu works over a paused game; a move
/// started while another is under way replaces it.</para>
/// <para>Sound, vibration and language outlive the scene (master volume, vibration switch, interface
/// language), so the menu takes its state and icons from them when it is created: after the player
/// muted the game or switched to Russian and came back to the game scene, the icons tell the truth
/// and one tap still switches. A launch starts with the choices saved by the last one.</para>
/// <para>The privacy control also shows the policy's address in a toast, so a player without a browser can still reach it.</para>
/// <para>Muting acts on the host's master volume, so it silences the menus too until switched back.</para>
/// </remarks>
public sealed class SettingsMenu : Component
{
    /// <summary>The interface languages, in the order the language control cycles through them.</summary>
    public enum LanguageType
    {
        /// <summary>English.</summary>
        English = 0,

        /// <summary>Russian.</summary>
        Russian = 1,
    }

    /// <summary>Opacity of the sound or vibration control's image while the setting is off.</summary>
    public const float OffAlpha = 0.4f;

    private static readonly int LanguageCount = Enum.GetValues<LanguageType>().Length;

    internal Transform? _defaultButtonsPosition;
    internal float _openTime = 1f;
    internal string? _enabledVibrationSprite;
    internal string? _enabledSoundSprite;
    internal string? _disabledSoundSprite;
    internal string? _disabledVibrationSprite;
    internal Button? _soundButton;
    internal Button? _vibrationButton;
    internal Button? _effectsButton;
    internal string? _enabledEffectsSprite;
    internal string? _disabledEffectsSprite;
    internal List<Button> _buttons = new();
    internal List<Transform> _pointsForButtons = new();
    internal bool _isOpen;
    internal bool _volumeEnable = true;
    internal LanguageType _currentLanguage = LanguageType.English;
    internal string _privacyPolicyUrl = "";
    internal Shell.ToastUIController? _toast;
    internal Shell.BackClosable? _backClosable;
    internal Run.PauseMenu? _pauseMenu;

    /// <summary>True while the option buttons are fanned out.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>Whether sound is on.</summary>
    public bool VolumeEnabled => _volumeEnable;

    /// <summary>The language the menu last selected.</summary>
    public LanguageType CurrentLanguage => _currentLanguage;

    /// <summary>Fans the option buttons out to their points, or folds them back onto the resting point, each move taking the open time.</summary>
    public void SwitchSettingsMenu()
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            var target = _isOpen ? _defaultButtonsPosition : (i < _pointsForButtons.Count ? _pointsForButtons[i] : null);
            var moving = _buttons[i].Transform;
            Host.Tweens.Kill(moving);
            ScreenMotion.MoveTo(Host.Tweens, moving, target, _openTime).SetWallClock();
        }
        _isOpen = !_isOpen;
        // Only the fanned-out options count as an open panel for the back control.
        if (_backClosable is not null) _backClosable.Enabled = _isOpen;
        if (_isOpen) _pauseMenu?.PauseRun();
    }

    /// <summary>Loads the main menu (build index 1).</summary>
    public void BackToMain()
    {
        // The menu must not inherit a frozen clock or held sounds from a paused run.
        _pauseMenu?.Resume();
        Host.Scenes.LoadScene(SceneIndices.Menu);
    }

    /// <summary>Sound off (master volume 0) or back on (volume 1), with the matching icon.</summary>
    public void SwitchSound()
    {
        _volumeEnable = !_volumeEnable;
        if (!_volumeEnable)
        {
            Host.Audio.MasterVolume = 0f;
            ShowState(_soundButton, _disabledSoundSprite, false);
        }
        else
        {
            Host.Audio.MasterVolume = 1f;
            ShowState(_soundButton, _enabledSoundSprite, true);
        }
        SavedSettings.SaveSound(Host.Platform.Preferences, _volumeEnable);
    }

    /// <summary>Vibration off or back on, with the matching icon.</summary>
    public void SwitchVibration()
    {
        var wasOn = VibrationManager.IsHapticEnabled;
        ShowState(_vibrationButton, wasOn ? _disabledVibrationSprite : _enabledVibrationSprite, !wasOn);
        VibrationManager.IsHapticEnabled = !wasOn;
        SavedSettings.SaveVibration(Host.Platform.Preferences, !wasOn);
    }

    /// <summary>The visual effects off or back on (<see cref="VisualEffects"/>), with the matching icon.</summary>
    public void SwitchEffects()
    {
        var on = !VisualEffects.Enabled;
        VisualEffects.Enabled = on;
        ShowState(_effectsButton, on ? _enabledEffectsSprite : _disabledEffectsSprite, on);
        SavedSettings.SaveEffects(Host.Platform.Preferences, on);
    }

    /// <summary>Moves on to the next language (after the last, back to English) and makes it current if the game has it.</summary>
    public void SwitchLanguage()
    {
        var next = (int)_currentLanguage + 1;
        if (next >= LanguageCount) next = (int)LanguageType.English;
        _currentLanguage = (LanguageType)next;
        // A language without a table is skipped silently; the menu's own choice still moves on.
        if (Translations.SetLanguage(LanguageName(_currentLanguage))) SavedSettings.SaveLanguage(Host.Platform.Preferences, Translations.CurrentLanguage);
    }

    /// <summary>Opens the privacy-policy page in the system browser.</summary>
    public void ShowPolicy()
    {
        if (_privacyPolicyUrl.Length == 0)
        {
            Log.Warning("SettingsMenu: no privacy-policy address is set.");
            return;
        }
        Host.Platform.UrlOpener.Open(_privacyPolicyUrl);
        if (!SceneObject.IsNullOrDestroyed(_toast)) _toast!.ShowPopup(Translations.Get("settings.privacy_at") + " " + _privacyPolicyUrl, 0);
    }

    /// <summary>The name the localisation knows a language by.</summary>
    public static string LanguageName(LanguageType language) => language switch
    {
        LanguageType.English => "English",
        LanguageType.Russian => "Russian",
        _ => throw new ArgumentOutOfRangeException(nameof(language), language, null),
    };

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _volumeEnable = Host.Audio.MasterVolume > 0f;
        ShowState(_soundButton, _volumeEnable ? _enabledSoundSprite : _disabledSoundSprite, _volumeEnable);
        ShowState(_vibrationButton, VibrationManager.IsHapticEnabled ? _enabledVibrationSprite : _disabledVibrationSprite, VibrationManager.IsHapticEnabled);
        if (_effectsButton is not null) ShowState(_effectsButton, VisualEffects.Enabled ? _enabledEffectsSprite : _disabledEffectsSprite, VisualEffects.Enabled);
        foreach (var language in Enum.GetValues<LanguageType>())
        {
            if (LanguageName(language) == Translations.CurrentLanguage) _currentLanguage = language;
        }
    }

    /// <summary>Shows a state's icon on a button's image and dims the image while the setting is off, so the state reads even where icons are drawn as plain shapes.</summary>
    private static void ShowState(Button? button, string? sprite, bool on)
    {
        var image = button?.TargetGraphic as Image ?? button?.GetComponent<Image>();
        if (image is null) return;
        image.SpriteName = sprite;
        image.Color = image.Color.WithAlpha(on ? 1f : OffAlpha);
    }
}
