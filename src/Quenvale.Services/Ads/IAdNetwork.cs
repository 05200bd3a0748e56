using Quenvale.Host.Rendering;

namespace Quenvale.Services.Ads;

/// <summary>The six ad formats an ad network offers.</summary>
public enum AdFormat
{
    /// <summary>A full-screen ad between two screens.</summary>
    Interstitial,
    /// <summary>A full-screen ad that earns a reward when watched to the end.</summary>
    Rewarded,
    /// <summary>A full-screen rewarded ad shown without being asked for.</summary>
    RewardedInterstitial,
    /// <summary>A strip along the bottom edge.</summary>
    Banner,
    /// <summary>A medium rectangle.</summary>
    MRec,
    /// <summary>A full-screen ad while the app opens.</summary>
    AppOpen,
}

/// <summary>What happened to an ad.</summary>
public enum AdEventKind
{
    /// <summary>An ad was loaded and is ready.</summary>
    Loaded,
    /// <summary>A load failed; <see cref="AdEvent.ErrorCode"/> says why.</summary>
    LoadFailed,
    /// <summary>A full-screen ad is on screen.</summary>
    Displayed,
    /// <summary>A full-screen ad could not be shown; <see cref="AdEvent.ErrorCode"/> says why.</summary>
    DisplayFailed,
    /// <summary>The player followed the ad's call to action.</summary>
    Clicked,
    /// <summary>A full-screen ad was closed.</summary>
    Hidden,
    /// <summary>A rewarded ad was watched to the end.</summary>
    RewardReceived,
    /// <summary>The ad earned revenue (each display).</summary>
    RevenuePaid,
}

/// <summary>
/// One ad event of a format and unit; <paramref name="ErrorCode"/> is the error's name for the failures, else empty;
/// <paramref name="Impression"/> is the served ad's token on a reward (the proof the game reports to its backend), else empty.
/// </summary>
public readonly record struct AdEvent(AdFormat Format, string UnitId, AdEventKind Kind, string ErrorCode = "", string Impression = "");

/// <summary>
/// An ad network as the game uses it: a key and an initialisation, per full-screen format a load,
/// a readiness check and a show, banner-like views placed on the screen, and one app-wide stream
/// of events. Every event is raised on the main thread; nothing blocks.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once <see cref="Initialize"/> has finished.</summary>
    bool IsInitialized { get; }

    /// <summary>True while the network can be reached (the last request got an answer, or none was made yet).</summary>
    bool IsReachable { get; }

    /// <summary>Raised once when initialisation finishes (on the main thread, never inside <see cref="Initialize"/>).</summary>
    event Action? Initialized;

    /// <summary>Every ad event, of every format.</summary>
    event Action<AdEvent>? Events;

    /// <summary>Sets the app's key at the network; loads sent without one fail.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network; a second call does nothing.</summary>
    void Initialize();

    /// <summary>Loads an ad of a full-screen format for a unit; the outcome is a Loaded or LoadFailed event.</summary>
    void Load(AdFormat format, string? unitId);

    /// <summary>True when an ad of the format is loaded for the unit and not yet shown.</summary>
    bool IsReady(AdFormat format, string? unitId);

    /// <summary>Shows the loaded ad (Displayed, later Hidden), or raises DisplayFailed when none is ready.</summary>
    void Show(AdFormat format, string? unitId);

    /// <summary>Creates the view of a banner or MREC along the bottom edge (hidden) and loads its ad.</summary>
    void CreateView(AdFormat format, string? unitId);

    /// <summary>Shows a created view.</summary>
    void ShowView(AdFormat format, string? unitId);

    /// <summary>Hides a created view.</summary>
    void HideView(AdFormat format, string? unitId);

    /// <summary>The colour behind a view's creative.</summary>
    void SetViewBackground(AdFormat format, string? unitId, Color color);
}
