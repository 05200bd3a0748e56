using System.Numerics;
using Quenvale.Game.Economy;
using Quenvale.Game.Localisation;
using Quenvale.Game.UI;
using Quenvale.Host.Feedback;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The money and upgrade parts of the game scene's screens: the money counter with its coin (where
/// money icons land) and its gain pop-up, the flying money icon, the three upgrade cards and the
/// win screen's money animation, and the captions that follow the interface language.
/// </summary>
internal static class EconomyScreens
{
    private static readonly Color Gold = Color.FromHex("#FFD54F");
    private static readonly Color Ink = Color.FromHex("#263238");

    private static readonly (UpgradeType Type, string Name, string Caption, Color Accent, float X)[] Cards =
    [
        (UpgradeType.AttackRate, "AttackRateUpgrade", "upgrade.attack_rate", Color.FromHex("#42A5F5"), -170f),
        (UpgradeType.Damage, "DamageUpgrade", "upgrade.damage", Color.FromHex("#EF5350"), 0f),
        (UpgradeType.ExtraResources, "ExtraMoneyUpgrade", "upgrade.extra_money", Color.FromHex("#66BB6A"), 170f),
    ];

    /// <summary>Sort order of the money display: above the upgrade screen (the money shows while buying), below the settings menu.</summary>
    public const int MoneyCanvasOrder = 15;

    /// <summary>
    /// The counter at the top right with its coin, and the "+" pop-up that shows below it and flies
    /// into it, on a canvas of their own that takes no pointer events.
    /// </summary>
    public static void BuildMoneyHud(Scene scene, PlayerResourcesManager resources, UiIcons icons)
    {
        var hud = UiShapes.Canvas(scene, "MoneyCanvas", MoneyCanvasOrder);
        var root = hud.SceneObject;
        var topRight = new Vector2(1f, 0f);
        var coin = UiShapes.Box(root, "Coin", topRight, new Vector2(40f, 40f), new Vector2(-190f, 40f));
        coin.AddComponent<Image>(i =>
        {
            i.SpriteName = icons.Money;
            i.Color = Gold;
            i.RaycastTarget = false;
        });
        var counter = UiShapes.Box(root, "Money", topRight, new Vector2(160f, 60f), new Vector2(-90f, 40f));
        var showAt = UiShapes.Box(root, "MoneyGainShowPoint", topRight, new Vector2(10f, 10f), new Vector2(-110f, 100f));
        var popup = UiShapes.Box(root, "MoneyGain", topRight, new Vector2(200f, 50f), new Vector2(-110f, 100f));
        var popupLabel = UiShapes.Text(popup, "+0", 32f, Gold);
        popup.SetActive(false);

        resources._canvas = hud;
        resources._moneyCountText = UiShapes.Text(counter, "0", 36f, Color.White, TextAlignment.Left);
        resources._counter = counter.AddComponent<MoneyCounter>(c => c._label = resources._moneyCountText);
        resources._moneyCountToAddShow = popupLabel;
        resources._moneyToAddShowPosition = showAt.Transform;
        resources._moneyToAddDissolvePosition = counter.Transform;
        resources._pointForDollar = coin.Transform;
    }

    /// <summary>The template of the coin that flies from a killed enemy to the counter.</summary>
    public static SceneObject MoneyIconTemplate(UiIcons icons)
    {
        var template = SceneObject.CreateTemplate("MoneyIcon");
        // One flies at every kill: its copies are reused once gone.
        template.RecyclesCopies = true;
        template.AddComponent<Widget>(w => w.Size = new Vector2(36f, 36f));
        template.AddComponent<Image>(i =>
        {
            i.SpriteName = icons.Money;
            i.Color = Gold;
            i.RaycastTarget = false;
        });
        return template;
    }

    /// <summary>The three upgrade cards, the win screen's money animation and the opening punch of the cards, added to the upgrade screen.</summary>
    public static void BuildUpgradeCards(SceneObject panel, UpgradeCanvasManager screen, UpgradesManager upgrades, UpgradeCatalog catalog, UiIcons icons)
    {
        var row = UiShapes.Box(panel, "Upgrades", new Vector2(0.5f, 0.58f), new Vector2(510f, 200f));
        foreach (var card in Cards) screen._buttons.Add(Card(row, card.Type, card.Name, card.Caption, card.Accent, card.X, catalog.Get(card.Type).Icon, icons));
        screen._upgradesManager = upgrades;
        screen._openFeedBacks.Add(row.AddComponent<FeedbackSequence>(f => f.Steps.Add(new ScalePunchStep { Punch = new Vector3(0.08f), Duration = 0.4f })));

        // Between the win caption's score and the cards, clear of both.
        var bank = UiShapes.Box(panel, "MoneyBank", new Vector2(0.5f, 0.435f), new Vector2(72f, 72f));
        bank.AddComponent<Image>(i =>
        {
            i.SpriteName = icons.Money;
            i.Color = Gold;
            i.RaycastTarget = false;
        });
        bank.AddComponent<MoneyBankPulse>();
        bank.SetActive(false);
        screen._moneyBankAnim = bank;
    }

    /// <summary>Keeps <paramref name="label"/> on the caption under <paramref name="key"/>.</summary>
    public static Label Localize(Label label, string key)
    {
        label.SceneObject.AddComponent<LocalizedLabel>(l =>
        {
            l._key = key;
            l._label = label;
        });
        return label;
    }

    /// <summary>Keeps the caption of <paramref name="button"/> (its first label) on the caption under <paramref name="key"/>.</summary>
    public static Button Localize(Button button, string key)
    {
        if (button.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } caption) Localize(caption, key);
        return button;
    }

    private static UpgradeButton Card(SceneObject row, UpgradeType type, string name, string caption, Color accent, float x, string icon, UiIcons icons)
    {
        var obj = UiShapes.Box(row, name, new Vector2(0.5f), new Vector2(155f, 190f), new Vector2(x, 0f));
        var background = obj.AddComponent<Image>(i => i.Color = UpgradeButton.AffordableColor);
        // The card's own grey says it is unaffordable; the control adds no tint of its own for that.
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.DisabledColor = Color.White;
        });
        var top = new Vector2(0.5f, 0f);
        var bottom = new Vector2(0.5f, 1f);
        Localize(UiShapes.Text(UiShapes.Box(obj, "Title", top, new Vector2(150f, 30f), new Vector2(0f, 22f)), caption, 18f, Ink), caption);
        UiShapes.Box(obj, "Icon", top, new Vector2(48f, 48f), new Vector2(0f, 66f)).AddComponent<Image>(i =>
        {
            i.SpriteName = icon;
            i.Color = accent;
            i.RaycastTarget = false;
        });
        Localize(UiShapes.Text(UiShapes.Box(obj, "LevelCaption", top, new Vector2(64f, 26f), new Vector2(-22f, 122f)), "upgrade.level", 18f, Ink, TextAlignment.Right), "upgrade.level");
        var level = UiShapes.Text(UiShapes.Box(obj, "Level", top, new Vector2(40f, 26f), new Vector2(38f, 122f)), "0", 22f, Ink, TextAlignment.Left);
        UiShapes.Box(obj, "PriceCoin", bottom, new Vector2(24f, 24f), new Vector2(-40f, -26f)).AddComponent<Image>(i =>
        {
            i.SpriteName = icons.Money;
            i.Color = Gold;
            i.RaycastTarget = false;
        });
        var price = UiShapes.Text(UiShapes.Box(obj, "Price", bottom, new Vector2(90f, 30f), new Vector2(20f, -26f)), "0", 22f, Ink, TextAlignment.Left);
        var stat = UiShapes.Text(UiShapes.Box(obj, "Stat", top, new Vector2(150f, 20f), new Vector2(0f, 100f)), "", 16f, Ink);
        stat.RaycastTarget = false;
        var notEnough = UiShapes.Box(obj, "NotEnough", new Vector2(0.5f), new Vector2(150f, 34f), new Vector2(0f, 10f));
        notEnough.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#C62828").WithAlpha(0.92f);
            i.RaycastTarget = false;
        });
        Localize(UiShapes.Text(notEnough, "NOT ENOUGH", 18f, Color.White), "upgrade.not_enough").RaycastTarget = false;
        notEnough.SetActive(false);
        return obj.AddComponent<UpgradeButton>(u =>
        {
            u._upgradeType = type;
            u._backgroundImage = background;
            u._buttonToClick = button;
            u._priceText = price;
            u._levelText = level;
            u._notEnough = notEnough;
            u._statText = stat;
        });
    }
}
