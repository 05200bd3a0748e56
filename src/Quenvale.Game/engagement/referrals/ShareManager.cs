using Quenvale.Game.Account.Backend;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Engagement.Referrals;

/// <summary>
/// Shares the invitation with the player's referral code, or a plain greeting with the store link.
/// On the desktop the share sheet is the <see cref="ShareDialog"/>; an invitation carries the game
/// link that opens the game with the code filled in.
/// </summary>
public sealed class ShareManager : Component
{
    /// <summary>The dialog that stands in for the phone's share sheet.</summary>
    public ShareDialog? dialog;

    /// <summary>Product name, store listing and link scheme.</summary>
    public SharingSettings Settings { get; set; } = new();

    /// <summary>Copies the code and shares the invitation text (and, once the code is known, the invitation link).</summary>
    public void ShareCode()
    {
        var code = PlayfabGameController.Instance?.ReferralCode?.referralCode ?? "";
        Host.Platform.Clipboard.SetText(code);
        var text = "Install " + Settings.ProductName + " now and earn 50 sats! Use my referral code on sign up and claim reward." + "\n"
            + "Referral code: " + code + "\n"
            + "Available now on Android: " + Settings.StoreListing + " " + "\n"
            + "Coming Soon on iOS";
        Open(text, Settings.InvitationLink(code));
    }

    /// <summary>Shares a plain greeting with the store listing.</summary>
    public void ShareBtn() => ShareTextAndURL("Hello, This is " + Settings.ProductName, Settings.StoreListing);

    /// <summary>Shares a text.</summary>
    public void ShareTextAndURL(string text)
    {
        Log.Info(text ?? "");
        Open(text ?? "", "");
    }

    /// <summary>Shares a text and an address.</summary>
    public void ShareTextAndURL(string text, string url)
    {
        Log.Info(text + " " + url);
        Open(text ?? "", url ?? "");
    }

    private void Open(string text, string url)
    {
        if (!SceneObject.IsNullOrDestroyed(dialog)) dialog!.Show(text, url);
    }
}
