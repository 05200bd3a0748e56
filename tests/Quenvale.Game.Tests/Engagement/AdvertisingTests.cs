/*
 * Checks when ads are loaded, shown and retried, and how they affect game time and sound.
 * HomeScreen runs in a headless host against a FakeAdNetwork, and both are rebuilt for each test.
 * The network posts its events to the host's main thread, so a test has to step the host after a
 * call or a raised event before it looks at the result. Load times come from the host's unscaled
 * clock, which lets minutes of back-off run without real waiting.
 */
using Quenvale.Game.Engagement.Ads;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Services.Ads;

namespace Quenvale.Game.Tests.Engagement;

/// <summary>The advertising component on a virtual clock: load back-off per format, pausing and muting around each format.</summary>
public sealed class AdvertisingTests : IDisposable
{
    /// <summary>
    /// Exceptions in components are rethrown, so a failure inside HomeScreen fails the test. The
    /// field is set before the constructor body runs, which already needs Host.
    /// </summary>
    private readonly HeadlessHost _headless = new(new HostOptions { RethrowComponentExceptions = true });
    private readonly FakeAdNetwork _network;
    private readonly HomeScreen _ads;

    public AdvertisingTests()
    {
        _network = new FakeAdNetwork(Host);
        // Network and settings are assigned in the callback that AddComponent takes, so they
        // belong to the component's setup and not to a later step.
        _ads = Host.Scenes.ActiveScene.CreateObject("Advertising").AddComponent<HomeScreen>(h =>
        {
            h.Network = _network;
            h.Settings = new AdSettings { RewardedInterstitialAdUnitId = "1a2b3c4d5e6f7005" };
        });
    }

    private GameHost Host => _headless.Host;

    public void Dispose() => _headless.Dispose();

    /// <summary>
    /// Turns the load times of one format into the waits between neighbours: loads at 0, 2 and 6
    /// seconds give 2 and 4. Rounding to a tenth hides the length of a frame.
    /// </summary>
    private double[] GapsOf(AdFormat format)
    {
        var times = _network.Loads.Where(l => l.Format == format).Select(l => l.At).ToArray();
        return [.. times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1))];
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_then_64_seconds_per_format_and_a_success_starts_over()
    {
        _network.FailLoads = true;
        _headless.Step(2);
        // The game never waits on the ad service: frames keep running, paused or not.
        Host.Clock.TimeScale = 0f;
        // The waits add up to 190 seconds, and the extra half second takes in the last load. That
        // makes eight failed loads with seven gaps, hence the attempt count of 8 below.
        _headless.RunSeconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 0.5);

        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        Assert.Equal(expected, GapsOf(AdFormat.Interstitial));
        Assert.Equal(expected, GapsOf(AdFormat.Rewarded));
        Assert.Equal(expected, GapsOf(AdFormat.RewardedInterstitial));
        Assert.Equal(8, _ads.rewardedRetryAttempt);

        _network.FailLoads = false;
        // The next retry is due 64 seconds after the last failure. It succeeds and sets the
        // counter back to 0.
        _headless.RunSeconds(64.5);
        Assert.Equal(0, _ads.interstitialRetryAttempt);
        var before = _network.Loads.Count(l => l.Format == AdFormat.Interstitial);
        _network.FailLoads = true;
        // This load fails and its retry follows after 2 seconds, not 64, which accounts for the
        // two extra loads.
        _ads.LoadInterstitial();
        _headless.RunSeconds(2.1);
        Assert.Equal(before + 2, _network.Loads.Count(l => l.Format == AdFormat.Interstitial));
        Assert.Equal(2, GapsOf(AdFormat.Interstitial)[^1]);
    }

    [Fact]
    public void An_interstitial_stops_game_time_until_it_closes_and_a_failure_lifts_the_pause()
    {
        _headless.Step(3);
        Assert.Same(_ads, InterstitialAds.Instance);

        InterstitialAds.Instance!.ShowInterstitial();
        _headless.Step();
        Assert.Equal([AdFormat.Interstitial], _network.Shown);
        Assert.Equal(0f, Host.Clock.TimeScale);

        // Closing the ad must restore game time and also request the next interstitial.
        var loadsBefore = _network.Loads.Count(l => l.Format == AdFormat.Interstitial);
        _network.Raise(AdFormat.Interstitial, AdEventKind.Hidden);
        _headless.Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Equal(loadsBefore + 1, _network.Loads.Count(l => l.Format == AdFormat.Interstitial));

        // Time is stopped by hand here, so the return to 1 can only come from handling the failed
        // display.
        Host.Clock.TimeScale = 0f;
        _network.Raise(AdFormat.Interstitial, AdEventKind.DisplayFailed, "NotReady");
        _headless.Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    /// <summary>
    /// A volume of 0 shows that the player's own setting is restored and not some audible default.
    /// </summary>
    [Theory]
    [InlineData(0.6f, AdEventKind.Hidden)]
    [InlineData(0.6f, AdEventKind.RewardReceived)]
    [InlineData(0f, AdEventKind.Hidden)]
    [InlineData(0f, AdEventKind.RewardReceived)]
    public void A_rewarded_ad_mutes_and_pauses_while_displayed_then_gives_back_the_players_volume(float volume, AdEventKind end)
    {
        _headless.Step(3);
        Host.Audio.MasterVolume = volume;

        _ads.ShowRewardedAd();
        _headless.Step();
        Assert.Equal((0f, 0f), (Host.Clock.TimeScale, Host.Audio.MasterVolume));

        _network.Raise(AdFormat.Rewarded, end);
        // A reward is followed by the ad closing, so two events can end one ad. The second must
        // not put back the muted volume.
        if (end == AdEventKind.RewardReceived) _network.Raise(AdFormat.Rewarded, AdEventKind.Hidden);
        _headless.Step();
        Assert.Equal((1f, volume), (Host.Clock.TimeScale, Host.Audio.MasterVolume));
    }

    [Fact]
    public void Without_reachability_nothing_is_shown_and_the_app_open_ad_is_loaded_when_none_is_ready()
    {
        _headless.Step(3);
        _network.IsReachable = false;
        _ads.ShowInterstitial();
        _ads.ShowRewardedAd();
        _headless.Step();
        // With no ad shown, time must keep running: a pause would have no closing event to lift
        // it.
        Assert.Empty(_network.Shown);
        Assert.Equal(1f, Host.Clock.TimeScale);

        _network.IsReachable = true;
        _ads.ShowOpenAd();
        _headless.Step();
        Assert.Equal([AdFormat.AppOpen], _network.Shown);
        var loads = _network.Loads.Count(l => l.Format == AdFormat.AppOpen);
        // The first showing used up the ready ad, so this call finds none and asks for a load
        // instead. The fake records it at once, so no step is needed.
        _ads.ShowOpenAd();
        Assert.Equal(loads + 1, _network.Loads.Count(l => l.Format == AdFormat.AppOpen));
    }

    [Fact]
    public void A_second_advertising_component_removes_itself_without_starting_the_network_again()
    {
        _headless.Step(3);
        var loads = _network.Loads.Count;
        // The second component gets the same network, so any load it started would show up in the
        // shared count.
        var second = Host.Scenes.ActiveScene.CreateObject("Advertising 2").AddComponent<HomeScreen>(h => h.Network = _network);
        _headless.Step(3);
        Assert.True(second.IsDestroyed);
        Assert.Same(_ads, HomeScreen.instance);
        Assert.Equal(loads, _network.Loads.Count);
    }
}
