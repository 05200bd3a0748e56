using System.Text.RegularExpressions;
using System.Web;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Shell;

/// <summary>
/// Acts on the game's own links (<c>quenvale://…</c>) in the menu: the link the game was started with
/// and links handed over while it runs. An invitation <c>quenvale://refer?code=…</c> opens the
/// referral panel with the code filled in (the player still presses redeem). Other links of the
/// game's scheme are logged and ignored; links of other schemes (browser returns) belong to others.
/// </summary>
/// <remarks>A link is acted on once: the launch link is cleared when taken, so a later menu does not open the panel again.</remarks>
public sealed partial class GameLinkRouter : Component
{
    /// <summary>The game's link scheme.</summary>
    public string LinkScheme = "quenvale";

    /// <summary>The referral panel an invitation opens.</summary>
    public SceneObject? ReferralPanel;

    /// <summary>The referral code input an invitation fills.</summary>
    public InputField? ReferralCodeInput;

    /// <summary>Acts on <paramref name="link"/> when it is one of the game's; true when it was (known or not).</summary>
    public bool Handle(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, LinkScheme, StringComparison.OrdinalIgnoreCase)) return false;
        if (uri.Host == "refer" && uri.AbsolutePath is "" or "/"
            && HttpUtility.ParseQueryString(uri.Query).GetValues("code") is [var code] && ReferralCode().IsMatch(code))
        {
            if (!SceneObject.IsNullOrDestroyed(ReferralCodeInput)) ReferralCodeInput!.Text = code;
            if (!SceneObject.IsNullOrDestroyed(ReferralPanel)) ReferralPanel!.SetActive(true);
            Log.Info("Opened the referral panel from an invitation link.");
            return true;
        }
        // The link may carry anything; only its kind is logged.
        Log.Warning($"Ignoring a {LinkScheme} link the game does not know ({uri.Host}).");
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Platform.DeepLinks.Activated += OnLink;

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (SceneObject.Host is { } host) host.Platform.DeepLinks.Activated -= OnLink;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        var links = Host.Platform.DeepLinks;
        if (links.LaunchUrl.Length > 0 && Handle(links.LaunchUrl)) links.LaunchUrl = "";
    }

    private void OnLink(string link)
    {
        if (Handle(link)) Host.Platform.DeepLinks.LaunchUrl = "";
    }

    [GeneratedRegex("^[A-Za-z0-9]{1,64}$")]
    private static partial Regex ReferralCode();
}
