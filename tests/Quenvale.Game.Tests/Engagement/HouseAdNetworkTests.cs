/*
 * Drives the house-ad network through load, show, click and close, and checks the events it raises
 * and the state of its overlay. The constructor wires a headless host to a scripted HTTP transport
 * and a recording browser, then initialises the network. A test sets the scripted answer, calls
 * Load, steps the host so the queued reply arrives, then calls Show and steps again before it
 * looks at the overlay. Events collect in one list in arrival order, so tests can compare whole
 * sequences.
 */
using Quenvale.Game.Shell;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Services.Ads;

namespace Quenvale.Game.Tests.Engagement;

/// <summary>The house-ad network and its overlay on a virtual clock, against a scripted ad service.</summary>
public sealed class HouseAdNetworkTests : IDisposable
{
    private const string Unit = "1a2b3c4d5e6f7001";

    /// <summary>
    /// The five seconds here set the timings below: 4.5 is still too early, 5.1 is past the end.
    /// Two tests edit this text by string operations, so its final brace and the exact spelling of
    /// the action's kind and target matter to them.
    /// </summary>
    private const string Fill = """
        {"fill":true,"creative":{"id":"wheel","title":"Spin the Lucky Wheel","text":"Win sats","background":"#1F2A4A","foreground":"#FFD15C",
         "action":{"kind":"url","target":"https://example.com/wheel","label":"GO"},"seconds":5}}
        """;

    private readonly ScriptedHttp _http = new();
    private readonly RecordingUrlOpener _browser = new();
    private readonly HeadlessHost _headless;
    private readonly HouseAdNetwork _network;
    private readonly List<AdEvent> _events = [];

    public HouseAdNetworkTests()
    {
        var platform = InMemoryPlatform.Create();
        _headless = new HeadlessHost(new HostOptions
        {
            RethrowComponentExceptions = true,
            Platform = new HostPlatform
            {
                Preferences = platform.Preferences, SaveFile = platform.SaveFile, Http = _http, UrlOpener = _browser,
                Clipboard = platform.Clipboard, DeviceId = platform.DeviceId,
            },
        });
        // The host needs the transport in its options and the transport needs the host's main
        // thread, so the link is closed here, before any request can be posted.
        _http.Host = _headless.Host;
        _network = new HouseAdNetwork(_headless.Host, () => "http://127.0.0.1:1/");
        // Subscribed before Initialize and the first Load, so the list holds the network's events
        // from the start and index-free checks such as Assert.Single are meaningful.
        _network.Events += _events.Add;
        _network.SetSdkKey("key");
        _network.Initialize();
    }

    public void Dispose() => _headless.Dispose();

    private sealed class ScriptedHttp : IHttpTransport
    {
        public GameHost? Host;
        public HttpResult Answer { get; set; } = new(200, Fill, null);
        public List<(string Url, string Body)> Posts { get; } = [];
        public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) => throw new NotSupportedException();
        public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
        {
            Posts.Add((url, json));
            // The answer is read when the request is made, so changing Answer later does not alter
            // a reply already queued.
            var answer = Answer;
            // The reply is queued on the main thread instead of being called inside PostJson. A
            // caller therefore sees no result until the host is stepped.
            Host!.MainThread.Post(() => onResult(answer));
        }
    }

    /// <summary>
    /// Keeps arrival order and drops other formats, so a test can compare a full sequence for one
    /// format.
    /// </summary>
    private AdEventKind[] Kinds(AdFormat format) => [.. _events.Where(e => e.Format == format).Select(e => e.Kind)];

    /// <summary>
    /// Looked up afresh at each use. Single makes the test fail if the persistent scene holds no
    /// overlay or more than one among its root objects.
    /// </summary>
    private HouseAdOverlay Overlay => _headless.Host.Scenes.PersistentScene.RootObjects.Select(o => o.GetComponent<HouseAdOverlay>()).OfType<HouseAdOverlay>().Single();

    /// <summary>
    /// The first three rows fail by status, the others answer 200. The last two are well-formed
    /// JSON with a fill, yet must be refused: one asks for 5000 seconds, the other points its
    /// action at a file target.
    /// </summary>
    [Theory]
    [InlineData(0, "", "NetworkError")]
    [InlineData(503, "{\"error\":\"down\"}", "ServerError")]
    [InlineData(403, "{}", "InvalidSdkKey")]
    [InlineData(200, "{\"fill\":false}", "NoFill")]
    [InlineData(200, "<html>", "InvalidResponse")]
    [InlineData(200, "{\"fill\":true,\"creative\":{\"id\":\"x\",\"title\":\"T\",\"text\":\"\",\"background\":\"#000000\",\"foreground\":\"#FFFFFF\",\"seconds\":5000}}", "InvalidResponse")]
    [InlineData(200, "{\"fill\":true,\"creative\":{\"id\":\"x\",\"title\":\"T\",\"text\":\"\",\"background\":\"#000000\",\"foreground\":\"#FFFFFF\",\"action\":{\"kind\":\"url\",\"target\":\"file:///etc/passwd\"},\"seconds\":5}}", "InvalidResponse")]
    public void A_failed_or_garbled_load_is_a_load_failure_with_its_code_and_nothing_is_ready(int status, string body, string code)
    {
        _http.Answer = new HttpResult(status, body, status is >= 200 and < 300 ? null : "failed");
        _network.Load(AdFormat.Interstitial, Unit);
        _headless.Step(2);

        var failure = Assert.Single(_events, e => e.Kind == AdEventKind.LoadFailed);
        Assert.Equal(code, failure.ErrorCode);
        Assert.False(_network.IsReady(AdFormat.Interstitial, Unit));
        // Status 0 stands for no answer at all and marks the service unreachable. An error status
        // such as 503 still proves that something replied, so the network stays reachable.
        Assert.Equal(status != 0, _network.IsReachable);
        // Showing without a ready ad must end in an event too, so a caller waiting for the outcome
        // is not left hanging.
        _network.Show(AdFormat.Interstitial, Unit);
        _headless.Step();
        Assert.Equal(AdEventKind.DisplayFailed, _events[^1].Kind);
    }

    [Fact]
    public void A_unit_less_format_fails_without_asking_the_service()
    {
        _network.Load(AdFormat.MRec, null);
        _headless.Step();
        Assert.Equal("InvalidUnitId", Assert.Single(_events).ErrorCode);
        // No request was posted, so the failure was decided locally from the missing unit id.
        Assert.Empty(_http.Posts);
    }

    [Fact]
    public void An_interstitial_counts_down_on_the_wall_clock_and_closes_only_then()
    {
        _network.Load(AdFormat.Interstitial, Unit);
        _headless.Step(2);
        // A second Load while an ad is ready must not ask the service again; the post count stays
        // at one.
        _network.Load(AdFormat.Interstitial, Unit);
        Assert.Single(_http.Posts);
        Assert.True(_network.IsReady(AdFormat.Interstitial, Unit));

        _network.Show(AdFormat.Interstitial, Unit);
        // Stopping scaled time imitates a paused game. The countdown has to go on regardless, or
        // the close button would not appear below.
        _headless.Host.Clock.TimeScale = 0f;
        _headless.Step();
        Assert.Equal(AdFormat.Interstitial, Overlay.Showing);
        Assert.False(Overlay.CloseButton!.SceneObject.ActiveSelf);
        // One step plus 4.5 seconds is still short of five; the further 0.6 carries the total past
        // it and reveals the button.
        _headless.RunSeconds(4.5);
        Assert.False(Overlay.CloseButton.SceneObject.ActiveSelf);
        _headless.RunSeconds(0.6);
        Assert.True(Overlay.CloseButton.SceneObject.ActiveSelf);

        // A link action leaves the ad open, so Clicked comes before Hidden. The close that follows
        // uses up the fill, and the unit is no longer ready.
        Overlay.ActionButton!.Click();
        Overlay.CloseButton.Click();
        _headless.Step();
        Assert.Equal([AdEventKind.Loaded, AdEventKind.Displayed, AdEventKind.RevenuePaid, AdEventKind.Clicked, AdEventKind.Hidden], Kinds(AdFormat.Interstitial));
        Assert.Equal(["https://example.com/wheel"], _browser.Opened);
        Assert.Null(Overlay.Showing);
        Assert.False(_network.IsReady(AdFormat.Interstitial, Unit));
    }

    [Theory]
    [InlineData(2.0, false)]
    [InlineData(5.1, true)]
    public void A_rewarded_ad_reports_its_reward_only_when_watched_to_the_end(double watched, bool rewarded)
    {
        // Removes the outer closing brace of the fill and appends an impression field with a new
        // brace, which keeps the JSON valid.
        _http.Answer = new HttpResult(200, Fill.TrimEnd()[..^1] + ",\"impression\":\"tok-1\"}", null);
        _network.Load(AdFormat.Rewarded, Unit);
        _headless.Step(2);
        _network.Show(AdFormat.Rewarded, Unit);
        _headless.Step();
        // Unlike the interstitial, a rewarded ad can be closed at once. Leaving after 2.0 of 5
        // seconds costs the reward; leaving after 5.1 earns it.
        Assert.True(Overlay.CloseButton!.SceneObject.ActiveSelf);
        _headless.RunSeconds(watched);
        Overlay.CloseButton.Click();
        _headless.Step();

        Assert.Equal(rewarded, Kinds(AdFormat.Rewarded).Contains(AdEventKind.RewardReceived));
        // The reward event must carry the impression from the load reply, since that ties the
        // reward to this ad.
        if (rewarded) Assert.Equal("tok-1", _events.Single(e => e.Kind == AdEventKind.RewardReceived).Impression);
        Assert.Equal(AdEventKind.Hidden, Kinds(AdFormat.Rewarded)[^1]);
    }

    [Fact]
    public void A_call_to_action_for_a_game_panel_closes_the_ad_and_opens_the_panel()
    {
        var asked = new List<string>();
        // Returning true tells the network that the panel was opened; the list shows which name it
        // asked for.
        _network.PanelOpener = name =>
        {
            asked.Add(name);
            return true;
        };
        _http.Answer = new HttpResult(200, Fill.Replace("\"kind\":\"url\",\"target\":\"https://example.com/wheel\"", "\"kind\":\"panel\",\"target\":\"LuckyPanel\"", StringComparison.Ordinal), null);
        _network.Load(AdFormat.Interstitial, Unit);
        _headless.Step(2);
        _network.Show(AdFormat.Interstitial, Unit);
        _headless.Step();

        Overlay.ActionButton!.Click();
        _headless.Step();
        Assert.Equal(["LuckyPanel"], asked);
        Assert.Null(Overlay.Showing);
        // For a panel the ad closes first, so Hidden precedes Clicked, the reverse of the order
        // for a link.
        Assert.Equal([AdEventKind.Loaded, AdEventKind.Displayed, AdEventKind.RevenuePaid, AdEventKind.Hidden, AdEventKind.Clicked], Kinds(AdFormat.Interstitial));
        Assert.Empty(_browser.Opened);
    }

    [Fact]
    public void Escape_during_a_full_screen_ad_belongs_to_the_ad_and_never_opens_the_screen_under_it()
    {
        var screenAsked = 0;
        // NothingOpen fires when a back press finds nothing to close, so this counter reveals
        // presses that got past the ad.
        _headless.Host.Scenes.ActiveScene.CreateObject("Back Control").AddComponent<BackNavigator>().NothingOpen += () => screenAsked++;
        _network.Load(AdFormat.Interstitial, Unit);
        _headless.Step(2);
        _network.Show(AdFormat.Interstitial, Unit);
        _headless.Step();

        _headless.Host.Ui.RequestBack();
        _headless.Step();
        // Before the countdown ends a back press is swallowed: the ad stays and the counter
        // remains 0.
        Assert.Equal((AdFormat.Interstitial, 0), (Overlay.Showing!.Value, screenAsked));

        _headless.RunSeconds(5.1);
        _headless.Host.Ui.RequestBack();
        _headless.Step();
        Assert.Equal((null, 0), (Overlay.Showing, screenAsked));
        Assert.Equal(AdEventKind.Hidden, Kinds(AdFormat.Interstitial)[^1]);

        // With the ad gone, the third press reaches the navigator, which proves the earlier zeros
        // were not due to a dead control.
        _headless.Host.Ui.RequestBack();
        _headless.Step();
        Assert.Equal(1, screenAsked);
    }

    [Fact]
    public void The_banner_shows_and_hides_along_the_bottom_edge()
    {
        _network.CreateView(AdFormat.Banner, Unit);
        _headless.Step(2);
        // ShowView and HideView act at once on the loaded banner, so no step is needed before the
        // checks.
        _network.ShowView(AdFormat.Banner, Unit);
        Assert.True(Overlay.BannerShown);
        _network.HideView(AdFormat.Banner, Unit);
        Assert.False(Overlay.BannerShown);
    }
}
