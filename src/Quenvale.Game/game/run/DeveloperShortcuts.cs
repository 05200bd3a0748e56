using Quenvale.Game.UI;
using Quenvale.Host;

namespace Quenvale.Game.Run;

/// <summary>
/// What a developer's shortcut key does to a run: press the upgrade screen's action that is showing
/// (start, next level or restart), or restart the current level when the screen is closed; a way to
/// play without clicking. The window only maps the key to <see cref="PressScreenAction"/>.
/// </summary>
public static class DeveloperShortcuts
{
    /// <summary>Presses the showing action of the game scene on <paramref name="host"/>; nothing outside the game scene. Main thread.</summary>
    public static void PressScreenAction(GameHost host)
    {
        using var entered = host.Enter();
        var screen = UpgradeCanvasManager.Instance;
        var actions = screen?.SceneObject.GetComponent<UpgradeScreenActions>();
        if (screen is { IsOpen: true } && actions is not null)
        {
            switch (screen.LastReason)
            {
                case OpenReason.Win:
                    actions.OnNextLevelClicked();
                    break;
                case OpenReason.Loose:
                    actions.OnRestartClicked();
                    break;
                default:
                    actions.OnStartClicked();
                    break;
            }
            host.Log.Info($"F5: upgrade screen action for {screen.LastReason}");
        }
        else if (LevelLoader.Instance is { } loader)
        {
            loader.RestartLevel();
            host.Log.Info("F5: restarting the current level");
        }
    }
}
