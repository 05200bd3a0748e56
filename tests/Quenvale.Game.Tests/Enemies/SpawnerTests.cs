/*
 * Checks the spawner's timing, the hit points it hands out, and how a run is won or lost. Started
 * builds a level with one spawn tick per second, and the tests advance the host clock to just
 * before or after a tick to see what that tick does. After the last enemy, one more tick finds
 * nothing left and ends spawning; a win needs both that tick and an empty field.
 * DifficultyModifier holds its balance and factor in static members, which feed the cap on random
 * hit points.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.Enemies;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Platform;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Enemies;

public sealed class SpawnerTests
{
    /// <summary>The spawn log of a level, as (seconds after the level started, kind) pairs, over <paramref name="seconds"/>.</summary>
    private static List<(double At, string Kind)> SpawnLog(GameWorld world, double seconds)
    {
        var log = new List<(double, string)>();
        var start = world.Now;
        // The running total also serves as an index into CreatedEnemies, which holds only while no
        // enemy has left that list. That is why the levels logged here run without bullets.
        var seen = world.Spawner.SpawnedTotal;
        var end = world.Now + seconds;
        // The small tolerance keeps rounding in the summed frame times from adding one frame too
        // many.
        while (world.Now < end - 1e-9)
        {
            world.Headless.Step();
            for (; seen < world.Spawner.SpawnedTotal; seen++) log.Add((Math.Round(world.Now - start, 2), world.Spawner.CreatedEnemies[seen].GetType().Name));
        }
        return log;
    }

    private static GameWorld Started(params EnemyEntryData[] enemies)
    {
        var world = new GameWorld(Levels(Straight(enemies, spawnDelay: 1f)));
        world.StartLevel();
        world.Shooting._bulletCount = 0;
        return world;
    }

    [Fact]
    public void Presets_spawn_one_enemy_per_delay_in_order_and_one_empty_tick_ends_spawning()
    {
        using var world = Started(Plain(2), Runner(1));

        var log = SpawnLog(world, 3.5);

        Assert.Equal([(1.0, "EnemyBase"), (2.0, "EnemyBase"), (3.0, "RunnerEnemy")], log);
        // At 3.5 seconds the entries are used up but spawning still counts as active. The tick at
        // 4 seconds finds nothing and ends it, which the next 0.55 seconds take in.
        Assert.True(world.Spawner.IsSpawning);
        Assert.Equal(0, world.Spawner.CurrentSpawnPreset.Single().Count);
        world.Headless.RunSeconds(0.55);
        Assert.False(world.Spawner.IsSpawning);
        Assert.Empty(world.Spawner.CurrentSpawnPreset);
        // The level's own entry still says 1: the spawner counts down its own copies, so the level
        // can be played again.
        Assert.Equal(1, world.Loader.GetCurrentLevel!.SpawnPreset[1].Count);
    }

    /// <summary>
    /// An entry of 0 in first place costs no tick, so the plain enemy comes at 1 second. The same
    /// entry further down still yields one runner.
    /// </summary>
    [Fact]
    public void A_first_entry_of_none_is_skipped_at_once_and_a_later_entry_of_none_still_yields_one()
    {
        using var world = Started(Runner(0), Plain(1), Runner(0));

        var log = SpawnLog(world, 2.5);

        Assert.Equal([(1.0, "EnemyBase"), (2.0, "RunnerEnemy")], log);
    }

    /// <summary>
    /// Without upgrades the saved rows follow 1 + 0.15 × balance: -2 gives 0.7 × 20 = 14 and -5
    /// gives 0.25 × 20 = 5. One level of each upgrade raises the cap from 20 to 34.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0, 20, 10)]
    [InlineData(true, 0, 1, 1, 20, 34)]
    [InlineData(true, -2, 0, 0, 20, 14)]
    [InlineData(true, -5, 0, 0, 20, 5)]
    public void The_cap_is_the_upgrades_and_the_balance_times_the_level_scale(bool saved, int balance, int attack, int damage, int maxHp, int cap)
    {
        var platform = InMemoryPlatform.Create();
        // When saved is false the key stays absent, so the default balance applies instead of the
        // 0 in the row.
        if (saved) platform.Preferences.SetInt(DifficultyModifier.BalanceKey, balance);
        platform.Preferences.SetInt(PlayerUpgradesImplementer.AttackRateKey, attack);
        platform.Preferences.SetInt(PlayerUpgradesImplementer.DamageKey, damage);
        using var world = new GameWorld(Levels(Straight([Plain(20)], spawnDelay: 0.2f, maxEnemyHp: maxHp)), platform: platform);
        world.StartLevel();
        world.Shooting._bulletCount = 0;

        Assert.Equal(cap, world.Spawner.ModifiedMaxHp);
        world.RunUntil(() => world.Spawner.SpawnedTotal >= 12, 5, "twelve enemies");
        // The cap itself is never drawn, so the highest value is cap - 1. A cap that doesn't
        // exceed MinRandomHp lowers the bottom of the range to 1.
        var lowest = cap > EnemySpawner.MinRandomHp ? EnemySpawner.MinRandomHp : 1;
        Assert.All(world.Spawner.CreatedEnemies, e => Assert.InRange(e.CurrentHp, lowest, Math.Max(lowest, cap - 1)));
    }

    [Fact]
    public void A_fresh_install_computes_the_factor_0_55_below_its_decimal_value()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        world.StartLevel();

        var factor = DifficultyModifier.TotalDifficultyModifier;
        Assert.True(factor < 0.55f, $"{factor} should fall just below 0.55");
        // The cap is truncated, so a factor a hair under 0.55 turns a scale of 20 into 10, where
        // exactly 0.55 would give 11.
        Assert.Equal(10, world.Spawner.ModifiedMaxHp);
        // The win and the loss change the balance; the factor follows when it is calculated again.
        // The win adds 0.15 and the loss takes off 0.3, twice as much.
        DifficultyModifier.StartActionOnWin();
        DifficultyModifier.Instance!.CalcTotalDifficultyModifier();
        Assert.Equal(0.7f, DifficultyModifier.TotalDifficultyModifier, 5);
        DifficultyModifier.StartActionOnLose();
        DifficultyModifier.Instance!.CalcTotalDifficultyModifier();
        Assert.Equal(0.4f, DifficultyModifier.TotalDifficultyModifier, 5);
    }

    /// <summary>
    /// A cap of 6 leaves 5 as the single choice, while 5 falls back to the range 1 to 4. At 1 or
    /// below, the range would be empty, so 1 is given.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 5)]
    [InlineData(5, 1, 4)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(-7, 1, 1)]
    public void Random_hit_points_under_a_tiny_cap_still_give_every_enemy_at_least_one(int cap, int lowest, int highest)
    {
        var random = new Quenvale.Host.GameRandom(3);
        for (var i = 0; i < 200; i++) Assert.InRange(EnemySpawner.DrawRandomHp(random, cap), lowest, highest);
    }

    [Fact]
    public void A_fixed_hit_point_preset_overrides_the_difficulty()
    {
        using var world = Started(Plain(3, hp: 7));
        world.Headless.RunSeconds(3.05);

        Assert.Equal([7, 7, 7], world.Spawner.CreatedEnemies.Select(e => e.CurrentHp));
    }

    [Fact]
    public void The_last_kill_before_the_final_empty_tick_wins_at_that_tick()
    {
        using var world = Started(Plain(1));
        world.Headless.RunSeconds(1.05);
        world.Spawner.CreatedEnemies[0].TakeDamage(100);
        Assert.True(world.Screen.LastReason == OpenReason.Start);

        // This stops at 1.9 seconds, before the tick at 2 seconds: the field is empty, but the run
        // is not yet won. The next 0.15 seconds take in that tick.
        world.Headless.RunSeconds(0.85);
        Assert.Equal(OpenReason.Start, world.Screen.LastReason);
        world.Headless.RunSeconds(0.15);
        Assert.Equal(OpenReason.Win, world.Screen.LastReason);
        Assert.True(world.Screen.IsOpen);
    }

    [Fact]
    public void A_kill_after_the_final_empty_tick_wins_at_the_kill()
    {
        using var world = Started(Plain(1));
        // The empty tick at 2 seconds has passed, but the living enemy holds back the win until it
        // is killed. The win also moves the loader on to level index 1.
        world.Headless.RunSeconds(2.05);
        Assert.False(world.Spawner.IsSpawning);
        Assert.False(world.Screen.IsOpen);

        world.Spawner.CreatedEnemies[0].TakeDamage(100);

        Assert.Equal(OpenReason.Win, world.Screen.LastReason);
        Assert.Equal(1, world.Loader.GetCurrentLevelIdx);
    }

    [Fact]
    public void An_enemy_reaching_the_player_alive_loses_the_run_and_clears_the_field()
    {
        using var world = new GameWorld(Levels(Straight([Plain(10, hp: 50)], spawnDelay: 1f, speedMultiplier: 5f)));
        world.StartLevel();

        world.RunUntil(() => world.Screen.IsOpen, 10, "the end of the run");
        Assert.Equal(OpenReason.Loose, world.Screen.LastReason);
        Assert.False(world.Shooting.IsFiring);
        // The list is emptied at once, while the enemy objects stay under the spawn point for a
        // moment. They are collected now so that their destruction can be checked half a second
        // later.
        var vanishing = world.Spawner.SpawnPointChildren();
        Assert.Empty(world.Spawner.CreatedEnemies);

        var spawned = world.Spawner.SpawnedTotal;
        world.Headless.RunSeconds(0.55);
        Assert.All(vanishing, e => Assert.True(e.IsDestroyed));
        world.Headless.RunSeconds(3);
        Assert.Equal(spawned, world.Spawner.SpawnedTotal);
        Assert.Equal(Quenvale.Game.Enemies.DifficultyModifier.DefaultBalance - 2, DifficultyModifier.Balance);
    }
}

internal static class SpawnerTestExtensions
{
    /// <summary>
    /// Returns a finished list, not a lazy query, so it still holds the objects after they have
    /// left the spawn point.
    /// </summary>
    public static List<Quenvale.Host.Scenes.SceneObject> SpawnPointChildren(this EnemySpawner spawner)
    {
        var point = spawner._spawnPoint!;
        return Enumerable.Range(0, point.ChildCount).Select(i => point.GetChild(i).SceneObject).ToList();
    }
}
