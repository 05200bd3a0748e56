/*
 * Checks the screen shown between runs: which labels and controls appear for a start, a win, a
 * loss or an unknown reason, and what opening and closing it sets off. Tests reach it through a
 * game world, or through an account world where the request sent to the backend matters. The
 * helpers turn the screen into plain lists, of shown field names or of card states, so that one
 * comparison also catches anything extra. The advertisement controller is a static slot, which a
 * test fills with a counter before the opening it measures.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Ui;

public sealed class UpgradeScreenTests
{
    /// <summary>
    /// Fixes the order in which Shown reports names, so the expected lists in the tests must follow
    /// it.
    /// </summary>
    private static readonly string[] Order = ["_looseLabel", "_winLabel", "_restartButton", "_nextLevelButton", "_startButton", "_moneyBankAnim"];

    /// <summary>
    /// Counts requests for an interstitial and shows nothing, so a test can tell one request from
    /// none or two.
    /// </summary>
    private sealed class CountingAds : IInterstitialAds
    {
        public int Shown { get; private set; }

        public void ShowInterstitial() => Shown++;
    }

    [Fact]
    public void At_game_start_only_the_start_control_shows_with_no_advertisement_and_no_feedback()
    {
        using var world = new GameWorld();
        var screen = world.Screen;
        Assert.Equal(["_startButton"], Shown(screen));
        Assert.Equal("LEVEL 1", screen._levelNumber!.Text);
        Assert.True(Pause.IsPaused);
        Assert.True(screen._upgradeParent!.ActiveSelf);

        var ads = new CountingAds();
        InterstitialAds.Instance = ads;
        // The world has already opened the screen once, so it is opened again with the counter in
        // place to prove that a start asks for no advertisement.
        screen.Open(OpenReason.Start);
        Assert.Equal(0, ads.Shown);
        Assert.Equal(0, screen._openFeedBacks.Sum(f => f.PlayCount));
    }

    [Fact]
    public void After_a_win_the_caption_names_the_next_level_and_one_interstitial_and_the_feedback_play()
    {
        using var world = new GameWorld();
        world.StartLevel();
        var ads = new CountingAds();
        // Installed after the level has started, so the count covers the win alone.
        InterstitialAds.Instance = ads;

        FinishAction.Instance!.ActivateWin();

        var screen = world.Screen;
        Assert.Equal(["_winLabel", "_nextLevelButton", "_moneyBankAnim"], Shown(screen));
        // The caption already names level 2 here, before the next-level control is used.
        Assert.Equal("LEVEL 2", screen._levelNumber!.Text);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(1, screen._openFeedBacks.Sum(f => f.PlayCount));
        Assert.True(Pause.IsPaused);
    }

    [Fact]
    public void After_a_loss_the_lose_label_and_the_restart_control_show_and_without_an_ad_controller_the_screen_still_opens()
    {
        using var world = new GameWorld();
        world.StartLevel();

        // No advertisement controller is installed by this test, so opening the screen must cope
        // without one.
        world.LoseAndOpenScreen();

        Assert.Equal(["_looseLabel", "_restartButton"], Shown(world.Screen));
        Assert.Equal("LEVEL 1", world.Screen._levelNumber!.Text);
        Assert.True(world.Screen.IsOpen && Pause.IsPaused);
    }

    [Fact]
    public void An_unknown_reason_is_refused_after_everything_was_hidden()
    {
        using var world = new GameWorld();
        world.StartLevel();

        // The cast makes a value outside the known reasons, which the compiler lets through.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => world.Screen.Open((OpenReason)9));

        Assert.Equal("reason", error.ParamName);
        // The labels and controls are hidden before the reason is examined, while pausing and
        // marking the screen open come after. A refused call therefore leaves an empty, closed
        // screen and a running game.
        Assert.Empty(Shown(world.Screen));
        Assert.False(Pause.IsPaused);
        Assert.False(world.Screen.IsOpen);
    }

    [Fact]
    public void A_won_level_asks_the_live_backend_controller_for_exactly_one_token_credit()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Host.Scenes.LoadScene(Quenvale.Game.Scenes.QuenvaleScenes.Game);
        world.Headless.Step(3);
        UpgradeCanvasManager.Instance!.SceneObject.GetComponent<UpgradeScreenActions>()!.OnStartClicked();
        world.Headless.RunSeconds(1);
        // Requests sent by the login and the scene load are left out by skipping this many.
        var before = world.Sent.Count;

        FinishAction.Instance!.ActivateWin();
        world.Settle();

        // The filter lets the win send other requests, but a second balance update would fail the
        // test.
        var credit = Assert.Single(world.Sent.Skip(before), r => r.Function == "UpdateBalance").Parameter;
        Assert.Equal(("OVL", 1, "win"), (credit.GetProperty("symbol").GetString(), credit.GetProperty("amount").GetInt32(), credit.GetProperty("type").GetString()));
        Assert.Equal("LEVEL 2", UpgradeCanvasManager.Instance!._levelNumber!.Text);
    }

    [Fact]
    public void The_start_control_closes_the_screen_and_loads_the_level_and_the_panel_goes_after_its_delay()
    {
        using var world = new GameWorld();
        var screen = world.Screen;
        Tap(world, screen._startButton!);

        Assert.False(screen.IsOpen);
        Assert.False(Pause.IsPaused);
        // Tap has already stepped the host three times, so part of the delay is used up; the 0.1
        // seconds held back must cover those steps.
        world.Headless.RunSeconds(UpgradeCanvasManager.CloseDelay - 0.1);
        Assert.True(screen._upgradeParent!.ActiveSelf);
        // The level caption's parent is hidden ahead of the panel, which stays until the delay
        // runs out.
        Assert.False(screen._levelNumber!.Transform.Parent!.SceneObject.ActiveSelf);
        // Adding 0.2 seconds to the 0.1 held back carries the time past the delay.
        world.Headless.RunSeconds(0.2);
        Assert.False(screen._upgradeParent.ActiveSelf);
        Assert.True(world.Spawner.IsSpawning);
    }

    [Fact]
    public void Upgrade_cards_are_clickable_and_white_exactly_when_affordable_and_are_priced_again_after_a_purchase()
    {
        using var world = new GameWorld();
        var upgrades = UpgradesManager.Instance!;
        SetCost(upgrades, UpgradeType.AttackRate, 100);
        SetCost(upgrades, UpgradeType.Damage, 150);
        SetCost(upgrades, UpgradeType.ExtraResources, 120);
        // 250 covers any one of the three prices but not all of them together, so a single
        // purchase can change what the other cards allow.
        world.Player.ResourcesManager!.MoneyCount = 250;
        world.Screen.CheckForInteractableButtons();
        Assert.Equal([(true, "100", "0"), (true, "150", "0"), (true, "120", "0")], States(world.Screen));

        Tap(world, Card(world.Screen, UpgradeType.Damage).SceneObject);

        // 100 left: attack rate costs exactly that, damage now costs 172, extra money 120.
        Assert.Equal(100, world.Player.ResourcesManager.MoneyCount);
        // Damage rises from 150 by the factor 1.15 to about 172.5, shown as 172. With 100 left,
        // the attack rate at exactly 100 stays affordable, while 120 is out of reach.
        Assert.Equal([(true, "100", "0"), (false, "172", "1"), (false, "120", "0")], States(world.Screen));
        Assert.Equal(UpgradeButton.UnaffordableColor, Card(world.Screen, UpgradeType.Damage)._backgroundImage!.DrawColor);
        Assert.Equal(UpgradeButton.AffordableColor, Card(world.Screen, UpgradeType.AttackRate)._backgroundImage!.DrawColor);

        // A tap on a card that is not affordable buys nothing.
        Tap(world, Card(world.Screen, UpgradeType.ExtraResources).SceneObject);
        Assert.Equal(100, world.Player.ResourcesManager.MoneyCount);
        Assert.Equal(0, upgrades.GetUpgradeData(UpgradeType.ExtraResources).UpgradeLevel);
    }

    /// <summary>
    /// Writes the price fields directly so that the sums in the test do not depend on the shipped
    /// economy. The cards show the new prices after the next refresh.
    /// </summary>
    private static void SetCost(UpgradesManager upgrades, UpgradeType type, int cost)
    {
        var data = upgrades.GetUpgradeData(type);
        data._perLevelUpgradeCost = cost;
        data._costGrowCoefficient = 1.15f;
    }

    private static UpgradeButton Card(UpgradeCanvasManager screen, UpgradeType type) => screen.Buttons.Single(b => b.Type == type);

    /// <summary>
    /// The list follows the screen's own button order, so expected values are given as attack rate,
    /// damage, extra resources. Each card's colour is checked against its clickable state on the
    /// way, which ties the two together on every call.
    /// </summary>
    private static List<(bool, string, string)> States(UpgradeCanvasManager screen) =>
        screen.Buttons.Select(b =>
        {
            var affordable = b.ButtonToClick!.Interactable;
            Assert.Equal(affordable ? UpgradeButton.AffordableColor : UpgradeButton.UnaffordableColor, b._backgroundImage!.Color);
            return (affordable, b.PriceText!.Text, b.LevelText!.Text);
        }).ToList();

    /// <summary>
    /// Sends the tap through the input script at the middle of the control, then steps three times
    /// so that it is handled before the caller looks at the result.
    /// </summary>
    private static void Tap(GameWorld world, SceneObject control)
    {
        world.Host.Ui.Script.Tap(control.GetComponent<Widget>()!.ScreenRect.Center);
        world.Headless.Step(3);
    }

    /// <summary>Which of the screen's labels and action controls are shown, by field name, in a fixed order.</summary>
    private static List<string> Shown(UpgradeCanvasManager screen)
    {
        var all = new (string Name, SceneObject? Object)[]
        {
            ("_looseLabel", screen._looseLabel), ("_winLabel", screen._winLabel), ("_restartButton", screen._restartButton),
            ("_nextLevelButton", screen._nextLevelButton), ("_startButton", screen._startButton), ("_moneyBankAnim", screen._moneyBankAnim),
        };
        // ActiveSelf is the object's own flag, so a control can be listed here even when a parent
        // hides it.
        return all.Where(p => p.Object!.ActiveSelf).Select(p => p.Name).OrderBy(n => Array.IndexOf(Order, n)).ToList();
    }
}
