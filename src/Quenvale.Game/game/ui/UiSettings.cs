using Quenvale.Game.Content;

namespace Quenvale.Game.UI;

/// <summary>Settings of the game scene's screens, read from content/ui/settings.json.</summary>
/// <param name="PrivacyPolicyUrl">The page the settings menu's privacy control opens (a deployment setting).</param>
/// <param name="MenuOpenTime">Seconds each option button takes to fan out or fold in.</param>
/// <param name="Icons">Sprite names of the settings buttons' states and of the money icon.</param>
public sealed record UiSettings(Uri PrivacyPolicyUrl, float MenuOpenTime, UiIcons Icons)
{
    private static readonly string[] Top = ["privacyPolicyUrl", "menuOpenTime", "icons"];
    private static readonly string[] IconFields = ["soundOn", "soundOff", "vibrationOn", "vibrationOff", "effectsOn", "effectsOff", "settings", "language", "privacy", "menu", "money"];

    /// <summary>Reads <paramref name="contentDirectory"/>/ui/settings.json.</summary>
    /// <exception cref="DataFileException">The file is missing or a value is wrong.</exception>
    public static UiSettings Load(string contentDirectory) => Read(DataFile.Load(Path.Combine(contentDirectory, "ui", "settings.json")));

    /// <summary>Reads the settings from a parsed file.</summary>
    /// <exception cref="DataFileException">A value is missing or wrong.</exception>
    public static UiSettings Read(DataFile file)
    {
        var root = file.Root;
        file.NoUnknown(root, "", Top);
        var icons = file.Object(root, "icons", "", IconFields);
        string Icon(string name) => file.Text(icons, name, "icons");
        return new UiSettings(
            file.WebAddress(root, "privacyPolicyUrl", ""),
            file.NumberAbove(root, "menuOpenTime", "", 0f),
            new UiIcons(Icon("soundOn"), Icon("soundOff"), Icon("vibrationOn"), Icon("vibrationOff"), Icon("effectsOn"), Icon("effectsOff"),
                Icon("settings"), Icon("language"), Icon("privacy"), Icon("menu"), Icon("money")));
    }
}

/// <summary>Sprite names of the screens' icons.</summary>
public sealed record UiIcons(
    string SoundOn,
    string SoundOff,
    string VibrationOn,
    string VibrationOff,
    string EffectsOn,
    string EffectsOff,
    string Settings,
    string Language,
    string Privacy,
    string Menu,
    string Money);
