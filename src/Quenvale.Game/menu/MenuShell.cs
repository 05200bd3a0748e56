using System.Numerics;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Shell;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// The menu's shell pieces: the loading overlay with its timed fill, the no-connection banner, the
/// rate prompt, the row of shortcuts (how to earn, invite, rate) and the back control, which asks
/// before quitting when nothing is open.
/// </summary>
internal static class MenuShell
{
    private static readonly Host.Rendering.Color Secondary = new(0.55f, 0.62f, 0.78f);

    /// <summary>
    /// The overlay shown until the login succeeds: a caption and a bar that fills and then shows the
    /// app-open advertisement while connecting; after a failed login, the offline notice with the retry
    /// and play-offline controls.
    /// </summary>
    public static SceneObject BuildLoadingOverlay(SceneObject canvas)
    {
        var loading = FullPanel(canvas, "Loading Overlay", Backdrop);
        var connecting = loading.CreateChild("Connecting");
        connecting.AddComponent<Widget>().Stretch();
        MenuScene.Localized(Text(connecting, "Loading Text", "Connecting to your account…", new Vector2(0.5f), new Vector2(480f, 60f), 30f), "menu.connecting");
        var track = Box(connecting, "Loading Bar", Card, new Vector2(0.5f, 0.56f), new Vector2(360f, 20f));
        var fillObject = track.CreateChild("Fill");
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = Accent;
            i.RaycastTarget = false;
        });
        fill.Widget.Stretch();
        var slider = track.AddComponent<Slider>(s =>
        {
            s.FillImage = fill;
            s.Interactable = false;
        });
        loading.AddComponent<ImageFillController>(f => f.fillSlider = slider);
        loading.AddComponent<ProgressBarAutoInitializer>();

        var offline = BuildOfflinePart(loading);
        loading.AddComponent<LoginOverlay>(o =>
        {
            o.ConnectingPart = connecting;
            o.OfflinePart = offline;
        });
        loading.SetActive(false);
        return loading;
    }

    private static SceneObject BuildOfflinePart(SceneObject loading)
    {
        var offline = Box(loading, "Offline", Card, new Vector2(0.5f), new Vector2(460f, 330f));
        MenuScene.Localized(Text(offline, "Offline Text", "Your account is offline", new Vector2(0.5f, 0f), new Vector2(420f, 60f), 30f,
            TextAlignment.Center, Accent, new Vector2(0f, 50f)), "menu.account_offline");
        var body = Text(offline, "Offline Body", "Offline play earns no OVL. The game keeps trying to connect.", new Vector2(0.5f),
            new Vector2(400f, 110f), 22f);
        body.WordWrap = true;
        MenuScene.Localized(body, "menu.account_offline_body");
        // The controls talk to the live controller, which outlives this menu.
        MenuScene.Localized(Button(offline, "Retry", "RETRY", new Vector2(0.5f, 1f), new Vector2(190f, 70f),
            static () => PlayfabGameController.Instance?.RetryLogin(), new Vector2(-105f, -60f)), "menu.retry");
        MenuScene.Localized(Button(offline, "Play Offline", "PLAY OFFLINE", new Vector2(0.5f, 1f), new Vector2(190f, 70f),
            static () => PlayfabGameController.Instance?.PlayOffline(), new Vector2(105f, -60f), new Host.Rendering.Color(0.36f, 0.74f, 0.42f)), "menu.play_offline");
        offline.SetActive(false);
        return offline;
    }

    /// <summary>The banner shown while the connectivity watcher gets no answer.</summary>
    public static void BuildConnectivity(SceneObject canvas, Func<string>? probe)
    {
        var banner = Box(canvas, "No Connection Panel", Warning, new Vector2(0.5f, 0f), new Vector2(540f, 40f), new Vector2(0f, 20f));
        MenuScene.Localized(Text(banner, "Text", "No internet connection", new Vector2(0.5f), new Vector2(520f, 36f), 22f, TextAlignment.Center, Ink), "menu.offline");
        banner.SetActive(false);
        canvas.AddComponent<InternetChecking>(c =>
        {
            c.InternetConnectionPanel = banner;
            c.ProbeSource = probe;
        });
    }

    /// <summary>The rate prompt: a dialog with rate and later controls, hidden until opened.</summary>
    public static RatePopup BuildRatePopup(SceneObject canvas, string storeLink)
    {
        var (panel, card) = MenuScene.Dialog(canvas, "Rate Panel", "ENJOYING QUENVALE?", 300f, titleKey: "menu.rate_title");
        var popup = panel.AddComponent<RatePopup>(r => r.StoreLink = storeLink);
        // The back control answers "later", so the game is never left frozen behind a closed prompt.
        panel.GetComponent<BackClosable>()!.Close = popup.Later;
        MenuScene.Localized(Button(card, "Rate", "RATE", new Vector2(0.5f, 1f), new Vector2(180f, 70f), popup.Rate, new Vector2(-100f, -60f)), "menu.rate");
        MenuScene.Localized(Button(card, "Later", "LATER", new Vector2(0.5f, 1f), new Vector2(180f, 70f), popup.Later, new Vector2(100f, -60f)), "menu.later");
        panel.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The row under the play control that opens the intro and the rate prompt on demand (the invite
    /// control is in the header). Built with the menu's own controls, before any panel, so every
    /// panel and dialog opened later (the wheel, the name and rate dialogs) covers it.
    /// </summary>
    public static void BuildShortcuts(SceneObject canvas, Action openIntro, Action openRate)
    {
        var size = new Vector2(200f, 46f);
        var anchor = new Vector2(0.5f, 1f);
        MenuScene.Localized(Button(canvas, "Earn Sats Control", "HOW TO EARN", anchor, size, openIntro, new Vector2(-110f, -32f), Secondary), "menu.how_to_earn");
        MenuScene.Localized(Button(canvas, "Rate Control", "RATE US", anchor, size, openRate, new Vector2(110f, -32f), Secondary), "menu.rate_us");
    }

    /// <summary>Lets the back control close panels built elsewhere (it hides them, as their close controls do).</summary>
    public static void CloseOnBack(params SceneObject[] panels)
    {
        foreach (var panel in panels) CloseOnBack(panel, BackLayers.Dialog);
    }

    /// <summary>Lets the back control close <paramref name="panel"/> on <paramref name="layer"/>.</summary>
    public static void CloseOnBack(SceneObject panel, int layer)
    {
        if (panel.GetComponent<BackClosable>() is null) panel.AddComponent<BackClosable>(b => b.Layer = layer);
    }

    /// <summary>The back control and the question it asks on the menu with nothing open.</summary>
    public static void BuildBackControl(Scene scene, SceneObject canvas)
    {
        var (panel, card) = MenuScene.Dialog(canvas, "Quit Panel", "QUIT THE GAME?", 280f, titleKey: "menu.quit_title");
        panel.GetComponent<BackClosable>()!.Layer = BackLayers.Quit;
        MenuScene.Localized(Button(card, "Quit", "QUIT", new Vector2(0.5f, 1f), new Vector2(180f, 70f), () => panel.Host!.Quit(), new Vector2(-100f, -60f)), "menu.quit");
        MenuScene.Localized(Button(card, "Stay", "STAY", new Vector2(0.5f, 1f), new Vector2(180f, 70f), () => panel.SetActive(false), new Vector2(100f, -60f)), "menu.stay");
        panel.SetActive(false);
        scene.CreateObject("Back Control").AddComponent<BackNavigator>().NothingOpen += () => panel.SetActive(true);
    }
}
