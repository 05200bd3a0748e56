using System.Collections;
using System.Globalization;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// Shows in-game messages: type 0 in the small toast panel, which hides itself again
/// <see cref="ToastSeconds"/> seconds later; type 1 in the pop-up panel, which stays until its OK
/// control hides it. Any other type is only logged.
/// </summary>
/// <remarks>A toast shown again while the previous one is still up stays its full time from the new message.</remarks>
public sealed class ToastUIController : Component
{
    /// <summary>Wall-clock seconds a toast stays on screen.</summary>
    public float ToastSeconds = 3f;

    /// <summary>The small toast panel (type 0).</summary>
    public ToastUI? toastUI;

    /// <summary>The pop-up panel (type 1).</summary>
    public ToastUI? PopUpUI;

    private int _toastShown;

    /// <summary>Logs the message with its type and shows it in the panel of that type.</summary>
    public void ShowPopup(string message, int type)
    {
        Log.Info(message + ": " + type.ToString(CultureInfo.InvariantCulture));
        var panel = type switch
        {
            0 => toastUI,
            1 => PopUpUI,
            _ => null,
        };
        if (SceneObject.IsNullOrDestroyed(panel)) return;
        panel!.SceneObject.SetActive(true);
        panel.infoMessage = message;
        if (type == 0) StartRoutine(HideToastLater(++_toastShown));
    }

    private IEnumerator HideToastLater(int shown)
    {
        yield return Wait.Realtime(ToastSeconds);
        if (shown == _toastShown && !SceneObject.IsNullOrDestroyed(toastUI)) toastUI!.SceneObject.SetActive(false);
    }
}
