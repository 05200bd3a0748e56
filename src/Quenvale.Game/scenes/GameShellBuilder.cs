/*
 * Builds the overlays around a run: the pause panel, message pop-ups, back navigation and aiming
 * hint. Build creates the pause menu first, because its methods become the click handlers of the
 * buttons and the handler for a back press with nothing open, and then the pop-ups. Only then can
 * it hand both to the settings menu, which the caller must already have created, as it must the
 * upgrade screen, touch pad and loader. Canvas orders decide the stacking: 5 for the hint, 17 for
 * the pause panel, 30 for messages.
 */
using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.Shell;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The game scene's shell: the pause panel (between the upgrade screen and the settings menu), the
/// message pop-ups on top, the back control and the one-time aiming hint over the play surface.
/// </summary>
internal static class GameShellBuilder
{
    public static void Build(Scene scene, SettingsMenu settings, UpgradeCanvasManager upgradeScreen, TouchPad touchPad, LevelLoader loader)
    {
        var pauseCanvas = UiShapes.Canvas(scene, "PauseCanvas", 17).SceneObject;
        var panel = FullPanel(pauseCanvas, "Pause Panel", Backdrop);
        var card = Box(panel, "Card", Card, new Vector2(0.5f), new Vector2(380f, 380f));
        EconomyScreens.Localize(Text(card, "Title", "PAUSED", new Vector2(0.5f, 0f), new Vector2(340f, 60f), 34f, TextAlignment.Center, Accent, new Vector2(0f, 50f)), "pause.title");
        // The component sits on the canvas object, not on the panel, so hiding the panel does not
        // deactivate it.
        var pause = pauseCanvas.AddComponent<PauseMenu>(p =>
        {
            p._panel = panel;
            p._settings = settings;
            p._upgradeScreen = upgradeScreen;
        });
        var controls = new (string Name, string Caption, string Key, Action Click)[]
        {
            ("ResumeButton", "RESUME", "pause.resume", pause.Resume),
            ("PauseSettingsButton", "SETTINGS", "settings.title", pause.OpenSettings),
            ("PauseMenuButton", "MENU", "settings.menu", pause.ToMenu),
        };
        for (var i = 0; i < controls.Length; i++)
        {
            var (name, caption, key, click) = controls[i];
            // Rows start at offset 140 and step by 84, giving 140, 224 and 308; a button height of
            // 66 leaves gaps of 18.
            EconomyScreens.Localize(Button(card, name, caption, new Vector2(0.5f, 0f), new Vector2(260f, 66f), click, new Vector2(0f, 140f + i * 84f)), key);
        }
        panel.AddComponent<BackClosable>(b =>
        {
            b.Layer = BackLayers.Pause;
            b.Close = pause.Resume;
        });
        panel.SetActive(false);

        var messages = UiShapes.Canvas(scene, "MessageCanvas", 30).SceneObject;
        var toast = MessagePopups.Build(messages);

        settings._pauseMenu = pause;
        settings._toast = toast;
        settings._backClosable = settings.SceneObject.AddComponent<BackClosable>(b =>
        {
            b.Layer = BackLayers.Settings;
            // The check keeps a back press from switching a folded menu, so this acts only on an
            // open one.
            b.Close = () =>
            {
                if (settings.IsOpen) settings.SwitchSettingsMenu();
            };
        });
        // Folded, the settings menu is no open panel.
        settings._backClosable.Enabled = settings.IsOpen;

        var shell = scene.CreateObject("Shell");
        // With no panel to close, the back control pauses the run instead.
        shell.AddComponent<BackNavigator>().NothingOpen += pause.PauseRun;

        var hintCanvas = UiShapes.Canvas(scene, "HintCanvas", 5).SceneObject;
        var hint = Box(hintCanvas, "Aim Hint", Backdrop, new Vector2(0.5f, 0.62f), new Vector2(320f, 64f));
        // The hint must not swallow the drag it asks for.
        hint.GetComponent<Panel>()!.RaycastTarget = false;
        var hintText = EconomyScreens.Localize(Text(hint, "Text", "drag to aim", new Vector2(0.5f), new Vector2(300f, 60f), 30f, TextAlignment.Center, Ink), "hint.aim");
        hintText.RaycastTarget = false;
        hintCanvas.AddComponent<AimHint>(a =>
        {
            a._hint = hint;
            a._touchPad = touchPad;
            a._loader = loader;
        });
    }
}
