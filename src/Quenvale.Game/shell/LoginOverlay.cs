using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// The menu's overlay over everything while the account is not logged in: either "connecting" (a
/// caption and the timed fill bar) or "offline" (what that means, and the retry and play-offline
/// controls). The backend controller chooses which; the controls call the live controller.
/// </summary>
public sealed class LoginOverlay : Component
{
    /// <summary>Shown while a login is on its way: the caption and the bar.</summary>
    public SceneObject? ConnectingPart;

    /// <summary>Shown after a failed login: the offline notice and its two controls.</summary>
    public SceneObject? OfflinePart;

    /// <summary>True while the offline part is the one shown.</summary>
    public bool ShowsOffline => !SceneObject.IsNullOrDestroyed(OfflinePart) && OfflinePart!.ActiveSelf;

    /// <summary>Shows the connecting part.</summary>
    public void ShowConnecting() => Show(offline: false);

    /// <summary>Shows the offline part.</summary>
    public void ShowOffline() => Show(offline: true);

    private void Show(bool offline)
    {
        if (!SceneObject.IsNullOrDestroyed(ConnectingPart)) ConnectingPart!.SetActive(!offline);
        if (!SceneObject.IsNullOrDestroyed(OfflinePart)) OfflinePart!.SetActive(offline);
    }
}
