/*
 * Checks which gun the player's gun manager picks for an attack-rate level and how it replaces one
 * mounted gun with another. The ladder test calls StepFor on a bare manager. The others build a
 * world, trigger an equip through a level load, an upgrade or a direct call, and step time past
 * the swap wait. They then read CurrentGun and the children of the gun point, which holds a single
 * gun once a swap is over.
 */
using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Weapons;

public sealed class GunTests
{
    [Theory]
    [InlineData(new[] { 0, 3, 6 }, 0, 0)]
    [InlineData(new[] { 0, 3, 6 }, 2, 0)]
    [InlineData(new[] { 0, 3, 6 }, 3, 1)]
    [InlineData(new[] { 0, 3, 6 }, 4, 1)]
    [InlineData(new[] { 0, 3, 6 }, 6, 2)]
    [InlineData(new[] { 0, 3, 6 }, 40, 2)]
    [InlineData(new[] { 2, 5 }, 0, 0)]
    public void The_ladder_step_is_the_last_threshold_the_level_reaches_or_else_the_first(int[] thresholds, int level, int step)
    {
        var manager = new PlayerGunManager();
        foreach (var t in thresholds) manager._gunDatas.Add(new GunData { _onAttackSpeedLvl = t });

        // With thresholds 0, 3, 6, level 4 gives step 1, as 3 is reached and 6 is not; with 2, 5,
        // level 0 reaches neither and falls back to step 0.
        Assert.Equal(step, manager.StepFor(level));
    }

    [Fact]
    public void A_level_load_equips_the_colour_look_and_a_volley_in_the_swap_window_leaves_the_old_muzzle()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f, color: LevelColor.Pink)));
        var guns = world.Player.GunManager!;
        var old = guns.CurrentGun!;
        var oldMuzzle = old.ShotPoint!.Position;

        world.Actions.OnStartClicked();
        world.RunUntil(() => !world.Loader.IsLoading, 1, "the level switch");
        world.Headless.Step();
        Assert.Same(old, guns.CurrentGun);
        // Loading has ended but SwapDelay has not run out, so this missile must still start at the
        // old muzzle.
        world.Shooting.SpawnBullet(Vector3.Zero);
        var early = world.Shooting._missileParent!.GetChild(0);
        Assert.Equal(oldMuzzle, early.Position, new Vector3Comparer(0.05f));

        world.Headless.RunSeconds(PlayerGunManager.SwapDelay);
        Assert.NotSame(old, guns.CurrentGun);
        Assert.Equal("Canon (pink)", guns.CurrentGun!.SceneObject.Name);
        // The old gun outlives the change of CurrentGun and is gone half a second later, so for a
        // while both exist.
        Assert.False(old.IsDestroyed);
        world.Headless.RunSeconds(0.5);
        Assert.True(old.IsDestroyed);
        Assert.Single(guns._gunPoint!.Children);
    }

    [Fact]
    public void Reaching_the_next_threshold_swaps_to_that_step_in_its_neutral_look_at_once()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var guns = world.Player.GunManager!;
        var attack = Quenvale.Game.Economy.UpgradesManager.Instance!.GetUpgradeData(Quenvale.Game.Economy.UpgradeType.AttackRate);

        attack._upgradeLevel = TestLevels.Shipped.Balance.GunLadder[1];
        // The level was written straight into the upgrade data, so this call is what carries it to
        // the gun.
        world.Player.UpgradesImplementer!.ImplementUpgrades();
        world.Headless.RunSeconds(0.7);

        Assert.Equal(1, guns.CurrentGunIdx);
        Assert.IsType<Gatling>(guns.CurrentGun);
        Assert.Equal("Gatling (neutral)", guns.CurrentGun!.SceneObject.Name);
        Assert.Single(guns._gunPoint!.Children);
    }

    [Fact]
    public void Two_swaps_in_one_wait_mount_only_the_newest_gun()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var guns = world.Player.GunManager!;

        guns.EquipNewGun(LevelColor.Blue);
        // One step puts the blue request inside its wait before the pink one arrives and replaces
        // it.
        world.Headless.Step();
        guns.EquipNewGun(LevelColor.Pink);
        world.Headless.RunSeconds(1);

        Assert.Single(guns._gunPoint!.Children);
        Assert.Equal("Canon (pink)", guns.CurrentGun!.SceneObject.Name);
    }
}
