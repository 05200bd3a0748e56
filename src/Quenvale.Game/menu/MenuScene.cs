using System.Numerics;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Engagement.Referrals;
using Quenvale.Game.Shell;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// Builds the main menu (build index 1): the backend controller with its referral component on a
/// top-level object that survives scene loads, the tournament standings manager, and one canvas with
/// the header (both balances), the main board's top ten, the play control, the intro, name, referral
/// and tournament panels, the wallet screen, the withdraw panel (its ZEBEDEE login, trusted time and
/// cash-out timer on objects of their own) and the share dialog, the message pop-ups and, on top,
/// the loading overlay shown until the login answers. The tournament panel is an empty frame with a
/// close control until its screen is built. The menu also acts on the game's own links (an
/// invitation opens the referral panel with the code filled in).
/// </summary>
public static class MenuScene
{
    /// <summary>The menu's build index.</summary>
    public const int BuildIndex = 1;

    /// <summary>The menu's scene name.</summary>
    public const string Name = "Menu";

    /// <summary>The menu's definition with its settings.</summary>
    public static SceneDefinition Definition(MenuSettings settings) => new(BuildIndex, Name, scene => Build(scene, settings));

    /// <summary>Creates the menu's objects in <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, MenuSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var canvasObject = scene.CreateObject("Menu Canvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 10);
        FullPanel(canvasObject, "Background", new Host.Rendering.Color(0.08f, 0.1f, 0.16f));

        // The header's panel controls sit under the panels they open, so an open panel covers them.
        SceneObject? withdraw = null;
        MenuHeader.Build(canvasObject, () => { if (withdraw is not null) WithdrawPanel.Open(withdraw); });
        BuildBoard(canvasObject);
        BuildProfile(canvasObject);
        var menu = canvasObject.AddComponent<MenuManager>();
        Localized(Button(canvasObject, "Play", "PLAY", new Vector2(0.5f, 0.88f), new Vector2(260f, 84f), menu.Load), "screen.play");
        SceneObject? lucky = null;
        Button(canvasObject, "Lucky", "WHEEL", new Vector2(0.5f, 0.88f), new Vector2(120f, 84f), () =>
        {
            // Closing the wheel destroys its panel; it comes back when the menu is loaded again.
            if (!SceneObject.IsNullOrDestroyed(lucky)) lucky!.SetActive(true);
        }, new Vector2(200f, 0f), new Host.Rendering.Color(0.36f, 0.74f, 0.42f));
        SceneObject? intro = null;
        RatePopup? rate = null;
        MenuShell.BuildShortcuts(canvasObject, () => intro?.SetActive(true), () => rate?.Open());

        var panels = AccountPanels.Build(canvasObject, settings);
        intro = BuildIntroPanel(canvasObject);
        var name = BuildNamePanel(canvasObject, out var nameField, out var notice);
        // The referral component goes on the controller's object before the controller, so a newer
        // menu's controller finds it when handing its widgets to the surviving one.
        var controllerObject = scene.CreateObject("Backend Controller");
        var referralCode = controllerObject.AddComponent<ReferralCodeDemo>();
        var referral = ReferralPanel.Build(canvasObject, referralCode, settings.Sharing, out var share);
        var wallet = WalletScreen.Build(canvasObject, settings.Wallet);
        (withdraw, var configureWithdraw) = WithdrawPanel.Build(scene, canvasObject, settings);
        MenuShell.CloseOnBack(referral, wallet, withdraw);
        MenuShell.CloseOnBack(share.SceneObject, BackLayers.Dialog + 1);
        rate = MenuShell.BuildRatePopup(canvasObject, settings.StoreLink);
        // Built late so it draws over the menu's controls; the message pop-ups stay above it.
        lucky = LuckyPanelBuilder.Build(canvasObject, settings.Engagement);
        MenuShell.CloseOnBack(lucky);
        MenuShell.BuildConnectivity(canvasObject, settings.ConnectivityProbe);
        // The tournament screen covers the menu's shortcuts; pop-ups and the loading overlay stay above it.
        var tournament = TournamentScreen.Build(canvasObject);
        MenuShell.CloseOnBack(tournament.Panel);
        Scenes.MessagePopups.Build(canvasObject);
        var loading = MenuShell.BuildLoadingOverlay(canvasObject);
        MenuShell.BuildBackControl(scene, canvasObject);

        controllerObject.AddComponent<PlayfabGameController>(c =>
        {
            ConfigureAccount(c, settings);
            c.loding_canva = loading;
            c.EarnSatPanel = intro;
            c.UserNamePanel = name;
            c.UserNameField = nameField;
            c.UserNoticeText = notice;
            c.ReferralPanel = referral;
            configureWithdraw(c);
            tournament.ConnectTo(c);
            panels.ConnectTo(c, wallet, referral, lucky);
        });
        canvasObject.AddComponent<GameLinkRouter>(r =>
        {
            r.LinkScheme = settings.Sharing.LinkScheme;
            r.ReferralPanel = referral;
            r.ReferralCodeInput = referralCode.inputReferralCode;
        });

        scene.CreateObject("Tournament Standings").AddComponent<MyLeaderboardManager>(m =>
        {
            m.UtcClock = settings.UtcClock;
            tournament.ConnectTo(m);
        });
    }

    /// <summary>The controller's settings that belong to no menu object (a controller started outside the menu takes these alone).</summary>
    internal static void ConfigureAccount(PlayfabGameController c, MenuSettings settings)
    {
        c.Backend = settings.Backend;
        c.titleId = settings.TitleId;
        c.info = settings.Info;
        c.WannaUseLeaderboard = settings.WannaUseLeaderboard;
        c.ShowTournamentPanel = settings.ShowTournamentPanel;
        c.PerUnit = settings.PerUnit;
        c.UtcClock = settings.UtcClock;
        c.satsRedeemedValue = settings.Withdrawals.DailyLimitSats;
        c.WalletStorePage = settings.Wallet.StorePage;
        c.DailyPrizeSats = settings.DailyPrizeSats;
        c.MonthlyPrizeSats = settings.MonthlyPrizeSats;
    }

    /// <summary>The player's name and amounts under the board, and the control that opens the weekly tournament.</summary>
    private static void BuildProfile(SceneObject canvas)
    {
        var strip = canvas.CreateChild("Profile");
        strip.AddComponent<Widget>().Stretch();
        var name = Text(strip, "Profile Name", "", new Vector2(0f, 0f), new Vector2(170f, 30f), 20f, TextAlignment.Left, Ink, new Vector2(105f, 782f));
        var orvel = Text(strip, "Profile Orvel", "", new Vector2(0f, 0f), new Vector2(110f, 30f), 18f, TextAlignment.Center, Ink, new Vector2(250f, 782f));
        var sats = Text(strip, "Profile Sats", "", new Vector2(0f, 0f), new Vector2(90f, 30f), 18f, TextAlignment.Center, Accent, new Vector2(350f, 782f));
        var profile = strip.AddComponent<MainMenuLeaderboard>(m =>
        {
            m.userProfileName = name;
            m.txt_orvel = orvel;
            m.txt_sats = sats;
        });
        Button(strip, "Tournaments", "TOURNAMENTS", new Vector2(0f, 0f), new Vector2(140f, 34f), profile.OpenTournament, new Vector2(462f, 782f), Ink, 16f);
    }

    private static void BuildBoard(SceneObject canvas)
    {
        var card = Box(canvas, "Leaderboard", Card, new Vector2(0.5f, 0.5f), new Vector2(480f, 520f), new Vector2(0f, 20f));
        Localized(Text(card, "Title", "TOP PLAYERS", new Vector2(0.5f, 0f), new Vector2(440f, 50f), 28f, TextAlignment.Center, Accent, new Vector2(0f, 34f)), "menu.top_players");
        var winner = Text(card, "Winner", "", new Vector2(0.5f, 0f), new Vector2(440f, 36f), 22f, TextAlignment.Center, Ink, new Vector2(0f, 74f));
        var ranks = new Label?[LeaderboardManager.RowCount];
        var names = new Label?[LeaderboardManager.RowCount];
        var scores = new Label?[LeaderboardManager.RowCount];
        for (var i = 0; i < LeaderboardManager.RowCount; i++)
        {
            (ranks[i], names[i], scores[i]) = BoardRow(card, "", " " + i, 0f, 112f + i * 38f, Ink);
        }
        var (ownRank, ownName, ownScore) = BoardRow(card, "Own ", "", 1f, -30f, Accent);
        card.AddComponent<LeaderboardManager>(m =>
        {
            m.RankTxt = ranks;
            m.NameTxt = names;
            m.ScoreTxt = scores;
            m.WinnerTxt = winner;
            m.URankTxt = ownRank;
            m.UNameTxt = ownName;
            m.UScoreTxt = ownScore;
        });
    }

    /// <summary>
    /// One board row of rank, name and score labels, named "{prefix}Rank{suffix}" and so on, at <paramref name="y"/>
    /// canvas units from the card's top (<paramref name="edge"/> 0) or bottom (<paramref name="edge"/> 1).
    /// </summary>
    private static (Label Rank, Label Name, Label Score) BoardRow(SceneObject card, string prefix, string suffix, float edge, float y,
        Host.Rendering.Color color) =>
    (
        Text(card, prefix + "Rank" + suffix, "", new Vector2(0f, edge), new Vector2(60f, 34f), 22f, TextAlignment.Right, color, new Vector2(50f, y)),
        Text(card, prefix + "Name" + suffix, "", new Vector2(0f, edge), new Vector2(250f, 34f), 22f, TextAlignment.Left, color, new Vector2(220f, y)),
        Text(card, prefix + "Score" + suffix, "", new Vector2(1f, edge), new Vector2(120f, 34f), 22f, TextAlignment.Right, color, new Vector2(-80f, y))
    );

    private static SceneObject BuildIntroPanel(SceneObject canvas)
    {
        var (panel, card) = Dialog(canvas, "Earn Sats Panel", "EARN SATS", 360f, 34f, "menu.earn_title");
        var body = Text(card, "Body", "Win levels to earn OVL, spin the wheel and invite friends to earn sats, then withdraw them to your wallet.",
            new Vector2(0.5f), new Vector2(400f, 150f), 24f);
        body.WordWrap = true;
        Localized(body, "menu.earn_body");
        FootButton(card, "Close", "OK", 200f, () => panel.SetActive(false), "menu.ok");
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildNamePanel(SceneObject canvas, out InputField field, out Label notice)
    {
        var (panel, card) = Dialog(canvas, "User Name Panel", "CHOOSE YOUR NAME", 380f, titleKey: "menu.name_title");
        field = Entry(card, "User Name Field", "3 to 25 characters", new Vector2(0.5f), new Vector2(380f, 64f), 25, new Vector2(0f, -30f));
        notice = Text(card, "Notice", "", new Vector2(0.5f), new Vector2(380f, 40f), 22f, TextAlignment.Center, Warning, new Vector2(0f, 30f));
        // The confirm control talks to the live controller, which outlives this menu.
        FootButton(card, "Confirm", "CONFIRM", 220f, static () => PlayfabGameController.Instance?.SetName(), "menu.confirm");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A dialog over the whole menu: a backdrop and a centred card <paramref name="height"/> tall with its title at the top
    /// (kept on the caption under <paramref name="titleKey"/> when given). The back control closes it.
    /// </summary>
    internal static (SceneObject Panel, SceneObject Card) Dialog(SceneObject canvas, string name, string title, float height, float titleSize = 30f,
        string? titleKey = null)
    {
        var panel = FullPanel(canvas, name, Backdrop);
        var card = Box(panel, "Card", Card, new Vector2(0.5f), new Vector2(460f, height));
        var caption = Text(card, "Title", title, new Vector2(0.5f, 0f), new Vector2(420f, 60f), titleSize, TextAlignment.Center, Accent, new Vector2(0f, 50f));
        if (titleKey is not null) Localized(caption, titleKey);
        panel.AddComponent<BackClosable>(b => b.Layer = BackLayers.Dialog);
        return (panel, card);
    }

    /// <summary>The control at the foot of a dialog's card.</summary>
    internal static Button FootButton(SceneObject card, string name, string caption, float width, Action onClick, string? captionKey = null)
    {
        var button = Button(card, name, caption, new Vector2(0.5f, 1f), new Vector2(width, 70f), onClick, new Vector2(0f, -60f));
        return captionKey is null ? button : Localized(button, captionKey);
    }

    /// <summary>Keeps a label on the caption under <paramref name="key"/>.</summary>
    internal static Label Localized(Label label, string key) => Scenes.EconomyScreens.Localize(label, key);

    /// <summary>Keeps a button's caption on the caption under <paramref name="key"/>.</summary>
    internal static Button Localized(Button button, string key) => Scenes.EconomyScreens.Localize(button, key);
}
