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
/// <remarks>Process-wide state, main thread only.</remarks>
public static class InterstitialAds
{
    /// <summary>The live advertising controller, or null.</summary>
    public static IInterstitialAds? Instance { get; set; }

    /// <summary>No controller (a fresh process state for tests and simulations).</summary>
    internal static void Reset() => Instance = null;
}
