using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Desktop;

/// <summary>
/// The window's <c>--level N</c>: once the game scene shows its start screen, makes level N the
/// current level and taps the start control, as a player would, so play begins without a click
/// (screenshots, trying out a level). The saved level is left alone until the level is won.
/// </summary>
internal sealed class LevelAutoStart : Component
{
    private int _level;
    private readonly List<Button> _buttons = new();

    /// <summary>Starts level <paramref name="level"/> (1 for the first) when the game scene is loaded on <paramref name="host"/>; main thread.</summary>
    public static void Attach(GameHost host, int level)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex != QuenvaleScenes.Game) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            scene.CreateObject("LevelAutoStart").AddComponent<LevelAutoStart>(a => a._level = level);
        }
        host.Scenes.SceneLoaded += OnLoaded;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (LevelLoader.Instance is not { } loader || UpgradeCanvasManager.Instance is not { IsOpen: true } || !Host.Ui.Script.IsIdle) return;
        _buttons.Clear();
        Host.Scenes.FindComponents(_buttons);
        foreach (var button in _buttons)
        {
            if (button.SceneObject.Name != "StartButton" || !button.IsActiveAndEnabled || !button.Interactable) continue;
            loader.GetCurrentLevelIdx = _level - 1;
            Host.Ui.Script.Tap(button.Widget.ScreenRect.Center);
            Destroy(SceneObject);
            return;
        }
    }
}
