/*
 * Checks the campaign's two halves: Spend, which turns money into upgrade levels, and Play, which
 * repeats attempts and carries balance and purchases from one to the next.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.Simulation;

namespace Quenvale.Game.Tests.Simulation;

public sealed class CampaignTests
{
    private static readonly UpgradeCatalog Catalog = new(
        new UpgradeSettings(100, 2f, 0.9f, 0, "a"), new UpgradeSettings(150, 2f, 1f, 0, "d"), new UpgradeSettings(120, 2f, 0.1f, 0, "e"));

    [Fact]
    public void The_player_buys_the_cheapest_upgrade_it_can_afford_until_the_money_runs_short()
    {
        var money = 1000;

        var levels = Campaign.Spend(Catalog, UpgradeLevels.None, ref money);

        // 100 (attack 1), 150 (damage 1), 200 (attack 2), 120 (extra 1, now at most half of damage), 300 (damage 2): 870.
        Assert.Equal(new UpgradeLevels(2, 2, 1), levels);
        // The next prices are 400 for attack, 600 for damage and 240 for extra, each doubled per
        // level owned, so 130 buys nothing more.
        Assert.Equal(130, money);
    }

    [Fact]
    public void Wins_move_on_and_carry_the_balance_and_the_purchases_into_the_next_attempt()
    {
        var steps = Campaign.Play(GameContent.Load(), wins: 2, maxAttempts: 4, seed: 7, seconds: 120);

        // Exactly two steps are expected although four attempts are allowed, so play must stop at
        // the second win.
        Assert.Equal([1, 2], steps.Select(s => s.Result.Level));
        Assert.All(steps, s => Assert.Equal("win", s.Result.Outcome));
        // Each win adds one to the balance.
        Assert.Equal(Quenvale.Game.Enemies.DifficultyModifier.DefaultBalance + 2, steps[^1].Balance);
        Assert.True(steps[^1].Upgrades.AttackRate + steps[^1].Upgrades.Damage > 0, "the money earned bought something");
        Assert.Contains("\"upgrades\":", steps[0].ToJson());
    }
}
