/*
 * Fires missiles straight through the player's shooting component, without starting a level, and
 * inspects the objects that appear under the missile parent. One test covers how many missiles a
 * volley has and at which angles, the other the damage and size a single missile receives.
 */
using Quenvale.Game.Players;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Players;

public sealed class VolleyTests
{
    /// <summary>
    /// Counts 1 to 7 each have a fan, and any other count tried gives no missiles. The order of the
    /// yaws matters, as they are compared by child index, which follows the order of spawning.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 0 })]
    [InlineData(2, new float[] { -5, 5 })]
    [InlineData(3, new float[] { 0, -10, 10 })]
    [InlineData(4, new float[] { -5, -10, 5, 10 })]
    [InlineData(5, new float[] { 0, -5, -10, 5, 10 })]
    [InlineData(6, new float[] { -15, -10, -5, 5, 10, 15 })]
    [InlineData(7, new float[] { 0, -15, -10, -5, 5, 10, 15 })]
    [InlineData(0, new float[0])]
    [InlineData(8, new float[0])]
    [InlineData(-1, new float[0])]
    public void A_volley_fans_its_missiles_by_the_table(int count, float[] yaws)
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var shooting = world.Shooting;
        shooting._bulletCount = count;
        // Turning the shooter by 20 degrees shows that the fan is relative to its heading: a table
        // yaw of -15 must come out as 5.
        shooting.Transform.EulerAnglesDegrees = new System.Numerics.Vector3(0, 20, 0);
        var missiles = shooting._missileParent!;
        var sounds = world.Host.Audio;

        shooting.SpawnBullets();

        var fired = Enumerable.Range(0, missiles.ChildCount).Select(i => missiles.GetChild(i)).ToList();
        Assert.Equal(yaws.Length, fired.Count);
        for (var i = 0; i < yaws.Length; i++)
        {
            var yaw = fired[i].EulerAnglesDegrees.Y;
            Assert.Equal(Quenvale.Host.Scenes.EulerAngles.Wrap(20 + yaws[i]), yaw, 2);
            Assert.True(fired[i].SceneObject.GetComponent<MissileBase>()!.CanMultiply);
        }
        // The volley is counted even when it holds no missiles, as with counts 0, 8 and -1.
        Assert.Equal(1, shooting.VolleysFired);
        _ = sounds;
    }

    [Fact]
    public void A_missile_takes_the_current_damage_and_the_size_multiplier()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var shooting = world.Shooting;
        shooting.RefCurrentDamage = 4;
        shooting.MissileSizeMultiplier = 1.3f;

        shooting.SpawnBullet(System.Numerics.Vector3.Zero);

        var missile = shooting._missileParent!.GetChild(0).SceneObject.GetComponent<MissileBase>()!;
        var template = world.Player.GunManager!.CurrentGun!.MissileTemplate!;
        Assert.Equal(4, missile.Damage);
        // The multiplier scales the template of the current gun, so the expected size is read from
        // there and holds for any template size.
        Assert.Equal(template.Transform.LocalScale.X * 1.3f, missile.Transform.LocalScale.X, 4);
    }
}
