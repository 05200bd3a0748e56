using Quenvale.Game.UI;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// What the upgrade screen's three action controls do: each closes the screen and continues. The
/// start control announces the start and loads the current level; the next-level control saves
/// and loads the next level; the restart control loads the same level again.
/// </summary>
/// <remarks>
/// A control counts only while the screen is open: after the first tap the screen closes at once but
/// stays on screen (and clickable) until it hides, and a second tap in that time must not load the level again.
/// </remarks>
public sealed class UpgradeScreenActions : Component
{
    internal UpgradeCanvasManager? _screen;
    internal StartWindow? _startWindow;
    internal LevelLoader? _levelLoader;

    /// <summary>The start control (shown when the game starts).</summary>
    public void OnStartClicked()
    {
        if (IsClosing) return;
        _startWindow?.CloseOnClick();
        Loader?.RestartLevel();
        _screen?.Close();
    }

    /// <summary>The next-level control (shown after a win).</summary>
    public void OnNextLevelClicked()
    {
        if (IsClosing) return;
        Loader?.LoadNextLevel();
        _screen?.Close();
    }

    /// <summary>The restart control (shown after a loss).</summary>
    public void OnRestartClicked()
    {
        if (IsClosing) return;
        Loader?.RestartLevel();
        _screen?.Close();
    }

    private LevelLoader? Loader => _levelLoader ?? LevelLoader.Instance;

    /// <summary>True after a control closed the screen, until it opens again.</summary>
    private bool IsClosing => _screen is { IsOpen: false };
}
