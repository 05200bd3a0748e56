using Quenvale.Game.Run;
using Quenvale.Game.UI;
using Quenvale.Host;
using Raylib_cs;

namespace Quenvale.Desktop.Input;

/// <summary>
/// Developer shortcuts. F5 presses the upgrade screen's action that is showing (start, next level
/// or restart), or restarts the current level when the screen is closed: a way to play until the
/// upgrade screen has controls of its own to click.
/// </summary>
internal sealed class DeveloperKeys
{
    private readonly GameHost _host;
    private readonly List<UpgradeScreenActions> _found = new();

    public DeveloperKeys(GameHost host) => _host = host;

    /// <summary>Handles this frame's developer keys.</summary>
    public void Poll()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F5)) return;
        _found.Clear();
        _host.Scenes.FindComponents(_found);
        var screen = UpgradeCanvasManager.Instance;
        if (_found.Count > 0 && screen is { IsOpen: true })
        {
            var actions = _found[0];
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
            _host.Log.Info($"F5: upgrade screen action for {screen.LastReason}");
        }
        else if (LevelLoader.Instance is { } loader)
        {
            loader.RestartLevel();
            _host.Log.Info("F5: restarting the current level");
        }
    }
}
