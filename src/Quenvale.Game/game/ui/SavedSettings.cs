using Quenvale.Game.Localisation;
using Quenvale.Host;
using Quenvale.Host.Storage;

namespace Quenvale.Game.UI;

/// <summary>
/// The player's sound, vibration and language choices, kept in the preference store so a new launch
/// starts with them (a desktop player expects a muted game to stay muted). The settings menu writes
/// each change at once; the scene registration applies them before the first scene.
/// </summary>
public static class SavedSettings
{
    /// <summary>1 while sound is on, 0 when muted.</summary>
    public const string SoundKey = "Settings.SoundOn";

    /// <summary>1 while vibration is on, 0 when off.</summary>
    public const string VibrationKey = "Settings.VibrationOn";

    /// <summary>1 while the visual effects play, 0 when switched off.</summary>
    public const string EffectsKey = "Settings.EffectsOn";

    /// <summary>The interface language's name ("English", "Russian").</summary>
    public const string LanguageKey = "Settings.Language";

    /// <summary>Applies the stored choices to the host's volume, the vibration switch and the interface language; missing keys keep the defaults.</summary>
    public static void Apply(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var store = host.Platform.Preferences;
        if (store.HasKey(SoundKey)) host.Audio.MasterVolume = store.GetInt(SoundKey, 1) != 0 ? 1f : 0f;
        if (store.HasKey(VibrationKey)) VibrationManager.IsHapticEnabled = store.GetInt(VibrationKey, 1) != 0;
        if (store.HasKey(EffectsKey)) VisualEffects.Enabled = store.GetInt(EffectsKey, 1) != 0;
        var language = store.GetString(LanguageKey);
        if (language.Length > 0 && !Translations.SetLanguage(language))
            host.Log.Warning($"The saved language \"{language}\" has no string table; keeping {Translations.CurrentLanguage}.");
    }

    /// <summary>Stores whether sound is on.</summary>
    public static void SaveSound(IPreferenceStore store, bool on) => Save(store, s => s.SetInt(SoundKey, on ? 1 : 0));

    /// <summary>Stores whether vibration is on.</summary>
    public static void SaveVibration(IPreferenceStore store, bool on) => Save(store, s => s.SetInt(VibrationKey, on ? 1 : 0));

    /// <summary>Stores whether the visual effects play.</summary>
    public static void SaveEffects(IPreferenceStore store, bool on) => Save(store, s => s.SetInt(EffectsKey, on ? 1 : 0));

    /// <summary>Stores the interface language.</summary>
    public static void SaveLanguage(IPreferenceStore store, string language) => Save(store, s => s.SetString(LanguageKey, language));

    private static void Save(IPreferenceStore store, Action<IPreferenceStore> write)
    {
        ArgumentNullException.ThrowIfNull(store);
        write(store);
        // A setting is saved at once, so a crash or a killed process does not lose it.
        store.Save();
    }
}
