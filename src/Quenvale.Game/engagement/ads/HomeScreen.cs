using System.Collections;
using Quenvale.Game.Shell;
using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Services.Ads;

namespace Quenvale.Game.Engagement.Ads;

/// <summary>
/// The app's one advertising component: starts the ad network, prepares the six formats
/// (interstitial, rewarded, rewarded interstitial, banner, MREC, app-open), keeps the full-screen
/// ones loaded (again after every use, and after a failed load on a back-off of 2, 4, 8, 16, 32,
/// then 64 s per format), pauses the game while a full-screen ad is up and offers the show
/// operations: an interstitial after each run, a rewarded ad for the wheel, the app-open ad at the
/// splash. It credits nothing: whoever shows a rewarded ad grants its own reward.
/// </summary>
/// <remarks>
/// <para>An interstitial stops game time from its show until it closes or fails; a rewarded ad
/// stops game time and mutes the sound from its display until it closes or pays its reward, and
/// then gives back the volume the player had before it (a muted game stays muted). The back-off
/// waits run on wall-clock time, so a paused game keeps retrying.</para>
/// <para>The first component becomes <see cref="instance"/> and survives scene loads; a later
/// one removes its object without starting the network again. Main thread only.</para>
/// </remarks>
public sealed class HomeScreen : Component, IInterstitialAds, IAppOpenAds
{
    /// <summary>The live advertising component of the current host, or null.</summary>
    public static HomeScreen? instance =>
        HostSession.CurrentOrNull?.Get<LiveInstance<HomeScreen>>().Value is { IsDestroyed: false } live ? live : null;

    private LiveInstance<HomeScreen> LiveSlot => Host.Session.Get<LiveInstance<HomeScreen>>();

    /// <summary>The ad network (scene setting); without one nothing is shown.</summary>
    public IAdNetwork? Network;

    /// <summary>The key and units (deployment settings).</summary>
    public AdSettings Settings = new();

    /// <summary>Consecutive interstitial load failures.</summary>
    public int interstitialRetryAttempt;

    /// <summary>Consecutive rewarded load failures.</summary>
    public int rewardedRetryAttempt;

    /// <summary>Consecutive rewarded-interstitial load failures.</summary>
    public int rewardedInterstitialRetryAttempt;

    private float? _volumeBeforeRewarded;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (LiveSlot.Value is { IsDestroyed: false } live && !ReferenceEquals(live, this))
        {
            Destroy(SceneObject);
            return;
        }
        LiveSlot.Value = this;
        Host.Scenes.KeepAcrossLoads(SceneObject);
        InterstitialAds.Instance = this;
        if (Network is not { } network) return;
        network.Initialized += OnSdkInitialized;
        network.Events += OnAdEvent;
        network.SetSdkKey(Settings.SdkKey);
        network.Initialize();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(LiveSlot.Value, this)) return;
        LiveSlot.Value = null;
        if (ReferenceEquals(InterstitialAds.Instance, this)) InterstitialAds.Instance = null;
        if (Network is { } network)
        {
            network.Initialized -= OnSdkInitialized;
            network.Events -= OnAdEvent;
        }
    }

    /// <summary>Loads an interstitial.</summary>
    public void LoadInterstitial() => Network?.Load(AdFormat.Interstitial, Settings.InterstitialAdUnitId);

    /// <summary>Loads a rewarded ad.</summary>
    public void LoadRewardedAd() => Network?.Load(AdFormat.Rewarded, Settings.RewardedAdUnitId);

    /// <summary>Loads a rewarded interstitial.</summary>
    public void LoadRewardedInterstitialAd() => Network?.Load(AdFormat.RewardedInterstitial, Settings.RewardedInterstitialAdUnitId);

    /// <summary>Shows an interstitial when the network is reachable and one is ready, and stops game time until it closes.</summary>
    public void ShowInterstitial()
    {
        if (Network is not { } network || !network.IsReachable || !network.IsReady(AdFormat.Interstitial, Settings.InterstitialAdUnitId)
            || !network.IsReachable) return;
        network.Show(AdFormat.Interstitial, Settings.InterstitialAdUnitId);
        Clock.TimeScale = 0f;
    }

    /// <summary>Shows a rewarded ad when the network is reachable and one is ready (the pause starts when it is displayed).</summary>
    public void ShowRewardedAd()
    {
        if (Network is not { } network || !network.IsReachable || !network.IsReady(AdFormat.Rewarded, Settings.RewardedAdUnitId)
            || !network.IsReachable) return;
        network.Show(AdFormat.Rewarded, Settings.RewardedAdUnitId);
    }

    /// <summary>Shows the app-open ad if one is ready, otherwise loads one.</summary>
    public void ShowOpenAd()
    {
        if (Network is not { } network) return;
        if (network.IsReady(AdFormat.AppOpen, Settings.AppOpenAdUnitId)) network.Show(AdFormat.AppOpen, Settings.AppOpenAdUnitId);
        else network.Load(AdFormat.AppOpen, Settings.AppOpenAdUnitId);
    }

    /// <summary>Shows the banner along the bottom edge.</summary>
    public void ShowBanner()
    {
        Log.Info("Show Banner");
        Network?.ShowView(AdFormat.Banner, Settings.BannerAdUnitId);
    }

    /// <summary>Hides the banner.</summary>
    public void HideBanner() => Network?.HideView(AdFormat.Banner, Settings.BannerAdUnitId);

    /// <summary>The app-open ad closed: load the next one.</summary>
    public void OnAppOpenDismissedEvent(string unitId, AdEvent info) => Network?.Load(AdFormat.AppOpen, Settings.AppOpenAdUnitId);

    private void OnSdkInitialized()
    {
        if (IsDestroyed || Network is not { } network) return;
        Log.Info("The ad network is initialised.");
        LoadInterstitial();
        LoadRewardedAd();
        LoadRewardedInterstitialAd();
        network.CreateView(AdFormat.Banner, Settings.BannerAdUnitId);
        network.SetViewBackground(AdFormat.Banner, Settings.BannerAdUnitId, new Color(0f, 0f, 0f, 0f));
        network.CreateView(AdFormat.MRec, Settings.MRecAdUnitId);
        network.Load(AdFormat.AppOpen, Settings.AppOpenAdUnitId);
    }

    private void OnAdEvent(AdEvent e)
    {
        if (IsDestroyed) return;
        switch (e.Format)
        {
            case AdFormat.Interstitial: OnInterstitialEvent(e); break;
            case AdFormat.Rewarded: OnRewardedEvent(e); break;
            case AdFormat.RewardedInterstitial: OnRewardedInterstitialEvent(e); break;
            case AdFormat.Banner: OnViewEvent(e, "Banner ad"); break;
            case AdFormat.MRec: OnViewEvent(e, "MRec ad"); break;
            case AdFormat.AppOpen when e.Kind == AdEventKind.Hidden: OnAppOpenDismissedEvent(e.UnitId, e); break;
        }
    }

    private void OnInterstitialEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                interstitialRetryAttempt = 0;
                Log.Info("Interstitial loaded");
                break;
            case AdEventKind.LoadFailed:
                Clock.TimeScale = 1f;
                interstitialRetryAttempt++;
                Log.Info("Interstitial failed to load with error code: " + e.ErrorCode);
                StartRoutine(After(AdBackoff.DelaySeconds(interstitialRetryAttempt), LoadInterstitial));
                break;
            case AdEventKind.DisplayFailed:
                Clock.TimeScale = 1f;
                Log.Info("Interstitial failed to display with error code: " + e.ErrorCode);
                LoadInterstitial();
                break;
            case AdEventKind.Hidden:
                Clock.TimeScale = 1f;
                Log.Info("Interstitial dismissed");
                LoadInterstitial();
                break;
            case AdEventKind.RevenuePaid:
                Log.Info("Interstitial revenue paid");
                break;
        }
    }

    private void OnRewardedEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                rewardedRetryAttempt = 0;
                Log.Info("Rewarded ad loaded");
                break;
            case AdEventKind.LoadFailed:
                rewardedRetryAttempt++;
                Log.Info("Rewarded ad failed to load with error code: " + e.ErrorCode);
                StartRoutine(After(AdBackoff.DelaySeconds(rewardedRetryAttempt), LoadRewardedAd));
                break;
            case AdEventKind.DisplayFailed:
                Log.Info("Rewarded ad failed to display with error code: " + e.ErrorCode);
                LoadRewardedAd();
                break;
            case AdEventKind.Displayed:
                Clock.TimeScale = 0f;
                _volumeBeforeRewarded ??= Host.Audio.MasterVolume;
                Host.Audio.MasterVolume = 0f;
                Log.Info("Rewarded ad displayed");
                break;
            case AdEventKind.Clicked:
                Log.Info("Rewarded ad clicked");
                break;
            case AdEventKind.Hidden:
                ResumeAfterRewarded();
                Log.Info("Rewarded ad dismissed");
                LoadRewardedAd();
                break;
            case AdEventKind.RewardReceived:
                ResumeAfterRewarded();
                Log.Info("Rewarded ad received reward");
                LoadRewardedAd();
                break;
            case AdEventKind.RevenuePaid:
                Log.Info("Rewarded ad revenue paid");
                break;
        }
    }

    /// <summary>Game time runs again and the player's own volume comes back (not 1: a muted game stays muted).</summary>
    private void ResumeAfterRewarded()
    {
        Clock.TimeScale = 1f;
        if (_volumeBeforeRewarded is { } volume) Host.Audio.MasterVolume = volume;
        _volumeBeforeRewarded = null;
    }

    private void OnRewardedInterstitialEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                rewardedInterstitialRetryAttempt = 0;
                Log.Info("Rewarded interstitial ad loaded");
                break;
            case AdEventKind.LoadFailed:
                rewardedInterstitialRetryAttempt++;
                Log.Info("Rewarded interstitial ad failed to load with error code: " + e.ErrorCode);
                StartRoutine(After(AdBackoff.DelaySeconds(rewardedInterstitialRetryAttempt), LoadRewardedInterstitialAd));
                break;
            case AdEventKind.DisplayFailed:
                Log.Info("Rewarded interstitial ad failed to display with error code: " + e.ErrorCode);
                LoadRewardedInterstitialAd();
                break;
            case AdEventKind.Displayed: Log.Info("Rewarded interstitial ad displayed"); break;
            case AdEventKind.Clicked: Log.Info("Rewarded interstitial ad clicked"); break;
            case AdEventKind.RewardReceived: Log.Info("Rewarded interstitial ad received reward"); break;
            case AdEventKind.RevenuePaid: Log.Info("Rewarded interstitial ad revenue paid"); break;
            case AdEventKind.Hidden:
                Log.Info("Rewarded interstitial ad dismissed");
                LoadRewardedInterstitialAd();
                break;
        }
    }

    private void OnViewEvent(AdEvent e, string name)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded: Log.Info(name + " loaded"); break;
            case AdEventKind.LoadFailed: Log.Info(name + " failed to load with error code: " + e.ErrorCode); break;
            case AdEventKind.Clicked: Log.Info(name + " clicked"); break;
            case AdEventKind.RevenuePaid: Log.Info(name + " revenue paid"); break;
        }
    }

    private static IEnumerator After(float seconds, Action load)
    {
        // Wall-clock time: a paused game (time scale 0) must not hold back the retry.
        yield return Wait.Realtime(seconds);
        load();
    }
}
