using Quenvale.Host.Session;

namespace Quenvale.Game.UI;

/// <summary>The advertising controller as the upgrade screen uses it: one interstitial after each finished run.</summary>
public interface IInterstitialAds
{
    /// <summary>Shows an interstitial if one is ready (and the device is online); otherwise does nothing.</summary>
    void ShowInterstitial();
}

/// <summary>
/// Where the upgrade screen finds the live advertising controller. The controller registers itself
/// when it starts and clears the link when it goes; while none is registered the screen shows no
/// advertisement and opens as usual.
/// </summary>
/// <remarks>Kept per host (session state), main thread only.</remarks>
public static class InterstitialAds
{
    /// <summary>The live advertising controller of the current host, or null.</summary>
    public static IInterstitialAds? Instance
    {
        get => HostSession.CurrentOrNull?.Get<LiveInstance<IInterstitialAds>>().Value;
        set => HostSession.Current.Get<LiveInstance<IInterstitialAds>>().Value = value;
    }
}
