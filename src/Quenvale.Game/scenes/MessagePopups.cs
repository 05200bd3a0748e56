/*
 * Builds two message panels, a toast and a pop-up with a close button, on one stretched host
 * object. Both come from MessagePanel, which leaves them hidden; the host is not hidden with them
 * and carries the controller that holds both panels, plus the Toast component that points at the
 * controller.
 */
using System.Numerics;
using Quenvale.Game.Shell;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Scenes;

/// <summary>The message pop-ups of a scene: a toast panel that hides itself and a pop-up panel with an OK control, behind <see cref="Toast"/>.</summary>
internal static class MessagePopups
{
    /// <summary>Builds the pop-ups under <paramref name="canvas"/> and returns their controller.</summary>
    public static ToastUIController Build(SceneObject canvas)
    {
        var host = canvas.CreateChild("Toast");
        host.AddComponent<Widget>().Stretch();
        var toast = MessagePanel(host, "Toast Panel", new Vector2(0.5f, 0.78f), new Vector2(440f, 80f), withClose: false);
        var popup = MessagePanel(host, "Pop-up Panel", new Vector2(0.5f), new Vector2(440f, 260f), withClose: true);
        // Only the pop-up takes part in back navigation; the toast gets neither a close button nor
        // a back entry.
        popup.SceneObject.AddComponent<BackClosable>(b => b.Layer = BackLayers.Message);
        var controller = host.AddComponent<ToastUIController>(c =>
        {
            c.toastUI = toast;
            c.PopUpUI = popup;
        });
        host.AddComponent<Toast>(t => t.ToastUIController = controller);
        return controller;
    }

    private static ToastUI MessagePanel(SceneObject parent, string name, Vector2 anchor, Vector2 size, bool withClose)
    {
        var panel = Box(parent, name, Card, anchor, size);
        // The text area follows the panel size: 440 by 80 gives 400 by 48, and 440 by 260 gives
        // 400 by 156.
        var message = Text(panel, "Message", "", new Vector2(0.5f, 0.4f), new Vector2(size.X - 40f, size.Y * 0.6f), 24f);
        message.WordWrap = true;
        if (withClose) Button(panel, "Close", "OK", new Vector2(0.5f, 1f), new Vector2(160f, 60f), () => panel.SetActive(false), new Vector2(0f, -46f));
        panel.SetActive(false);
        return panel.AddComponent<ToastUI>(t => t._infoMessage = message);
    }
}
