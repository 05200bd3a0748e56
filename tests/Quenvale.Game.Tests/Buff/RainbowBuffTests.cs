/*
 * Exercises the temporary rainbow buff on a running game: its arithmetic, its effect on firing,
 * missiles and the gun head, and its restore. Tests build a world whose firing loop already runs,
 * note the simulated time, grant the buff through the player's buff module, then step the
 * simulation and compare elapsed time with the buff's timetable. Times are measured from the
 * grant, because the world has already run before it. The values restored are those in force
 * before the buff, so a test that sets its own damage or interval must do so before granting.
 */
using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using Quenvale.Host.Scenes;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Buff;

public sealed class RainbowBuffTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>A started level with nothing to shoot at for a long time, firing at the base values.</summary>
    private static GameWorld FiringWorld()
    {
        // The first enemy is due only after 500 seconds, so no test here reaches it. The loop
        // starts at an interval of 0.5, damage 1 and missile size 1, which the restore checks rely
        // on.
        var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        world.StartLevel();
        world.RunUntil(() => world.Shooting.IsFiring, 2, "the firing loop");
        return world;
    }

    /// <summary>
    /// Five seconds, 0.2 off the interval and damage times 1.5. The two 0.3 values show up as a
    /// missile size of 1 + 0.3 = 1.3 and a gun head at 0.3 of its own scale.
    /// </summary>
    private static void GrantDefault(GameWorld world) => world.Player.BuffModule!.RainbowBuff(5f, 0.2f, 1.5f, 0.3f, 0.3f);

    private static Transform GunHead(GameWorld world) => world.Player.GunManager!.CurrentGun!.GunHeadParent!;

    /// <summary>
    /// The rows fit a floor of 0.3: 0.6 - 0.2 = 0.4 stays above it and is used as it is, while 0.5
    /// - 0.2 only reaches it, so the cut is taken from the floor instead, 0.3 - 0.2 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0.1f)]
    [InlineData(0.6f, 0.2f, 0.4f)]
    [InlineData(0.3f, 0.2f, 0.1f)]
    [InlineData(0.45f, 0.1f, 0.35f)]
    public void The_buffed_interval_counts_from_the_floor_when_the_cut_would_reach_it(float interval, float rate, float expected) =>
        Assert.Equal(expected, PlayerBuffModule.BuffedInterval(interval, rate), 5);

    /// <summary>
    /// Damage 1 gives 1.5 and 5 gives 7.5; rounding to the nearest would yield 2 and 8, so these
    /// rows tell truncation from rounding. Damage 1 therefore gains nothing from the default
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f, 1)]
    [InlineData(3, 1.5f, 4)]
    [InlineData(2, 1.5f, 3)]
    [InlineData(5, 1.5f, 7)]
    public void The_buffed_damage_is_truncated_towards_zero(int damage, float factor, int expected) =>
        Assert.Equal(expected, PlayerBuffModule.BuffedDamage(damage, factor));

    [Fact]
    public void With_the_defaults_the_buff_fires_fast_big_rainbow_missiles_for_five_seconds_and_then_restores_the_base_values()
    {
        using var world = FiringWorld();
        var shooting = world.Shooting;
        // The missile's scale is checked against the template's own, so the test holds whatever
        // size the template has.
        var template = world.Player.GunManager!.CurrentGun!.MissileTemplate!.Transform.LocalScale;
        var granted = world.Now;
        GrantDefault(world);

        Assert.Equal(0.1f, shooting.RefCurrentShootingDelay, 5);
        Assert.Equal(1, shooting.RefCurrentDamage);
        Assert.Equal(1.3f, shooting.MissileSizeMultiplier, 5);
        Assert.True(shooting.IsRainbowRegime);

        // The loop was restarted: the next volley comes one new interval later.
        var volleys = shooting.VolleysFired;
        world.RunUntil(() => shooting.VolleysFired > volleys, 1, "a buffed volley");
        Assert.Equal(0.1, world.Now - granted, 2);
        var missiles = world.Shooting._missileParent!;
        // Takes the last child as the missile just fired, which relies on new missiles being added
        // at the end of the parent.
        var missile = missiles.GetChild(missiles.ChildCount - 1).SceneObject.GetComponent<MissileBase>()!;
        Assert.True(missile.IsNeedKlyaksa);
        Assert.Equal(0, missile.MaxRicochetCount);
        Assert.Contains(missile._missileRenderer!.SharedMaterial!, shooting._missileMaterialsForBuff);
        Assert.Equal(1.3f * template.X, missile.Transform.LocalScale.X, 4);

        // Checking at 4.9 seconds that the buff still runs pins its end from both sides; the
        // restore must then come at about 5.0.
        world.RunUntil(() => world.Now - granted >= 4.9, 6, "the end of the buff nears");
        Assert.True(shooting.IsRainbowRegime);
        world.RunUntil(() => !shooting.IsRainbowRegime, 1, "the restore");
        Assert.Equal(5.0, world.Now - granted, 1);
        Assert.Equal(0.5f, shooting.RefCurrentShootingDelay, 5);
        Assert.Equal(1, shooting.RefCurrentDamage);
        Assert.Equal(1f, shooting.MissileSizeMultiplier, 5);
        Assert.True(shooting.IsFiring);
    }

    [Fact]
    public void A_buffed_damage_of_three_becomes_four_and_comes_back_as_three()
    {
        using var world = FiringWorld();
        // Neither value is the starting one, so a restore to fixed defaults (1 and 0.5) would fail
        // here. Buffed, they become 3 × 1.5 = 4.5, cut to 4, and 0.6 - 0.2 = 0.4.
        world.Shooting.RefCurrentDamage = 3;
        world.Shooting.RefCurrentShootingDelay = 0.6f;
        GrantDefault(world);

        Assert.Equal(4, world.Shooting.RefCurrentDamage);
        Assert.Equal(0.4f, world.Shooting.RefCurrentShootingDelay, 5);
        world.Headless.RunSeconds(5.1);
        Assert.Equal(3, world.Shooting.RefCurrentDamage);
        Assert.Equal(0.6f, world.Shooting.RefCurrentShootingDelay, 5);
    }

    [Fact]
    public void The_gun_head_reaches_its_buffed_scale_at_half_the_duration_and_is_back_one_second_after_the_buff()
    {
        using var world = FiringWorld();
        var head = GunHead(world);
        var own = head.LocalScale;
        var granted = world.Now;
        GrantDefault(world);

        // Halfway to the 2.5 second mark the head must lie strictly between its own scale and 0.3
        // of it, which rules out a jump straight to the buffed scale.
        world.RunUntil(() => world.Now - granted >= 1.25, 2, "the middle of the swell");
        Assert.True(head.LocalScale.X < own.X && head.LocalScale.X > own.X * 0.3f);
        // The small allowance keeps rounding in the summed step times from pushing the check one
        // step past the 2.5 second mark.
        world.RunUntil(() => world.Now - granted >= 2.5 - 1e-6, 2, "half the duration");
        Assert.Equal(own.X * 0.3f, head.LocalScale.X, 2);

        // The firing values return at 5 seconds but the head only at 6, so at 5.5 the buff is over
        // while the head is still on its way.
        world.RunUntil(() => world.Now - granted >= 5.5, 4, "the end of the buff");
        Assert.False(world.Shooting.IsRainbowRegime);
        Assert.True(head.LocalScale.X < own.X - 0.01f, "the head is still returning after the buff has ended");
        world.RunUntil(() => world.Now - granted >= 6.0 + 0.02, 2, "one second after the buff");
        Assert.Equal(own, head.LocalScale, new Vector3Comparer(Tolerance));
    }

    [Fact]
    public void Two_overlapping_buffs_run_as_one_until_the_later_end_and_restore_the_values_from_before_the_first()
    {
        using var world = FiringWorld();
        var shooting = world.Shooting;
        // A damage above 1, where stacking would show: 3 → 4 once, 6 if the second grant counted from the first.
        shooting.RefCurrentDamage = 3;
        var head = GunHead(world);
        var own = world.Player.GunManager!.CurrentGun!.GunHeadRestScale;
        var granted = world.Now;
        GrantDefault(world);
        world.RunUntil(() => world.Now - granted >= 3, 4, "the middle of the first buff");
        // Granted at 3 seconds, the second buff ends at 3 + 5 = 8. The first one's end at 5 must
        // not cut it short, and the durations must not add up to 10.
        GrantDefault(world);

        Assert.Equal(4, shooting.RefCurrentDamage);
        // The interval alone would not reveal stacking: by the floor rule a second cut, taken from
        // 0.1, gives 0.1 again.
        Assert.Equal(0.1f, shooting.RefCurrentShootingDelay, 5);
        Assert.Equal(1.3f, shooting.MissileSizeMultiplier, 5);
        world.RunUntil(() => world.Now - granted >= 7.5, 5, "past the first buff's own end");
        Assert.True(shooting.IsRainbowRegime);

        world.RunUntil(() => !shooting.IsRainbowRegime, 1, "the restore");
        Assert.Equal(8.0, world.Now - granted, 1);
        // If the second grant had saved the values it found, the restore would leave 0.1, damage 4
        // and size 1.3 in place.
        Assert.Equal(0.5f, shooting.RefCurrentShootingDelay, 5);
        Assert.Equal(3, shooting.RefCurrentDamage);
        Assert.Equal(1f, shooting.MissileSizeMultiplier, 5);
        world.Headless.RunSeconds(1.1);
        AssertHeadAtRest(world, head, own);
        Assert.False(world.Player.BuffModule!.IsBuffActive);
    }

    /// <summary>
    /// The test compares these texts to choose its setup, and any text but the second takes the
    /// recoil branch. Change the wording in both places together.
    /// </summary>
    public static TheoryData<string> GrantMoments => new() { "during a recoil", "while the last buff's head returns" };

    [Theory]
    [MemberData(nameof(GrantMoments))]
    public void The_gun_head_comes_back_to_its_rest_scale_whatever_it_was_doing_at_the_grant(string moment)
    {
        using var world = FiringWorld();
        var head = GunHead(world);
        var rest = world.Player.GunManager!.CurrentGun!.GunHeadRestScale;
        if (moment == "while the last buff's head returns")
        {
            GrantDefault(world);
            // At 5.4 seconds the buff has ended but the head needs until 6 to return, so the next
            // grant catches it partway.
            world.Headless.RunSeconds(5.4);
            Assert.False(world.Shooting.IsRainbowRegime);
        }
        else
        {
            var volleys = world.Shooting.VolleysFired;
            world.RunUntil(() => world.Shooting.VolleysFired > volleys, 1, "a volley");
            world.Headless.Step(5);
        }
        // Guards the setup: with the head already at rest, the test would pass without trying the
        // case it is for.
        Assert.True(MathF.Abs(head.LocalScale.X - rest.X) > 0.01f, "the head is away from its rest scale at the grant");

        GrantDefault(world);
        // Covers the 5 seconds of the buff, the 1 second return of the head and a small margin.
        world.Headless.RunSeconds(6.1);

        AssertHeadAtRest(world, head, rest);
    }

    /// <summary>Stops the firing so no recoil moves the head, lets the last one end, and compares the head with its rest scale.</summary>
    private static void AssertHeadAtRest(GameWorld world, Transform head, Vector3 rest)
    {
        // Firing stays off afterwards, so call this as the last step of a test.
        world.Shooting.IsShooting = false;
        world.Headless.RunSeconds(1);
        Assert.Equal(rest, head.LocalScale, new Vector3Comparer(Tolerance));
    }

    [Fact]
    public void A_lost_run_ends_the_buff_at_once_and_leaves_the_firing_loop_off()
    {
        using var world = FiringWorld();
        var shooting = world.Shooting;
        GrantDefault(world);
        world.Headless.RunSeconds(1);

        FinishAction.Instance!.ActivateLose();

        Assert.False(shooting.IsRainbowRegime);
        Assert.Equal(0.5f, shooting.RefCurrentShootingDelay, 5);
        Assert.Equal(1f, shooting.MissileSizeMultiplier, 5);
        // Runs to 6 seconds after the grant, past the buff's normal end at 5, so a leftover timer
        // that restarted the loop or changed the interval would show.
        world.Headless.RunSeconds(5);
        Assert.False(shooting.IsFiring);
        Assert.Equal(0.5f, shooting.RefCurrentShootingDelay, 5);
    }
}
