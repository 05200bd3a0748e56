using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Shell;

/// <summary>One message panel of the pop-up controller: a panel object with a message label.</summary>
public sealed class ToastUI : Component
{
    /// <summary>The label that shows the message.</summary>
    public Label? _infoMessage;

    /// <summary>Sets the message label's text (write-only: the panel never reads its message back).</summary>
    public string infoMessage
    {
        set
        {
            if (!SceneObject.IsNullOrDestroyed(_infoMessage)) _infoMessage!.Text = value;
        }
    }
}
