/*
 * Pins the arithmetic behind upgrades: the price at each level, and the effect of levels on
 * shooting delay, damage and money multiplier. Both tests write the level fields directly, so no
 * money or purchase is involved.
 */
using Quenvale.Game.Economy;
using Quenvale.Game.Tests.Support;

namespace Quenvale.Game.Tests.Economy;

public sealed class UpgradeTableTests
{
    [Fact]
    public void The_price_grows_geometrically_and_is_truncated()
    {
        var data = new UpgradeData { _perLevelUpgradeCost = 100, _costGrowCoefficient = 1.15f };
        var prices = new List<int>();
        for (var level = 0; level <= 10; level++)
        {
            data._upgradeLevel = level;
            prices.Add(data.ReturnNewUpgradePrice());
        }
        // Level 4 tells truncation from rounding: 100 × 1.15⁴ is about 174.9 and must give 174.
        Assert.Equal([100, 115, 132, 152, 174, 201, 231, 266, 305, 351, 404], prices);
    }

    /// <summary>
    /// The delay is multiplied per level, 0.5 × 0.9^level, so level 2 gives 0.405. Damage is 1 +
    /// 0.5 × level with the fraction cut off: 1.5 stays 1 and level 2 reaches 2. The multiplier is
    /// 1 + 0.1 × level.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 1, 1f)]
    [InlineData(1, 0.45f, 1, 1.1f)]
    [InlineData(2, 0.405f, 2, 1.2f)]
    [InlineData(3, 0.3645f, 2, 1.3f)]
    [InlineData(4, 0.32805f, 3, 1.4f)]
    [InlineData(5, 0.295245f, 3, 1.5f)]
    public void Levels_are_applied_to_the_player_from_the_defaults(int level, float delay, int damage, float multiplier)
    {
        using var world = new GameWorld();
        var upgrades = UpgradesManager.Instance!;
        // Step values and defaults are set here so that the expected numbers don't move when the
        // shipped balance does.
        upgrades._attackRateUpgrade._upgradeValue = 0.9f;
        upgrades._damageUpgrade._upgradeValue = 0.5f;
        upgrades._extraResourcesUpgrade._upgradeValue = 0.1f;
        world.Shooting._defaultShootingDelay = 0.5f;
        world.Shooting._defaultDamage = 1;
        upgrades._attackRateUpgrade._upgradeLevel = level;
        upgrades._damageUpgrade._upgradeLevel = level;
        upgrades._extraResourcesUpgrade._upgradeLevel = level;

        // Applied twice: each value comes from its default, never from the value before.
        world.Player.UpgradesImplementer!.ImplementUpgrades();
        world.Player.UpgradesImplementer!.ImplementUpgrades();

        Assert.Equal(delay, world.Shooting.RefCurrentShootingDelay, 1e-6f);
        Assert.Equal(damage, world.Shooting.RefCurrentDamage);
        Assert.Equal(multiplier, world.Player.ResourcesManager!.RefMoneyMultiplier, 1e-6f);
    }
}
