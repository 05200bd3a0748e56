/*
 * Assembles the fortune wheel panel as one tree of widgets and wires it to a GameController placed
 * on the panel itself. Build makes the card, wheel, pointer and prize popup first, because the
 * controller's setup callback takes references to them, and the pointer gets its link back to the
 * controller afterwards. The buttons keep no reference: each looks up GameController.ins when
 * clicked. Positions are offsets from an anchor with y growing downwards, so a negative y moves up
 * from the card's bottom edge.
 */
using System.Numerics;
using FortuneWheel;
using Quenvale.Game.Engagement;
using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using Quenvale.Services.Ads;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// Builds the menu's fortune wheel panel ("Lucky Panel"): the header with the prize under the
/// pointer, the wheel with its piece template, the pointer on the left (where the piece of each
/// resting angle sits), the turn control, the reward-kinds row and the prize popup with claim,
/// watch-an-ad and close.
/// </summary>
internal static class LuckyPanelBuilder
{
    /// <summary>The name a house ad's call to action opens this panel by.</summary>
    public const string PanelName = "LuckyPanel";

    /// <summary>Canvas units from the wheel's centre to a piece's outer end.</summary>
    public const float Radius = 165f;

    /// <summary>
    /// Indexed by wheel position in Build, so this needs at least GameController.PieceCount
    /// entries; with fewer, the loop there runs past the end and throws.
    /// </summary>
    private static readonly Color[] PieceColors =
    [
        new(0.93f, 0.35f, 0.31f), new(0.98f, 0.68f, 0.18f), new(0.36f, 0.74f, 0.42f), new(0.25f, 0.6f, 0.9f),
        new(0.62f, 0.42f, 0.86f), new(0.95f, 0.45f, 0.7f), new(0.2f, 0.78f, 0.78f), new(0.9f, 0.85f, 0.3f),
    ];

    /// <summary>Creates the panel (hidden) under <paramref name="canvas"/> and returns it.</summary>
    public static SceneObject Build(SceneObject canvas, EngagementSettings engagement)
    {
        // The object's name has a space and is not PanelName; house ads are matched against the
        // constant, so changing one does not change the other.
        var panel = FullPanel(canvas, "Lucky Panel", Backdrop);
        var card = Box(panel, "Card", Card, new Vector2(0.5f), new Vector2(500f, 860f));
        Text(card, "Title", "LUCKY WHEEL", new Vector2(0.5f, 0f), new Vector2(440f, 56f), 32f, TextAlignment.Center, Accent, new Vector2(0f, 40f));
        var headerIcon = Icon(card, "Header Icon", new Vector2(0.5f, 0f), new Vector2(28f, 28f), new Vector2(-60f, 96f));
        var headerText = Text(card, "Header Amount", "", new Vector2(0.5f, 0f), new Vector2(160f, 40f), 28f, TextAlignment.Left, Ink, new Vector2(30f, 96f));
        headerIcon.SceneObject.SetActive(false);
        headerText.SceneObject.SetActive(false);

        // With Radius 165 the square is 350 on each side and its centre lies 315 below the card's
        // top, which leaves a margin of 10 around the pieces. A larger Radius moves the lower edge
        // down by twice the increase, towards the kinds row and the spin button anchored to the
        // card's bottom.
        var wheelArea = Box(card, "Wheel", new Color(0.07f, 0.09f, 0.15f), new Vector2(0.5f, 0f), new Vector2(2 * Radius + 20f, 2 * Radius + 20f),
            new Vector2(0f, 140f + Radius + 10f));
        // A widget of zero size has all its anchor points in one place, so the anchors chosen for
        // a child cannot shift it away from this object's position.
        var wheelParent = wheelArea.CreateChild("Wheel Parent");
        wheelParent.AddComponent<Widget>(w => w.Size = Vector2.Zero);
        // The template hangs under the wheel area and not under the wheel parent, so it stays
        // apart from whatever the controller puts on the wheel.
        var template = BuildPieceTemplate(wheelArea);
        // Created after the wheel parent, so it draws over the inner ends of the pieces.
        Box(wheelArea, "Hub", Accent, new Vector2(0.5f), new Vector2(36f, 36f));

        var stopper = BuildPointer(wheelArea);

        // The controller is added only further down, so the handler finds it at click time;
        // without a live one the click does nothing.
        var turn = Button(card, "Turn", "SPIN", new Vector2(0.5f, 1f), new Vector2(220f, 76f), static () => GameController.ins?.TurnWheel(),
            new Vector2(0f, -190f));
        var cost = Text(card, "Turn Cost", "", new Vector2(0.5f, 1f), new Vector2(200f, 30f), 20f, TextAlignment.Center, Ink, new Vector2(0f, -135f));
        BuildKindsRow(card, out var kindElements);
        Button(card, "Close Wheel", "CLOSE", new Vector2(0.5f, 1f), new Vector2(180f, 64f), static () => GameController.ins?.ClosePanel(),
            new Vector2(0f, -60f), new Color(0.6f, 0.64f, 0.72f));

        // A full-size child of the panel made after the card, so while shown it covers the card
        // with its spin and close buttons.
        var popup = FullPanel(panel, "Prize Popup", Backdrop);
        var popupCard = Box(popup, "Card", Card, new Vector2(0.5f), new Vector2(420f, 400f));
        Text(popupCard, "Title", "YOU WON", new Vector2(0.5f, 0f), new Vector2(380f, 56f), 32f, TextAlignment.Center, Accent, new Vector2(0f, 46f));
        var popupIcon = Icon(popupCard, "Prize Icon", new Vector2(0.5f, 0f), new Vector2(48f, 48f), new Vector2(0f, 110f));
        var popupText = Text(popupCard, "Prize Amount", "", new Vector2(0.5f, 0f), new Vector2(300f, 60f), 40f, TextAlignment.Center, Ink, new Vector2(0f, 170f));
        Button(popupCard, "Claim", "CLAIM", new Vector2(0.5f, 1f), new Vector2(170f, 64f), static () => GameController.ins?.ClaimReward(), new Vector2(-95f, -130f));
        Button(popupCard, "Watch Ad", "WATCH AD", new Vector2(0.5f, 1f), new Vector2(170f, 64f), static () => GameController.ins?.CallRewardedAd(),
            new Vector2(95f, -130f), new Color(0.36f, 0.74f, 0.42f));
        // Both close buttons call the same ClosePanel, so what gets closed is decided in the
        // controller and not by the button.
        Button(popupCard, "Close Popup", "CLOSE", new Vector2(0.5f, 1f), new Vector2(170f, 56f), static () => GameController.ins?.ClosePanel(),
            new Vector2(0f, -50f), new Color(0.6f, 0.64f, 0.72f));
        popup.SetActive(false);

        var confetti = card.CreateChild("Confetti").AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 40;
            p.UseWallClock = true;
            p.StartColor = Accent;
        });

        // The setup callback reads the locals built above, so any new widget the controller needs
        // must be created before this call.
        var wheel = panel.AddComponent<GameController>(c =>
        {
            c.wheelParent = wheelParent;
            c.piecePrefab = template;
            // Makes one entry per RewardEnum value, with the sprite name formed from the member's
            // name; renaming a member therefore also changes the sprite that is asked for.
            c.categoryIcons = [.. Enum.GetValues<GameController.RewardEnum>().Select(k => new GameController.CategoryIcons { category = k, rewardIcon = "icon_" + k })];
            c.popupPanel = popup;
            c.turnButton = turn;
            c.rewardImageHeader = headerIcon;
            c.rewardTextHeader = headerText;
            c.rewardImagePopup = popupIcon;
            c.rewardTextPopup = popupText;
            c.turnCostText = cost;
            c.confetiEffect = confetti;
            c.WheelPanel = panel;
            c.AdNetwork = engagement.AdNetwork;
            c.sdkKey = engagement.Ads.SdkKey;
            // The ad unit is optional in the settings; a missing one is passed on as an empty
            // string instead of null.
            c.adUnitId = engagement.Ads.RewardedAdUnitId ?? "";
            c.WheelService = engagement.WheelService;
            for (var i = 0; i < GameController.PieceCount; i++) c.PiecesOfWheel[i].backgroundColor = PieceColors[i];
        });
        panel.AddComponent<UIProfileController>(p => p.UIProfileElements = kindElements);
        // Set here because the pointer was built before the controller existed.
        stopper.Wheel = wheel;
        // A house ad's call to action may ask for this panel by name.
        if (engagement.AdNetwork is HouseAdNetwork houseAds)
            houseAds.PanelOpener = name => name == PanelName && !SceneObject.IsNullOrDestroyed(panel) && Open(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the piece handed to the controller as piecePrefab. It is returned inactive, so the
    /// template itself does not show on the wheel.
    /// </summary>
    private static SceneObject BuildPieceTemplate(SceneObject wheelArea)
    {
        var piece = wheelArea.CreateChild("Piece Template");
        piece.AddComponent<Widget>(w =>
        {
            // The pivot is the middle of the bottom edge, so the piece reaches from its pivot
            // outwards by Radius and turns about its inner end.
            w.Pivot = new Vector2(0.5f, 1f);
            w.Size = new Vector2(64f, Radius);
        });
        var background = piece.AddComponent<Image>(i => i.RaycastTarget = false);
        // Labels are drawn upright: a small box keeps the number on its piece whichever way the piece points.
        var amount = Text(piece, "Amount", "", new Vector2(0.5f, 0f), new Vector2(36f, 26f), 22f, TextAlignment.Center, new Color(0.1f, 0.08f, 0.05f),
            new Vector2(0f, 28f));
        var icon = Icon(piece, "Icon", new Vector2(0.5f, 0f), new Vector2(22f, 22f), new Vector2(0f, 58f));
        var pin = piece.CreateChild("Pin");
        pin.Tag = Stopper.PinTag;
        // The pin sits at the outer end of the piece, 165 above the pivot, and so travels along
        // the circle on which the pointer stands.
        pin.Transform.LocalPosition = new Vector3(0f, -Radius, 0f);
        pin.AddComponent<CircleCollider2D>(c => c.Radius = 6f);
        piece.AddComponent<PieceObject>(p =>
        {
            p.backgroundImage = background;
            p.rewardIcon = icon;
            p.rewardAmount = amount;
        });
        // The label's own flag stays on, so activating the piece's root is enough to show the
        // number.
        amount.SceneObject.SetActive(true);
        piece.SetActive(false);
        return piece;
    }

    /// <summary>The pointer sits where every resting angle puts its piece: a quarter turn back from the pieces' own direction.</summary>
    private static Stopper BuildPointer(SceneObject wheelArea)
    {
        var pointer = Box(wheelArea, "Pointer", Ink, new Vector2(0.5f), new Vector2(26f, 14f));
        // Turning (0, -165) by minus 90 degrees gives (-165, 0), the left edge of the wheel. A
        // piece turned by the same angle has its outer end and pin exactly here, so this angle and
        // the template's direction must change together.
        var at = Vector3.Transform(new Vector3(0f, -Radius, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        pointer.Transform.LocalPosition = at;
        pointer.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(20f, 8f));
        pointer.AddComponent<Animator>(a => a.Controller = new AnimatorController("Pointer").AddState("Still").AddBool(Stopper.PlayParameter));
        return pointer.AddComponent<Stopper>();
    }

    /// <summary>
    /// Returns true so that it can end the opener's condition: the ad gets true only when the name
    /// matched and the panel still existed to be shown.
    /// </summary>
    private static bool Open(SceneObject panel)
    {
        panel.SetActive(true);
        return true;
    }

    /// <summary>A prize icon: an image (its sprite is the kind's icon) that takes no pointer events.</summary>
    private static Image Icon(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var obj = parent.CreateChild(name);
        var image = obj.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 1f, 1f, 0.85f);
            i.RaycastTarget = false;
        });
        // Uses the widget already on the object if adding the image brought one, and adds one only
        // if there is none, so the layout below applies to a single widget.
        var widget = obj.GetComponent<Widget>() ?? obj.AddComponent<Widget>();
        // Equal minimum and maximum anchors pin the icon to a point, so it keeps the given size
        // and does not stretch with its parent.
        widget.SetAnchors(anchor, anchor);
        widget.Size = size;
        widget.AnchoredPosition = offset;
        return image;
    }

    /// <summary>
    /// Makes one hidden label per reward kind and pairs it with that kind in the array, which Build
    /// passes to UIProfileController.
    /// </summary>
    private static void BuildKindsRow(SceneObject card, out UIProfileController.MultiDimensional[] elements)
    {
        var row = card.CreateChild("Reward Kinds");
        row.AddComponent<Widget>(w =>
        {
            w.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            w.Size = new Vector2(460f, 30f);
            w.AnchoredPosition = new Vector2(0f, -250f);
        });
        var kinds = Enum.GetValues<UIProfileController.RewardType>().Where(k => k != UIProfileController.RewardType.None).ToArray();
        elements = new UIProfileController.MultiDimensional[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // Centres each label in an equal share of the row: four kinds would give 0.125, 0.375,
            // 0.625 and 0.875. At 460 wide, seven labels of 58 fit side by side; eight would begin
            // to overlap.
            var label = Text(row, kinds[i].ToString(), kinds[i].ToString().ToUpperInvariant(), new Vector2((i + 0.5f) / kinds.Length, 0.5f),
                new Vector2(58f, 30f), 14f, TextAlignment.Center, Accent);
            label.SceneObject.SetActive(false);
            elements[i] = new UIProfileController.MultiDimensional { rewardType = kinds[i], UIElement = label.SceneObject };
        }
    }
}
