/*
 * Checks what a kill pays, first as plain arithmetic and then in a running level with one plain
 * enemy and one runner. The level test kills both without stepping time in between, so the money
 * must arrive within the hit itself and both icons must still be in flight.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Tests.Support;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Economy;

public sealed class PayoutTests
{
    /// <summary>
    /// The rows fit 10 × 2 × (1 + percent) × multiplier, cut to a whole number: 20 × 1.33 = 26.6
    /// pays 26.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f, 20)]
    [InlineData(0.5, 1f, 30)]
    [InlineData(1.0, 1f, 40)]
    [InlineData(0.33, 1f, 26)]
    [InlineData(0.0, 1.1f, 22)]
    public void A_kill_pays_more_the_further_the_enemy_walked(double percent, float multiplier, int expected) =>
        Assert.Equal(expected, EnemyDropModule.Payout(percent, multiplier, resourceToAdd: 10, distanceMultiplier: 2));

    [Fact]
    public void Kills_pay_at_once_by_position_a_runner_killed_by_its_first_hit_pays_as_at_the_start_and_each_sends_an_icon()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1, hp: 5), Runner(1, hp: 5)], spawnDelay: 0.5f)));
        world.StartLevel();
        // Nothing fires while paused, so only the test's hits kill.
        Pause.IsPaused = true;
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 2, 3, "both enemies");
        world.Headless.RunSeconds(1);
        var money = world.Player.ResourcesManager!;
        var plain = world.Spawner.CreatedEnemies.Single(e => e is not RunnerEnemy);
        var runner = world.Spawner.CreatedEnemies.OfType<RunnerEnemy>().Single();
        // Read before the hit, so the expected payout uses the position at which the enemy dies.
        var percent = plain.SplineFollower!.Percent;
        Assert.True(percent > 0.01 && runner.SplineFollower!.Percent > 0.01);
        var before = money.MoneyCount;

        plain.TakeDamage(5);
        var afterPlain = money.MoneyCount;
        runner.TakeDamage(5);

        Assert.Equal(EnemyDropModule.Payout(percent, 1f, 10, 2), afterPlain - before);
        // Above 20 needs at least 5 percent of the path walked, since 20 × 1.04 = 20.8 is still
        // cut to 20.
        Assert.True(afterPlain - before > 20);
        // The runner has walked too, yet pays 20, the amount for percent 0.
        Assert.Equal(20, money.MoneyCount - afterPlain);

        // Each kill sends its own money icon to the counter's coin; they land and go within 0.4 s.
        Assert.Equal(2, money.PointForDollar!.ChildCount);
        Assert.True(money.IsShowing);
        world.Headless.RunSeconds(EnemyDropModule.IconFlySeconds + 0.1);
        Assert.Equal(0, money.PointForDollar.ChildCount);
    }
}
