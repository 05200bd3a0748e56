using Quenvale.Game.Account.Backend;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Account.Wallet;

/// <summary>
/// A follow link: opens <see cref="url"/> in the browser and, for a rewarding link, pays its one-time
/// reward of 10 sats at the first focus change after the visit (normally the game losing focus to the
/// browser). The device remembers the payment under the link itself and shows the check mark; the
/// backend pays each link at most once per player, whatever the device says.
/// </summary>
public sealed class OpenUrl : Component
{
    /// <summary>The follow reward in sats.</summary>
    public const int RewardSats = 10;

    /// <summary>The link; also the preference key of its reward flag.</summary>
    public string url = "";

    /// <summary>The link pays the follow reward.</summary>
    public bool isRewarding;

    /// <summary>Check mark shown once the reward was paid (optional).</summary>
    public SceneObject? checkImage;

    /// <summary>Set by a visit of a rewarding link; never cleared.</summary>
    public bool isVisiting;

    /// <summary>The backend controller found when the link was created.</summary>
    public PlayfabGameController? playfabGameController;

    /// <summary>The link control: opens the link (marking the visit of a rewarding one).</summary>
    public void VisitUrl()
    {
        if (isRewarding) isVisiting = true;
        Host.Platform.UrlOpener.Open(url);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        playfabGameController = PlayfabGameController.Instance;
        SetCheck(Host.Platform.Preferences.GetInt(url) != 0);
    }

    /// <inheritdoc />
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!isVisiting) return;
        var preferences = Host.Platform.Preferences;
        if (preferences.GetInt(url) != 0)
        {
            SetCheck(true);
            Log.Info("Share Reward: Already Granted");
            return;
        }
        SetCheck(false);
        (playfabGameController is { IsDestroyed: false } found ? found : PlayfabGameController.Instance)?.UpdateBalance("BTC", RewardSats, "Follow", url);
        preferences.SetInt(url, 1);
        Log.Info("Share Reward: Granted");
    }

    private void SetCheck(bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(checkImage)) checkImage!.SetActive(shown);
    }
}
