/*
 * Checks how enemies take damage, die, pay out and, for runners, overtake. Most tests build a
 * level with WithEnemies, run the world until the enemies have spawned, then call TakeDamage,
 * Touch or DamagePlayer directly. Progress along the path is set through SplineFollower.Percent,
 * which makes payouts exact. The order of Spawner.CreatedEnemies matters: lower indexes are
 * further ahead.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Enemies;
using Quenvale.Game.Tests.Support;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Enemies;

public sealed class EnemyTests
{
    /// <summary>
    /// The rows sit on both sides of each change in digit count: up to 9, up to 99, and from 100. A
    /// negative number has no size and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(9, 40)]
    [InlineData(10, 35)]
    [InlineData(99, 35)]
    [InlineData(100, 25)]
    [InlineData(-1, null)]
    public void The_number_shrinks_its_font_as_it_grows(int number, int? points)
    {
        Assert.Equal(points, EnemyBase.FontPointsFor(number));
    }

    /// <summary>
    /// The bullet count is set to 0 so that the player's gun doesn't disturb the hit points; the
    /// tests deal the damage themselves.
    /// </summary>
    private static GameWorld WithEnemies(params EnemyEntryData[] enemies)
    {
        var world = new GameWorld(Levels(Straight(enemies, spawnDelay: 0.5f)));
        world.StartLevel();
        world.Shooting._bulletCount = 0;
        return world;
    }

    /// <summary>
    /// Two enemies are spawned so that killing one leaves the field occupied. The run is then not
    /// won, and the closed screen at the end speaks for DamagePlayer alone.
    /// </summary>
    [Fact]
    public void Damage_equal_to_the_hit_points_kills_and_pays_out_once_and_a_dead_enemy_at_the_end_harms_nobody()
    {
        using var world = WithEnemies(Plain(2, hp: 6));
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 2, 2, "two enemies");
        var enemy = world.Spawner.CreatedEnemies[0];
        var label = enemy._numberText!;

        enemy.TakeDamage(6);

        Assert.True(enemy.IsDead);
        Assert.Equal("0", label.Text);
        Assert.False(enemy._collider!.Enabled);
        Assert.DoesNotContain(enemy, world.Spawner.CreatedEnemies);
        var money = world.Player.ResourcesManager!.MoneyCount;
        // The enemy has walked an unset distance by now, so the payout is checked against its full
        // range, from 20 at the start of the path to 40 at the end.
        Assert.InRange(money, 20, 40);

        enemy.DamagePlayer();
        Assert.False(world.Screen.IsOpen);
    }

    /// <summary>
    /// The payout is 20 + 20 × percent with the fraction cut off: 0.33 gives 26.6 and pays 26.
    /// </summary>
    [Theory]
    [InlineData(0.0, 20)]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 40)]
    [InlineData(0.33, 26)]
    public void A_kill_pays_more_the_further_the_enemy_walked(double percent, int money)
    {
        using var world = WithEnemies(Plain(1, hp: 5));
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 2, "the enemy");
        var enemy = world.Spawner.CreatedEnemies[0];
        enemy.SplineFollower!.Percent = percent;

        Assert.Equal(money, enemy._dropModule!.CalcToAdd());
    }

    [Fact]
    public void A_runner_lifts_only_the_enemy_directly_ahead_and_takes_its_place()
    {
        using var world = WithEnemies(Plain(2, hp: 9), Runner(1, hp: 9));
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 3, 3, "three enemies");
        var list = world.Spawner.CreatedEnemies;
        var (first, second) = (list[0], list[1]);
        var runner = (RunnerEnemy)list[2];
        runner.SplineFollower!.Following = false;

        // The first enemy is two places ahead of the runner, so touching it must change neither
        // the order nor its path offset.
        runner.Touch(first.SceneObject);
        Assert.Equal([first, second, runner], list);
        Assert.Empty(first.SplineFollower!.OffsetKeys);

        // The lift starts where the lifted enemy stands, so its place is read before the touch.
        var p = second.SplineFollower!.Percent;
        var path = runner.SplineFollower.Path!;
        // The lift ends at a point measured from the runner, not from the lifted enemy: 0.45 plus
        // twice the runner's follow speed, travelled along the path.
        var expectedEnd = path.Travel(runner.SplineFollower.Percent, 9f / 20f + 2f * runner.SplineFollower.FollowSpeed);
        runner.Touch(second.SceneObject);

        Assert.Equal([first, runner, second], list);
        var key = second.SplineFollower.OffsetKeys.Single();
        Assert.Equal(new Vector2(0, 10), key.Offset);
        Assert.Equal(p, key.From, 9);
        Assert.Equal(expectedEnd, key.To, 6);
        Assert.Same(runner._curve, key.Curve);

        // The runner is now ahead of this enemy, so touching it again must not swap them back.
        runner.Touch(second.SceneObject);
        Assert.Equal([first, runner, second], list);
    }

    [Fact]
    public void A_runner_pays_from_where_it_was_last_hit_and_from_the_start_if_the_first_hit_kills_it()
    {
        using var world = WithEnemies(Runner(2, hp: 4));
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 2, 2, "two runners");
        var (a, b) = ((RunnerEnemy)world.Spawner.CreatedEnemies[0], (RunnerEnemy)world.Spawner.CreatedEnemies[1]);
        var money = world.Player.ResourcesManager!;

        // The first hit kills, so no earlier hit has recorded a place. The payout counts from the
        // start of the path and is 20, although the runner stands halfway.
        a.SplineFollower!.Percent = 0.5;
        a.TakeDamage(10);
        Assert.Equal(20, money.MoneyCount);

        // The surviving hit at 0.5 fixes the payout at 30. Paying from the place of death at 0.9
        // would give 38.
        b.SplineFollower!.Percent = 0.5;
        b.TakeDamage(1);
        b.SplineFollower.Percent = 0.9;
        b.TakeDamage(10);
        Assert.Equal(20 + 30, money.MoneyCount);
    }

    [Fact]
    public void A_rainbow_enemy_grants_the_buff_once_when_it_dies()
    {
        using var world = WithEnemies(new EnemyEntryData(EnemyKind.Rainbow, 1, 3));
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 2, "the rainbow enemy");
        var enemy = world.Spawner.CreatedEnemies[0];

        // The first hit leaves the enemy alive and must grant nothing; the second overshoots its
        // remaining points and must still grant just one buff.
        enemy.TakeDamage(2);
        Assert.Equal(0, world.Player.BuffModule!.GrantedCount);
        enemy.TakeDamage(5);
        Assert.Equal(1, world.Player.BuffModule.GrantedCount);
        Assert.True(world.Player.ResourcesManager!.MoneyCount > 0);
    }

    [Fact]
    public void The_path_follower_is_bound_with_the_level_speed_factor()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 0.5f, speedMultiplier: 1.5f)));
        world.StartLevel();
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 2, "the enemy");
        var follower = world.Spawner.CreatedEnemies[0].SplineFollower!;

        Assert.Equal(TestLevels.Shipped.Balance.EnemySpeeds.Plain * 1.5f, follower.FollowSpeed, 4);
        // The follower must use the level's own path object, not an equal copy.
        Assert.Same(world.Loader.GetCurrentLevel!.splineComputer, follower.Path);
    }
}
