/*
 * Checks that buying an upgrade takes money and raises the level together, and that both survive a
 * restart or a scene reload. Each world test starts a GameWorld, sets MoneyCount by hand and buys
 * through UpgradesManager.TryToUpgrade. The disk tests pass the world a platform from OnDisk, then
 * read the same folder through a separate store from Reopen. That folder belongs to the test
 * instance and goes when it is disposed.
 */
using Quenvale.Game.Economy;
using Quenvale.Game.Enemies;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.Storage;

namespace Quenvale.Game.Tests.Economy;

public sealed class PurchaseTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The border is inclusive: an offset of 0 leaves exactly the price, which buys and ends at 0
    /// money and level 1. An offset of -1 leaves price - 1, and the refused purchase must change
    /// neither money nor level.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Money_equal_to_the_price_buys_and_one_less_buys_nothing(int offset, bool buys)
    {
        using var world = new GameWorld();
        var upgrades = UpgradesManager.Instance!;
        var damage = upgrades.GetUpgradeData(UpgradeType.Damage);
        var price = damage.ReturnNewUpgradePrice();
        var money = world.Player.ResourcesManager!;
        money.MoneyCount = price + offset;

        // The check reports the price even when it refuses, and it has to run before the purchase,
        // which changes both the money and the next price.
        Assert.Equal((buys, price), upgrades.CheckIsEnoughMoney(UpgradeType.Damage));
        upgrades.TryToUpgrade(UpgradeType.Damage, null);

        Assert.Equal(buys ? 0 : price - 1, money.MoneyCount);
        Assert.Equal(buys ? 1 : 0, damage.UpgradeLevel);
    }

    [Fact]
    public void An_unknown_upgrade_type_is_refused_by_name() =>
        Assert.Equal("upgradeType", Assert.Throws<ArgumentOutOfRangeException>(() => new UpgradesManager().GetUpgradeData((UpgradeType)7)).ParamName);

    [Fact]
    public void A_purchase_is_on_disk_before_the_process_could_die()
    {
        using var world = new GameWorld(platform: OnDisk());
        var money = world.Player.ResourcesManager!;
        money.MoneyCount = 1000;
        var price = UpgradesManager.Instance!.CheckIsEnoughMoney(UpgradeType.AttackRate).Price;

        UpgradesManager.Instance!.TryToUpgrade(UpgradeType.AttackRate, null);

        // A second store reads the file as the next launch would: nothing was saved at quit or focus loss.
        var disk = Reopen();
        // The fallback of -1 can't pass for a stored value, so a missing key fails the test. The
        // two upgrades that were not bought must be on disk as 0, which shows that a purchase
        // writes their levels too.
        Assert.Equal(1000 - price, disk.GetInt(PlayerResourcesManager.MoneyKey, -1));
        Assert.Equal(1, disk.GetInt(PlayerUpgradesImplementer.AttackRateKey, -1));
        Assert.Equal(0, disk.GetInt(PlayerUpgradesImplementer.DamageKey, -1));
        Assert.Equal(0, disk.GetInt(PlayerUpgradesImplementer.ExtraMoneyKey, -1));
    }

    [Fact]
    public void Money_and_balance_earned_in_a_run_are_on_disk_when_it_ends_and_money_when_the_scene_is_left()
    {
        using var world = new GameWorld(platform: OnDisk());
        var money = world.Player.ResourcesManager!;
        world.StartLevel();
        money.AddMoney(40);

        // Losing ends the run and must itself write both values: the 40 earned, and the balance
        // lowered by 2.
        FinishAction.Instance!.ActivateLose();
        var disk = Reopen();
        Assert.Equal(40, disk.GetInt(PlayerResourcesManager.MoneyKey, -1));
        Assert.Equal(DifficultyModifier.DefaultBalance - 2, disk.GetInt(DifficultyModifier.BalanceKey, 0));

        // These 25 come after the write at the end of the run, so a total of 65 on disk can only
        // come from leaving the scene.
        money.AddMoney(25);
        world.Host.Scenes.LoadScene(QuenvaleScenes.Menu);
        world.Headless.Step(2);
        Assert.Equal(65, Reopen().GetInt(PlayerResourcesManager.MoneyKey, -1));
    }

    [Fact]
    public void Reloading_the_game_scene_after_a_purchase_keeps_both_the_level_and_the_price_paid()
    {
        using var world = new GameWorld();
        world.Player.ResourcesManager!.MoneyCount = 500;
        UpgradesManager.Instance!.TryToUpgrade(UpgradeType.ExtraResources, null);
        var left = world.Player.ResourcesManager!.MoneyCount;

        world.Host.Scenes.LoadScene(QuenvaleScenes.Game);
        world.Headless.Step(2);

        // Manager and player are looked up again after the load, so the check reads whatever the
        // reloaded scene now uses.
        Assert.Equal(1, UpgradesManager.Instance!.GetUpgradeData(UpgradeType.ExtraResources).UpgradeLevel);
        Assert.Equal(left, world.Player.ResourcesManager!.MoneyCount);
    }

    /// <summary>
    /// Preferences and save file share the temporary folder; the remaining services come from the
    /// in-memory platform.
    /// </summary>
    private HostPlatform OnDisk()
    {
        var memory = InMemoryPlatform.Create();
        return new HostPlatform
        {
            Preferences = new FilePreferenceStore(_folder.Path, new DebugLog()),
            SaveFile = new FileSaveFileStore(_folder.Path, new DebugLog()),
            Http = memory.Http,
            UrlOpener = memory.UrlOpener,
            Clipboard = memory.Clipboard,
            DeviceId = memory.DeviceId,
        };
    }

    /// <summary>
    /// Builds a new store on each call, so a later check reads the folder afresh instead of reusing
    /// values loaded earlier.
    /// </summary>
    private FilePreferenceStore Reopen() => new(_folder.Path, new DebugLog());
}
