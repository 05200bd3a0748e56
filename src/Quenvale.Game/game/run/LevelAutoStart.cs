using Quenvale.Game.Contracts;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Run;

/// <summary>
/// Starting at a chosen level (the window's <c>--level N</c>): once the game scene shows its start
/// screen, makes level N the current level and taps the screen's start control, as a player would,
/// so play begins without a click (screenshots, trying out a level). The saved level is left alone
/// until the level is won.
/// </summary>
public sealed class LevelAutoStart : Component
{
    private int _level;

    /// <summary>Starts level <paramref name="level"/> (1 for the first) when the game scene is loaded on <paramref name="host"/>; main thread.</summary>
    public static void Attach(GameHost host, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex != SceneIndices.Game) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            scene.CreateObject("LevelAutoStart").AddComponent<LevelAutoStart>(a => a._level = level);
        }
        host.Scenes.SceneLoaded += OnLoaded;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (LevelLoader.Instance is not { } loader || UpgradeCanvasManager.Instance is not { IsOpen: true } screen || !Host.Ui.Script.IsIdle) return;
        if (screen._startButton?.GetComponent<Button>() is not { IsActiveAndEnabled: true, Interactable: true } start) return;
        // A level past the end of the list is the loader's to refuse: it warns and starts the first.
        loader.GetCurrentLevelIdx = _level - 1;
        Host.Ui.Script.Tap(start.Widget.ScreenRect.Center);
        Destroy(SceneObject);
    }
}
