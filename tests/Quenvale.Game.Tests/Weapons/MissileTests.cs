/*
 * Checks a missile's life from firing to removal: speed lost on bounces, the splat at a final
 * wall, the lifetime and the damage to an enemy. Fire spawns a missile through the world's
 * shooting component; a test then calls CalcRicochete or OnTriggerWith directly, or lets the
 * stepped world bring the contact about. Dying and destroyed are separate states: a wall contact
 * past the bounce limit sets IsDying at once, and IsDestroyed follows a little later.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Weapons;

public sealed class MissileTests
{
    private static MissileBase Fire(GameWorld world, float yaw = 0f)
    {
        world.Shooting.SpawnBullet(new Vector3(0, yaw, 0));
        var parent = world.Shooting._missileParent!;
        // The newest missile is the last child, so it must be fetched before anything else is
        // spawned.
        return parent.GetChild(parent.ChildCount - 1).SceneObject.GetComponent<MissileBase>()!;
    }

    private static GameWorld OpenField() => new(Levels(Straight([Plain(1)], spawnDelay: 500f)));

    [Fact]
    public void Each_bounce_mirrors_the_facing_and_loses_speed_until_the_sixth_wall_contact_ends_the_missile()
    {
        using var world = OpenField();
        var missile = Fire(world);
        Assert.Equal(80f, missile.Velocity.Length(), 3);

        // Each bounce keeps 70% of the speed: 80 * 0.7 = 56, 56 * 0.7 = 39.2, and so on.
        float[] expected = [56f, 39.2f, 27.44f, 19.208f, 13.4456f];
        var normal = new Vector3(0, 0, -1);
        foreach (var speed in expected)
        {
            missile.CalcRicochete(missile.Transform.Position, normal);
            Assert.Equal(speed, missile.Velocity.Length(), 3);
            Assert.Equal(normal, Vector3.Normalize(missile.Velocity), new Vector3Comparer(1e-4f));
            Assert.False(missile.IsDying);
            // The missile now flies along the normal, so the next wall must face the other way to
            // be hit head-on again.
            normal = -normal;
        }

        missile.CalcRicochete(missile.Transform.Position, normal);
        Assert.True(missile.IsDying);
        // The sixth contact ends the missile without being counted as a bounce.
        Assert.Equal(5, missile.RicochetCount);
        world.Headless.RunSeconds(0.35);
        Assert.True(missile.IsDestroyed);
    }

    [Fact]
    public void A_missile_fired_at_a_wall_head_on_comes_straight_back_along_its_path()
    {
        var level = Straight([Plain(1)], spawnDelay: 500f) with { Walls = [new BoxData(new Vector3(0, 1, 12), new Vector3(14, 2, 0.5f), 0, 0)] };
        using var world = new GameWorld(Levels(level));
        world.StartLevel();
        var missile = Fire(world);
        var startX = missile.Transform.Position.X;

        world.RunUntil(() => missile.RicochetCount == 1, 1, "the bounce");
        world.Headless.Step(3);

        Assert.Equal(new Vector3(0, 0, -56f), missile.Velocity, new Vector3Comparer(1e-3f));
        // The wall is centred at z = 12 and 0.5 thick, so its near face is at 11.75; the missile's
        // centre must be at least half its size in front of that, with 0.01 of slack.
        Assert.True(missile.Transform.Position.Z < 11.75f - 0.5f * Quenvale.Game.Scenes.WeaponTemplates.MissileScale + 0.01f);
        Assert.Equal(startX, missile.Transform.Position.X, 4);
    }

    [Fact]
    public void A_missile_without_bounces_dies_at_its_first_wall_and_leaves_a_splat_of_its_colour()
    {
        using var world = OpenField();
        var missile = Fire(world);
        missile.MaxRicochetCount = 0;
        missile.IsNeedKlyaksa = true;

        missile.CalcRicochete(new Vector3(1, 1, 5), new Vector3(0, 0, -1));

        Assert.True(missile.IsDying);
        var splat = world.Host.Scenes.ActiveScene.RootObjects.Single(o => o.Name.StartsWith("Splat", StringComparison.Ordinal));
        Assert.Equal(new Vector3(1, 1, 5), splat.Transform.Position);
        Assert.Equal(missile._missileRenderer!.DrawnMaterial!.Color, splat.GetComponent<SpriteRenderer>()!.Color);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_missile_that_touches_nothing_is_gone_five_and_a_half_game_seconds_after_its_first_frame(float timeScale)
    {
        using var world = OpenField();
        world.Host.Clock.TimeScale = timeScale;
        var missile = Fire(world);
        // The lifetime counts from the missile's first frame, so one step runs before the start
        // time is read.
        world.Headless.Step();
        var born = world.Host.Clock.Time;

        world.RunUntil(() => missile.IsDestroyed, 20, "the end of the missile's life");

        // Clock.Time is scaled game time, so the same 5.5 holds at half speed; the next check
        // allows no early end beyond rounding.
        Assert.Equal(5.5, world.Host.Clock.Time - born, 1);
        Assert.True(world.Host.Clock.Time - born >= 5.5 - 1e-6);
    }

    [Fact]
    public void An_enemy_contact_damages_once_and_the_missile_is_gone_at_the_end_of_the_frame()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1, hp: 9)], spawnDelay: 0.1f)));
        world.StartLevel();
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 2, "the enemy");
        var enemy = world.Spawner.CreatedEnemies[0];
        var missile = Fire(world);
        missile.Damage = 2;

        missile.OnTriggerWith(enemy.SceneObject);
        // A repeated contact before any further step must be ignored: 9 - 2 = 7, where a second
        // hit would leave 5.
        missile.OnTriggerWith(enemy.SceneObject);

        Assert.Equal(7, enemy.CurrentHp);
        Assert.True(missile.IsDestroyed);
    }
}
