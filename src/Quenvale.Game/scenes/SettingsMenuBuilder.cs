using System.Numerics;
using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The game scene's settings menu, on its own canvas above every other screen: a settings control at
/// the top left and, folded under it, the sound, vibration, language, privacy, menu and effects controls,
/// which fan out downwards in a column.
/// </summary>
internal static class SettingsMenuBuilder
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 ButtonSize = new(150f, 48f);
    private static readonly Vector2 RestPoint = new(85f, 44f);
    private const float Spacing = 58f;
    private const float IconRoom = 40f;

    // Fanned out, the options are an icon-wide column at the left edge: wider, it covered the
    // upgrade screen's captions ("LEVEL N", "LEVEL COMPLETE"), which are centred under it.
    private static readonly Vector2 OptionSize = new(48f, 48f);
    private static readonly Vector2 OptionRest = new(10f + 24f, 44f);
    private const float OptionIconShare = 0.75f;
    private static readonly Color Back = Color.FromHex("#37474F").WithAlpha(0.92f);

    public static SettingsMenu Build(Scene scene, UiSettings settings)
    {
        var canvas = UiShapes.Canvas(scene, "SettingsCanvas", 20).SceneObject;
        var root = UiShapes.Fill(canvas, "SettingsMenu");
        var icons = settings.Icons;
        SettingsMenu? menu = null;

        var options = new (string Name, string Icon, Action Click)[]
        {
            ("Sound", icons.SoundOn, () => menu!.SwitchSound()),
            ("Vibration", icons.VibrationOn, () => menu!.SwitchVibration()),
            ("Language", icons.Language, () => menu!.SwitchLanguage()),
            ("Privacy", icons.Privacy, () => menu!.ShowPolicy()),
            ("Menu", icons.Menu, () => menu!.BackToMain()),
            ("Effects", icons.EffectsOn, () => menu!.SwitchEffects()),
        };
        var buttons = new List<Button>();
        var points = new List<Transform>();
        for (var i = 0; i < options.Length; i++)
        {
            var (name, icon, click) = options[i];
            // Folded, every option rests under the settings control, which is drawn over them.
            buttons.Add(IconOption(root, name + "Button", icon, OptionRest, click));
            points.Add(UiShapes.Box(root, name + "Point", TopLeft, OptionSize, OptionRest + new Vector2(0f, Spacing * (i + 1))).Transform);
        }
        var rest = UiShapes.Box(root, "RestPoint", TopLeft, OptionSize, OptionRest);
        Option(root, "SettingsButton", "settings.title", icons.Settings, RestPoint, () => menu!.SwitchSettingsMenu());

        menu = root.AddComponent<SettingsMenu>(m =>
        {
            m._defaultButtonsPosition = rest.Transform;
            m._openTime = settings.MenuOpenTime;
            m._enabledSoundSprite = icons.SoundOn;
            m._disabledSoundSprite = icons.SoundOff;
            m._enabledVibrationSprite = icons.VibrationOn;
            m._disabledVibrationSprite = icons.VibrationOff;
            m._enabledEffectsSprite = icons.EffectsOn;
            m._disabledEffectsSprite = icons.EffectsOff;
            m._effectsButton = buttons[5];
            m._soundButton = buttons[0];
            m._vibrationButton = buttons[1];
            m._buttons = buttons;
            m._pointsForButtons = points;
            m._privacyPolicyUrl = settings.PrivacyPolicyUrl.AbsoluteUri;
        });
        return menu;
    }

    /// <summary>
    /// An option of the column: a plate with its icon; the icon is the control's graphic, so its
    /// picture shows the option's state and takes the press tint.
    /// </summary>
    private static Button IconOption(SceneObject root, string name, string icon, Vector2 position, Action click)
    {
        var obj = UiShapes.Box(root, name, TopLeft, OptionSize, position);
        obj.AddComponent<Image>(i => i.Color = Back);
        var picture = UiShapes.Box(obj, "Picture", new Vector2(0.5f), OptionSize * OptionIconShare).AddComponent<Image>(i =>
        {
            i.SpriteName = icon;
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        var button = obj.AddComponent<Button>(b => b.TargetGraphic = picture);
        button.Clicked += click;
        return button;
    }

    private static Button Option(SceneObject root, string name, string caption, string icon, Vector2 position, Action click)
    {
        var button = UiShapes.Button(root, name, caption, Back, TopLeft, ButtonSize, position, click);
        if (button.TargetGraphic is Image image) image.SpriteName = icon;
        if (button.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.FontSize = 20f;
            // The window draws the option's icon at the button's left end; the caption takes the rest.
            var captionBox = label.SceneObject.GetComponent<Widget>()!;
            captionBox.Size = new Vector2(-IconRoom, 0f);
            captionBox.AnchoredPosition = new Vector2(IconRoom * 0.5f, 0f);
        }
        return EconomyScreens.Localize(button, caption);
    }
}
