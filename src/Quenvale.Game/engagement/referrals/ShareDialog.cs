using Quenvale.Game.Shell;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Engagement.Referrals;

/// <summary>
/// The desktop's share sheet: a dialog that copies the text and link, writes them into an e-mail
/// (a <c>mailto:</c> link), passes them to a messaging service's web share address, and shows the
/// link as a QR code for a phone. Everything leaves through the host's URL opener.
/// </summary>
public sealed class ShareDialog : Component
{
    /// <summary>The dialog's settings (the messaging services).</summary>
    public SharingSettings Settings { get; set; } = new();

    /// <summary>Shows the text being shared.</summary>
    public Label? preview;

    /// <summary>The link as a QR code.</summary>
    public ModuleGrid? qrCode;

    /// <summary>The text being shared.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The link being shared (may be empty).</summary>
    public string Url { get; private set; } = "";

    /// <summary>Opens the dialog with a text and a link.</summary>
    public void Show(string text, string url)
    {
        Text = text ?? "";
        Url = url ?? "";
        if (!SceneObject.IsNullOrDestroyed(preview)) preview!.Text = Text;
        if (!SceneObject.IsNullOrDestroyed(qrCode))
        {
            qrCode!.SceneObject.SetActive(Url.Length > 0);
            if (Url.Length > 0) QrCodes.Show(qrCode, Url);
        }
        SceneObject.SetActive(true);
    }

    /// <summary>The text and link together, as copied and mailed.</summary>
    public string Message => Url.Length == 0 ? Text : Text + "\n\n" + Url;

    /// <summary>The copy control.</summary>
    public void Copy() => Host.Platform.Clipboard.SetText(Message);

    /// <summary>The e-mail control: a new message with the text and link in its body.</summary>
    public void Email() =>
        Host.Platform.UrlOpener.Open("mailto:?subject=" + Uri.EscapeDataString(Settings.ProductName) + "&body=" + Uri.EscapeDataString(Message));

    /// <summary>A messaging service's control (its place in <see cref="SharingSettings.Services"/>).</summary>
    public void ShareWith(int service)
    {
        if (service < 0 || service >= Settings.Services.Count) return;
        Host.Platform.UrlOpener.Open(Settings.Services[service].AddressFor(Text, Url));
    }

    /// <summary>The close control.</summary>
    public void Close() => SceneObject.SetActive(false);
}
