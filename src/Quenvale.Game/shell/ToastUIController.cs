using System.Globalization;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// Shows in-game messages: type 0 in the small toast panel, type 1 in the pop-up panel; any other
/// type is only logged. Nothing here hides the panels again (their own close controls do).
/// </summary>
public sealed class ToastUIController : Component
{
    /// <summary>The small toast panel (type 0).</summary>
    public ToastUI? toastUI;

    /// <summary>The pop-up panel (type 1).</summary>
    public ToastUI? PopUpUI;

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
    }
}
