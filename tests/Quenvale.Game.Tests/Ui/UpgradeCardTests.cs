/*
 * Checks how an upgrade card answers a tap when the money is short, when it suffices and when its
 * ladder has ended. Most tests set the player's money, ask the screen to work out its buttons
 * again, tap the centre of a card and step the host so that the tap is handled. The result is read
 * both from the card and from the upgrade data, so the display and the purchase are checked
 * together. Setting the money comes before the refresh, since the cards' state follows from it.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.UI;
using Quenvale.Game.Tests.Support;

namespace Quenvale.Game.Tests.Ui;

public sealed class UpgradeCardTests
{
    [Fact]
    public void A_tap_on_a_card_the_money_does_not_cover_shakes_it_and_says_not_enough_for_a_moment_and_buys_nothing()
    {
        using var world = new GameWorld();
        world.Player.ResourcesManager!.MoneyCount = 0;
        world.Screen.CheckForInteractableButtons();
        var card = world.Screen._buttons[0];
        // The resting position is taken before the tap, because the shake moves the card and must
        // bring it back to exactly this point.
        var rest = card.Transform.LocalPosition;
        var level = UpgradesManager.Instance!.GetUpgradeData(card.Type).UpgradeLevel;

        world.Host.Ui.Script.Tap(card.ButtonToClick!.Widget.ScreenRect.Center);
        world.Headless.Step(3);

        Assert.True(card._notEnough!.ActiveSelf, "No \"NOT ENOUGH\" after a tap the money does not cover.");
        Assert.NotEqual(rest, card.Transform.LocalPosition);
        Assert.Equal(level, UpgradesManager.Instance.GetUpgradeData(card.Type).UpgradeLevel);
        // The margin of 0.2 seconds takes the check past the end of the notice, when the shake
        // must be over as well.
        world.Headless.RunSeconds(UpgradeButton.NotEnoughSeconds + 0.2);
        Assert.False(card._notEnough.ActiveSelf);
        Assert.Equal(rest, card.Transform.LocalPosition);
    }

    [Fact]
    public void A_tap_the_money_covers_buys_the_level_without_the_notice()
    {
        using var world = new GameWorld();
        // Far more than the first level costs, so the purchase cannot fail for lack of money.
        world.Player.ResourcesManager!.MoneyCount = 100_000;
        world.Screen.CheckForInteractableButtons();
        var card = world.Screen._buttons[0];
        var level = UpgradesManager.Instance!.GetUpgradeData(card.Type).UpgradeLevel;

        world.Host.Ui.Script.Tap(card.ButtonToClick!.Widget.ScreenRect.Center);
        world.Headless.Step(3);

        Assert.False(card._notEnough!.ActiveSelf);
        Assert.Equal(level + 1, UpgradesManager.Instance.GetUpgradeData(card.Type).UpgradeLevel);
    }

    [Fact]
    public void Each_card_shows_the_stat_it_raises_and_a_purchase_raises_the_shown_value()
    {
        using var world = new GameWorld();
        world.Player.ResourcesManager!.MoneyCount = 100_000;
        world.Screen.CheckForInteractableButtons();
        // One step lets the cards fill in their stat texts before the loop reads them.
        world.Headless.Step();
        foreach (var card in world.Screen._buttons)
        {
            var before = card.CurrentStat();
            Assert.False(string.IsNullOrEmpty(card._statText!.Text), $"The {card.Type} card shows no stat.");
            // The text is copied before the tap so that it can be compared with the new one; the
            // number and the text are checked apart, as a raised stat might still be shown with
            // its old value.
            var text = card._statText.Text;

            world.Host.Ui.Script.Tap(card.ButtonToClick!.Widget.ScreenRect.Center);
            world.Headless.Step(3);

            Assert.True(card.CurrentStat() > before, $"Buying {card.Type} did not raise its stat.");
            Assert.NotEqual(text, card._statText.Text);
        }
    }

    [Fact]
    public void A_card_at_its_ladders_last_level_shows_max_refuses_the_buy_and_does_not_say_not_enough()
    {
        var shipped = TestLevels.Shipped;
        // A damage ladder of two levels: the second purchase reaches its end.
        var economy = shipped.Economy with { Upgrades = shipped.Economy.Upgrades with { Damage = shipped.Economy.Upgrades.Damage with { MaxLevel = 2 } } };
        // The with expressions build a changed copy, so the shipped economy keeps its own ladder
        // and the other upgrades keep their values.
        using var world = new GameWorld(GameContent.FromLevels(shipped.Levels, economy: economy));
        world.Player.ResourcesManager!.MoneyCount = 100_000;
        world.Screen.CheckForInteractableButtons();
        var card = world.Screen._buttons.Single(b => b.Type == UpgradeType.Damage);
        var data = UpgradesManager.Instance!.GetUpgradeData(UpgradeType.Damage);

        // Three taps on a ladder of two levels: the first two buy, and the third meets the end.
        for (var tap = 0; tap < 3; tap++)
        {
            world.Host.Ui.Script.Tap(card.ButtonToClick!.Widget.ScreenRect.Center);
            world.Headless.Step(3);
        }

        Assert.Equal(2, data.UpgradeLevel);
        Assert.Equal("MAX", card.PriceText!.Text);
        Assert.False(card.ButtonToClick!.Interactable);
        Assert.False(card._notEnough!.ActiveSelf, "A card at its ladder's end says \"NOT ENOUGH\".");
        // Calls the manager directly, past the disabled button, to show that the limit is also
        // kept below the screen.
        UpgradesManager.Instance.TryToUpgrade(UpgradeType.Damage, null);
        Assert.Equal(2, data.UpgradeLevel);
        // The two levels cost 150 and 195, leaving 99,655. The third tap and the direct call took
        // nothing.
        Assert.Equal(100_000 - 150 - 195, world.Player.ResourcesManager.MoneyCount);
    }

    [Fact]
    public void Without_an_authored_end_a_ladder_ends_where_its_price_leaves_the_moneys_range()
    {
        using var world = new GameWorld();
        var data = UpgradesManager.Instance!.GetUpgradeData(UpgradeType.AttackRate);
        // Writing the field jumps to the last level whose price still fits, without buying every
        // level on the way.
        data._upgradeLevel = data.HighestReachableLevel();
        // With the largest int as money, a refusal must come from the end of the ladder and not
        // from a shortage.
        world.Player.ResourcesManager!.MoneyCount = int.MaxValue;
        world.Screen.CheckForInteractableButtons();

        Assert.Equal("MAX", world.Screen._buttons.Single(b => b.Type == UpgradeType.AttackRate).PriceText!.Text);
        Assert.False(UpgradesManager.Instance.CheckIsEnoughMoney(UpgradeType.AttackRate).IsEnough);
    }
}
