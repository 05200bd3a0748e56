/*
 * Tests the wheel panel without a real server: loading, spinning to a drawn piece, claiming,
 * refusals and rewarded ads. The constructor builds the panel on a canvas with a scripted wheel
 * service and a fake ad network. A test calls Load to release the held-back setup, then SpinTo to
 * queue a draw and run the clock until the wheel rests. The scripted service records claims and
 * watched ads, so tests can check what the panel sent.
 */
using FortuneWheel;
using Quenvale.Game.Engagement;
using Quenvale.Game.Menu;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.UI;
using Quenvale.Services.Ads;
using Kind = FortuneWheel.GameController.RewardEnum;

namespace Quenvale.Game.Tests.Engagement;

/// <summary>The wheel panel on a virtual clock against a scripted server.</summary>
public sealed class WheelTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes random choices repeat from run to run.
    /// </summary>
    private readonly HeadlessHost _headless = new(new HostOptions { RethrowComponentExceptions = true, RandomSeed = 5 });
    private readonly ScriptedWheel _server = new();
    private readonly FakeAdNetwork _ads;
    private readonly GameController _wheel;

    public WheelTests()
    {
        _ads = new FakeAdNetwork(_headless.Host);
        var canvas = _headless.Host.Scenes.ActiveScene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = LuckyPanelBuilder.Build(canvas, new EngagementSettings { WheelService = _server, AdNetwork = _ads });
        panel.SetActive(true);
        _wheel = panel.GetComponent<GameController>()!;
    }

    public void Dispose() => _headless.Dispose();

    private sealed class ScriptedWheel : IWheelService
    {
        /// <summary>
        /// Piece 1 is gold and piece 3 energy; the others are money, with piece 7 worth 0. Tests
        /// pick pieces by these positions, so reordering the amounts breaks them.
        /// </summary>
        public WheelSetup Setup { get; set; } = new(
            [.. new[] { 5, 100, 10, 5, 20, 1, 50, 0 }.Select((amount, i) => new WheelPieceSetting(i switch { 1 => Kind.Gold, 7 => Kind.Money, 3 => Kind.Energy, _ => Kind.Money }, amount, 12 * i + 15))],
            true, 3);
        public Action<WheelSetup>? PendingSetup;
        public Queue<int?> Draws { get; } = new();
        public List<int> Claims { get; } = [];
        /// <summary>
        /// The callback is kept and not called, which holds the panel in its loading state until a
        /// test releases it.
        /// </summary>
        public void GetWheel(Action<WheelSetup> onLoaded, Action<string> onFailed) => PendingSetup = onLoaded;
        public void DrawPiece(Action<int> onDrawn, Action<string> onRefused)
        {
            // A queued number is drawn and a queued null is refused, both before DrawPiece
            // returns. An empty queue throws, so each turn needs an entry first.
            if (Draws.Dequeue() is { } piece) onDrawn(piece);
            else onRefused("The wheel can be spun 3 times a day; come back tomorrow.");
        }
        public void ClaimMoney(int amount) => Claims.Add(amount);
        public List<string> WatchedAds { get; } = [];
        public void ReportWatchedAd(string impression, Action<int> onSpinsLeft, Action<string> onRefused)
        {
            WatchedAds.Add(impression);
            onSpinsLeft(4);
        }
    }

    private void Load()
    {
        // The loading state is checked before the setup is released: no pieces and a disabled
        // button, so a spin cannot start too early.
        _headless.Step(2);
        Assert.Equal(WheelState.Loading, _wheel.State);
        Assert.False(_wheel.turnButton!.Interactable);
        Assert.Empty(_wheel.Pieces);
        _server.PendingSetup!(_server.Setup);
        _headless.Step();
    }

    private void SpinTo(int piece)
    {
        _server.Draws.Enqueue(piece);
        _wheel.TurnWheel();
        Assert.Equal(WheelState.Spinning, _wheel.State);
        // Runs past the longest possible spin by a small margin, so the wheel has come to rest
        // whatever duration was chosen.
        _headless.RunSeconds(GameController.MaxLerpSeconds + 0.2);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(7, 7)]
    [InlineData(3, 6)]
    [InlineData(6, 5)]
    public void Every_spin_rests_on_the_piece_it_was_aimed_at(int piece, int turns)
    {
        var final = WheelMotion.FinalAngle(piece, turns);
        Assert.Equal(piece, WheelMotion.PieceAt(WheelMotion.RestingAngle(final)));
        // Worked example: seven full turns are 2520 degrees and piece 7 rests at -45, so the final
        // angle is -2565; taking the turns away leaves -45.
        if (piece == 7 && turns == 7) Assert.Equal((-2565f, -45f), (final, WheelMotion.RestingAngle(final)));
        // An angle at which no piece rests gives null and is not rounded to the nearest piece.
        Assert.Null(WheelMotion.PieceAt(-100f));
    }

    [Fact]
    public void The_wheel_shows_the_servers_pieces_spins_to_the_drawn_one_and_claims_its_prize_once()
    {
        Load();
        Assert.Equal(WheelState.Idle, _wheel.State);
        Assert.True(_wheel.turnButton!.Interactable);
        Assert.Equal(["5", "100", "10", "5", "20", "1", "50", "0"], _wheel.Pieces.Select(p => p.rewardAmount!.Text));

        SpinTo(6);
        Assert.Equal(WheelState.Awarded, _wheel.State);
        Assert.True(_wheel.popupPanel!.ActiveSelf);
        Assert.Equal("50", _wheel.rewardTextPopup!.Text);
        Assert.False(_wheel.turnButton.Interactable);
        // The pointer's header followed the pieces passing under it and ends on the prize.
        Assert.Equal("50", _wheel.rewardTextHeader!.Text);

        _wheel.ClaimReward();
        // The second call finds the prize already claimed and must not send it again, or a double
        // click would pay twice.
        _wheel.ClaimReward();
        Assert.Equal([50], _server.Claims);
        Assert.Equal(WheelState.Idle, _wheel.State);
        Assert.False(_wheel.popupPanel.ActiveSelf);
        Assert.True(_wheel.confetiEffect!.IsAlive);
    }

    [Fact]
    public void A_prize_of_another_kind_is_shown_but_not_claimed_and_a_zero_prize_shows_no_popup()
    {
        Load();
        // Piece 1 is 100 gold. It reaches the popup, but ClaimMoney is for money, so claiming it
        // just returns the wheel to idle.
        SpinTo(1);
        _wheel.ClaimReward();
        Assert.Empty(_server.Claims);
        Assert.Equal(WheelState.Idle, _wheel.State);

        // Piece 7 is money worth 0: the wheel skips the awarded state and the popup and is ready
        // for the next spin.
        SpinTo(7);
        Assert.Equal(WheelState.Idle, _wheel.State);
        Assert.False(_wheel.popupPanel!.ActiveSelf);
        Assert.True(_wheel.turnButton!.Interactable);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_is_reported_with_its_impression_and_nothing_else_is()
    {
        Load();
        // Of these four events the first is the one to report. The second has the wrong kind, the
        // third the wrong format and the fourth no impression.
        _ads.Raise(AdFormat.Rewarded, AdEventKind.RewardReceived, impression: "token-1");
        _ads.Raise(AdFormat.Rewarded, AdEventKind.Hidden, impression: "token-1");
        _ads.Raise(AdFormat.Interstitial, AdEventKind.RewardReceived, impression: "token-2");
        _ads.Raise(AdFormat.Rewarded, AdEventKind.RewardReceived);
        _headless.Step();
        Assert.Equal(["token-1"], _server.WatchedAds);
        // The number comes from the scripted reply to the report, so the panel takes the spins
        // left from the service.
        Assert.Equal(4, _wheel.SpinsLeft);
        Assert.Empty(_server.Claims);
    }

    [Fact]
    public void A_refused_spin_turns_the_control_back_on_and_nothing_spins()
    {
        Load();
        _server.Draws.Enqueue(null);
        _wheel.TurnWheel();
        Assert.Equal(WheelState.Idle, _wheel.State);
        Assert.True(_wheel.turnButton!.Interactable);
        // Time is run on so that a spin starting late would be noticed as well.
        _headless.RunSeconds(1);
        Assert.False(_wheel.isStarted);
    }

    [Fact]
    public void The_ad_control_claims_only_with_a_ready_rewarded_ad_and_close_destroys_the_panel()
    {
        // Set before the panel loads, so its own attempt to fetch a rewarded ad fails and none is
        // ready.
        _ads.FailLoads = true;
        Load();
        SpinTo(0);
        _wheel.CallRewardedAd();
        // Without a ready ad the control leaves the prize unclaimed and the popup state intact, so
        // the player can still claim it.
        Assert.Equal(WheelState.Awarded, _wheel.State);
        Assert.Empty(_server.Claims);

        _ads.FailLoads = false;
        _ads.Load(AdFormat.Rewarded, _wheel.adUnitId);
        _wheel.CallRewardedAd();
        Assert.Equal([5], _server.Claims);

        SpinTo(2);
        // Closing with a prize of 10 still waiting destroys the panel and does not claim it; the
        // list keeps just the earlier 5.
        _wheel.ClosePanel();
        _headless.Step();
        Assert.True(_wheel.IsDestroyed);
        Assert.Equal([5], _server.Claims);
    }
}
