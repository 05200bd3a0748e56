/*
 * Checks that a barrier removes an enemy that walks into it, and that this ends the level as a win
 * without counting as a kill or paying money. The enemy is left alone by the gun and followed
 * until it is destroyed.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Barrier = Quenvale.Game.Weapons.Barrier;
using static Quenvale.Game.Tests.Support.TestLevels;
using static Quenvale.Game.Tests.Weapons.Arches.FixtureWorld;

namespace Quenvale.Game.Tests.Weapons.Arches;

public sealed class BarrierTests
{
    [Fact]
    public void A_barrier_that_takes_the_last_enemy_wins_the_level_without_a_payout()
    {
        var across = new BoxData(new Vector3(0, 1, 20), new Vector3(14, 2, 1), 0, 0);
        using var world = With(barriers: [across], enemies: [Plain(1, hp: 50)], spawnDelay: 0.1f);
        world.StartLevel();
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 1, "the enemy");
        var enemy = world.Spawner.CreatedEnemies[0];
        // Nothing may shoot it on its way.
        world.Shooting._bulletCount = 0;

        // Updated while the enemy lives, so that its last position is still known after it has
        // been destroyed.
        var lastSeen = enemy.Transform.Position;
        world.RunUntil(() =>
        {
            if (enemy.IsDestroyed) return true;
            lastSeen = enemy.Transform.Position;
            return false;
        }, 10, "the enemy to reach the barrier");

        // The box reaches from z 19.5 to 20.5, and the enemy comes from higher z, so it has to
        // vanish at the near face.
        Assert.InRange(lastSeen.Z, 20f, 22.5f);
        Assert.Equal(1, world.FindObject("Barrier 1")!.GetComponent<Barrier>()!.Removed);
        Assert.Empty(world.Spawner.CreatedEnemies);
        // The barrier's own count goes up instead, and with no kill there is nothing to earn.
        Assert.Equal(0, world.Spawner.KilledTotal);
        Assert.Equal(0, world.Player.ResourcesManager!.EarnedTotal);
        Assert.True(world.Screen.IsOpen);
        Assert.Equal(OpenReason.Win, world.Screen.LastReason);
    }
}
