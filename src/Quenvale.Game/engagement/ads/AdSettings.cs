namespace Quenvale.Game.Engagement.Ads;

/// <summary>
/// The app's key and ad units at the ad network: deployment settings, filled by the composition
/// root. The defaults are the development units the embedded house-ad service serves; the
/// rewarded-interstitial and MREC formats have no unit configured.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The app's key at the ad network.</summary>
    public string SdkKey { get; init; } = "quenvale-house-ads-development-key-0000000000000000000000000000000000000000000000";

    /// <summary>The interstitial unit.</summary>
    public string? InterstitialAdUnitId { get; init; } = "1a2b3c4d5e6f7001";

    /// <summary>The rewarded unit (the fortune wheel uses the same).</summary>
    public string? RewardedAdUnitId { get; init; } = "1a2b3c4d5e6f7002";

    /// <summary>The rewarded-interstitial unit; none is configured.</summary>
    public string? RewardedInterstitialAdUnitId { get; init; }

    /// <summary>The banner unit.</summary>
    public string? BannerAdUnitId { get; init; } = "1a2b3c4d5e6f7003";

    /// <summary>The MREC unit; none is configured.</summary>
    public string? MRecAdUnitId { get; init; }

    /// <summary>The app-open unit.</summary>
    public string? AppOpenAdUnitId { get; init; } = "1a2b3c4d5e6f7004";
}
