/*
 * Checks what happens to saved levels and money when the game starts with values outside their
 * range. A test writes the value into in-memory preferences first and builds the GameWorld
 * afterwards, because the values are read while the world starts. It then compares the live value,
 * the stored value and the log. The last test covers the upper limit for levels on bare
 * UpgradeData, without a world.
 */
using Quenvale.Game.Economy;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Economy;

public sealed class SavedValueRangeTests
{
    public static TheoryData<string, int, int?> OutOfRange => new()
    {
        // key, saved value, value taken (null: the upgrade's highest reachable level)
        { PlayerUpgradesImplementer.DamageKey, -3, 0 },
        { PlayerUpgradesImplementer.ExtraMoneyKey, -1, 0 },
        { PlayerUpgradesImplementer.AttackRateKey, int.MinValue, 0 },
        { PlayerUpgradesImplementer.AttackRateKey, 1_000_000, null },
        { PlayerUpgradesImplementer.DamageKey, int.MaxValue, null },
        { PlayerResourcesManager.MoneyKey, -500, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_out_of_range_saved_value_is_clamped_written_back_and_reported_once(string key, int saved, int? taken)
    {
        var platform = InMemoryPlatform.Create();
        platform.Preferences.SetInt(key, saved);

        using var world = new GameWorld(platform: platform);

        // The upper limit depends on the upgrade's own cost data, so it can be looked up only once
        // the world has set UpgradesManager.Instance.
        var expected = taken ?? Upgrade(key).HighestReachableLevel();
        Assert.Equal(expected, key == PlayerResourcesManager.MoneyKey ? world.Player.ResourcesManager!.MoneyCount : Upgrade(key).UpgradeLevel);
        // The fallback 12345 matches no expected value, so a key that was removed instead of
        // corrected would fail here.
        Assert.Equal(expected, platform.Preferences.GetInt(key, 12345));
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"The saved \"{key}\" is {saved}", StringComparison.Ordinal));
        // What the clamped values feed stays sound: missiles hurt, the gun fires at a real interval, prices are positive.
        Assert.True(world.Shooting._currentDamage >= 1);
        Assert.True(world.Shooting._currentShootingDelay > 0f);
        // Prices grow with the level, so a level clamped too high could push the price beyond int;
        // it must stay positive even at the highest reachable level.
        Assert.All(Enum.GetValues<UpgradeType>(), t => Assert.True(UpgradesManager.Instance!.GetUpgradeData(t).ReturnNewUpgradePrice() > 0));

        // The reload reads the preferences again. As the corrected value was written back, the log
        // must still hold one warning from both loads together.
        world.Host.Scenes.LoadScene(QuenvaleScenes.Game);
        world.Headless.Step(2);
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the lower edge: 0 money is valid and must not be reported, unlike -500 above.
    /// </summary>
    [Fact]
    public void Saved_values_in_range_are_taken_as_they_are_without_a_word()
    {
        var platform = InMemoryPlatform.Create();
        platform.Preferences.SetInt(PlayerUpgradesImplementer.DamageKey, 3);
        platform.Preferences.SetInt(PlayerResourcesManager.MoneyKey, 0);

        using var world = new GameWorld(platform: platform);

        Assert.Equal(3, UpgradesManager.Instance!.GetUpgradeData(UpgradeType.Damage).UpgradeLevel);
        Assert.Equal(0, world.Player.ResourcesManager!.MoneyCount);
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.StartsWith("The saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 24 can still be bought up to 25, for 100 × 2^24 = 1,677,721,600. At level 25 the next
    /// price passes int.MaxValue, so 25 is the end. With a growth of 1 the price stays at 100 and
    /// never ends the ladder, which leaves LevelCeiling as the limit.
    /// </summary>
    [Fact]
    public void The_highest_reachable_level_is_the_first_whose_price_no_money_can_pay()
    {
        var data = new UpgradeData { _perLevelUpgradeCost = 100, _costGrowCoefficient = 2f };
        // 100 × 2^24 fits in the money counter, 100 × 2^25 does not.
        Assert.Equal(25, data.HighestReachableLevel());
        Assert.Equal(UpgradeData.LevelCeiling, new UpgradeData { _perLevelUpgradeCost = 100, _costGrowCoefficient = 1f }.HighestReachableLevel());
    }

    /// <summary>
    /// The money key would land in the default arm, but the test above never passes it: its
    /// expected value is given, and its live value comes from the player's resources.
    /// </summary>
    private static UpgradeData Upgrade(string key) => UpgradesManager.Instance!.GetUpgradeData(key switch
    {
        PlayerUpgradesImplementer.AttackRateKey => UpgradeType.AttackRate,
        PlayerUpgradesImplementer.DamageKey => UpgradeType.Damage,
        _ => UpgradeType.ExtraResources,
    });
}
