using System.Globalization;
using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Services.Ads;

/// <summary>
/// Draws house ads over the game: a full-screen ad with its title, text, call to action, a
/// countdown and a close control, and the banner along the bottom edge. The countdown runs on
/// wall-clock time (the game is paused under the ad). An interstitial or app-open ad can be
/// closed once its countdown ends; a rewarded ad can be closed at any time but reports its reward
/// only when it ran to the end.
/// </summary>
/// <remarks>Built on the first show, on a top-level object kept across scene loads, in a canvas above every other. Main thread only.</remarks>
public sealed class HouseAdOverlay : Component
{
    /// <summary>The overlay's canvas order: above every screen of the game.</summary>
    public const int SortOrder = 10_000;

    /// <summary>The network whose ads this overlay shows.</summary>
    public HouseAdNetwork? Network;

    private SceneObject? _screen;
    private Panel? _screenPanel;
    private Label? _title, _text, _countdown, _actionCaption;
    private Button? _close, _action;
    private SceneObject? _banner;
    private Panel? _bannerPanel;
    private Label? _bannerTitle;
    private AdFormat? _bannerFormat;
    private (AdFormat Format, string Unit, HouseAdCreative Creative)? _showing;
    private float _remaining;
    private bool _rewarded;

    /// <summary>The format of the full-screen ad on screen, or null.</summary>
    public AdFormat? Showing => _showing?.Format;

    /// <summary>Wall-clock seconds left on the full-screen ad's countdown.</summary>
    public float SecondsLeft => _remaining;

    /// <summary>The full-screen ad's close control.</summary>
    public Button? CloseButton => _close;

    /// <summary>The full-screen ad's call-to-action control.</summary>
    public Button? ActionButton => _action;

    /// <summary>True while the banner is shown.</summary>
    public bool BannerShown => _banner is { ActiveSelf: true };

    /// <inheritdoc />
    protected override void OnCreated()
    {
        SceneObject.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        Build();
    }

    /// <summary>Shows a full-screen ad (Displayed and RevenuePaid follow at once).</summary>
    internal void ShowFullScreen(AdFormat format, string unit, HouseAdCreative creative)
    {
        _showing = (format, unit, creative);
        _remaining = creative.Seconds;
        _rewarded = false;
        _screenPanel!.Color = creative.Background;
        _title!.Text = creative.Title;
        _title.Color = creative.Foreground;
        _text!.Text = creative.Text;
        _text.Color = creative.Foreground;
        _action!.SceneObject.SetActive(creative.ActionKind is not null);
        _actionCaption!.Text = creative.ActionLabel ?? "LEARN MORE";
        var canCloseEarly = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        _close!.SceneObject.SetActive(canCloseEarly);
        UpdateCountdown();
        _screen!.SetActive(true);
        Network!.Raise(new AdEvent(format, unit, AdEventKind.Displayed));
        Network.Raise(new AdEvent(format, unit, AdEventKind.RevenuePaid));
    }

    /// <summary>Shows the banner strip with a creative.</summary>
    internal void ShowBanner(AdFormat format, string unit, HouseAdCreative creative)
    {
        _bannerFormat = format;
        var background = Network!.BackgroundOf(format);
        _bannerPanel!.Color = background.A > 0f ? background : creative.Background;
        _bannerTitle!.Text = creative.Title;
        _bannerTitle.Color = creative.Foreground;
        _banner!.SetActive(true);
    }

    /// <summary>Hides the banner of a format.</summary>
    internal void HideBanner(AdFormat format)
    {
        if (_bannerFormat == format) _banner?.SetActive(false);
    }

    /// <summary>
    /// A back request (Escape) while a full-screen ad is up belongs to the ad, not to the screen under it:
    /// it closes the ad once its close control is shown and is ignored before that. Returns true when the
    /// ad took the request.
    /// </summary>
    public bool TakeBackRequest()
    {
        if (_showing is null) return false;
        if (_close!.SceneObject.ActiveSelf) Close();
        return true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_showing is null || _remaining <= 0f) return;
        _remaining = MathF.Max(0f, _remaining - Clock.UnscaledDeltaTime);
        UpdateCountdown();
        if (_remaining > 0f) return;
        var (format, unit, creative) = _showing.Value;
        if (format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            _rewarded = true;
            Network!.Raise(new AdEvent(format, unit, AdEventKind.RewardReceived, Impression: creative.Impression));
        }
        _close!.SceneObject.SetActive(true);
    }

    /// <summary>A game panel is opened over a closed ad (it would be hidden under the overlay); a web page opens beside it.</summary>
    private void OnAction()
    {
        if (_showing is not { } shown) return;
        if (shown.Creative.ActionKind == HouseAdActionKind.GamePanel) Close();
        Network!.OnCallToAction(shown.Format, shown.Unit, shown.Creative);
    }

    private void Close()
    {
        if (_showing is not { } shown) return;
        _showing = null;
        _screen!.SetActive(false);
        Network!.OnClosed(shown.Format);
        Network.Raise(new AdEvent(shown.Format, shown.Unit, AdEventKind.Hidden));
    }

    private void UpdateCountdown()
    {
        var seconds = (int)MathF.Ceiling(_remaining);
        var text = seconds.ToString(CultureInfo.InvariantCulture);
        _countdown!.Text = _showing?.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial
            ? (_rewarded || seconds == 0 ? "Reward earned" : "Reward in " + text)
            : (seconds == 0 ? "" : "Close in " + text);
    }

    private void Build()
    {
        _screen = SceneObject.CreateChild("Full-screen Ad");
        _screenPanel = _screen.AddComponent<Panel>();
        Place(_screen, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _title = Text(_screen, "Title", new Vector2(0.5f, 0.3f), new Vector2(480f, 120f), 44f);
        _text = Text(_screen, "Text", new Vector2(0.5f, 0.48f), new Vector2(460f, 220f), 26f);
        _text.WordWrap = true;
        var tag = Text(_screen, "Ad Tag", new Vector2(0f, 0f), new Vector2(60f, 32f), 18f, new Vector2(50f, 40f));
        tag.Text = "AD";
        tag.Color = new Color(1f, 1f, 1f, 0.7f);
        _countdown = Text(_screen, "Countdown", new Vector2(0.5f, 0f), new Vector2(300f, 40f), 22f, new Vector2(0f, 40f));
        _countdown.Color = new Color(1f, 1f, 1f, 0.85f);
        (_action, _actionCaption) = ButtonWith(_screen, "Call To Action", new Vector2(0.5f, 0.72f), new Vector2(300f, 80f), "LEARN MORE",
            OnAction);
        (_close, _) = ButtonWith(_screen, "Close", new Vector2(1f, 0f), new Vector2(110f, 56f), "CLOSE", Close, new Vector2(-70f, 40f));
        _screen.SetActive(false);

        _banner = SceneObject.CreateChild("Banner");
        _bannerPanel = _banner.AddComponent<Panel>();
        Place(_banner, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 80f), new Vector2(0f, -40f));
        _bannerTitle = Text(_banner, "Title", new Vector2(0.5f), new Vector2(500f, 60f), 24f);
        _banner.SetActive(false);
    }

    private static Label Text(SceneObject parent, string name, Vector2 anchor, Vector2 size, float fontSize, Vector2 offset = default)
    {
        var obj = parent.CreateChild(name);
        var label = obj.AddComponent<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Alignment = TextAlignment.Center;
        });
        Place(obj, anchor, anchor, size, offset);
        return label;
    }

    private static (Button, Label) ButtonWith(SceneObject parent, string name, Vector2 anchor, Vector2 size, string caption, Action onClick,
        Vector2 offset = default)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.92f));
        var button = obj.AddComponent<Button>();
        button.Clicked += onClick;
        Place(obj, anchor, anchor, size, offset);
        var label = Text(obj, "Caption", new Vector2(0.5f), size, 24f);
        label.Text = caption;
        label.Color = new Color(0.1f, 0.1f, 0.12f);
        return (button, label);
    }

    private static void Place(SceneObject obj, Vector2 min, Vector2 max, Vector2 size, Vector2 offset)
    {
        var widget = obj.GetComponent<Widget>() ?? obj.AddComponent<Widget>();
        widget.SetAnchors(min, max);
        widget.Size = size;
        widget.AnchoredPosition = offset;
    }
}
