/*
 * Checks how an enemy's look follows its hit points and reacts to hits and death, in a headless
 * game world. Two theories call the static formulas of EnemyVisualModule directly. The other tests
 * get a started level and its single enemy from OneEnemy, damage the enemy, and let simulated time
 * run before they read materials, scales and particles. Time moves on only through the Run and
 * Step calls, so a value read straight after TakeDamage shows the instant of the hit. Knocked-off
 * blocks and death particles are both looked for under the parent that Blocks returns.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Visuals;

public sealed class EnemyVisualTests
{
    /// <summary>
    /// The rows fit hp * 5 / 10 rounded down and limited to index 4: 5 gives 2.5 and so 2, 9 gives
    /// 4.5 and so 4, and 25 would give 12 but stays at 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 2)]
    [InlineData(9, 4)]
    [InlineData(10, 4)]
    [InlineData(25, 4)]
    public void The_ramp_index_follows_the_share_of_the_cap_with_the_last_material_from_the_cap_on(int hp, int index) =>
        Assert.Equal(index, EnemyVisualModule.RampIndex(hp, 10, 5));

    /// <summary>
    /// With a cap of 10 and a smallest size of 0.55, 8 gives 0.8, 3 gives 0.3 and is raised to
    /// 0.55, and 14 gives 1.4 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0.55f)]
    [InlineData(5, 0.55f)]
    [InlineData(8, 0.8f)]
    [InlineData(10, 1f)]
    [InlineData(14, 1f)]
    public void The_scale_factor_is_the_share_of_the_cap_between_the_smallest_size_and_one(int hp, float factor) =>
        Assert.Equal(factor, EnemyVisualModule.ScaleFactor(hp, 10, 0.55f), 5);

    /// <summary>A started level whose single enemy (with <paramref name="hp"/> hit points) has just appeared.</summary>
    private static (GameWorld World, EnemyBase Enemy) OneEnemy(int hp, EnemyEntryData? entry = null)
    {
        // An entry passed in replaces the plain enemy, and hp is then ignored. The caller owns the
        // returned world and has to dispose it.
        var world = new GameWorld(Levels(Straight([entry ?? Plain(1, hp)], spawnDelay: 0.1f)));
        world.StartLevel();
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 2, "the enemy");
        return (world, world.Spawner.CreatedEnemies[0]);
    }

    /// <summary>
    /// Looked up through the static instance at each use, so it needs a world to have been created
    /// first.
    /// </summary>
    private static Transform Blocks => StuffParentGameObjects.Instance!.DroppableCubesParent!;

    [Fact]
    public void A_spawned_enemy_wears_the_ramp_material_and_size_of_its_hit_points_under_the_level_cap()
    {
        var (world, enemy) = OneEnemy(hp: 5);
        using var _ = world;
        var visual = enemy.VisualModule!;
        // The cap belongs to the level, not to the enemy: 10 here for an enemy of 5 points. Its
        // share of 0.5 lies below the smallest factor, which is why 0.55 is expected.
        var cap = world.Spawner.ModifiedMaxHp;
        Assert.Equal(10, cap);

        world.Headless.RunSeconds(0.3);
        Assert.Same(visual._colorsPerNumber[EnemyVisualModule.RampIndex(5, cap, 5)], visual._meshRenderer!.SharedMaterial);
        Assert.Equal(visual._maxScale * 0.55f, visual.Transform.LocalScale, new Vector3Comparer(1e-4f));

        // Negative damage adds hit points: 5 + 4 = 9 of 10, which gives ramp index 4 and a factor
        // of 0.9.
        enemy.TakeDamage(-4);
        world.Headless.RunSeconds(0.3);
        Assert.Same(visual._colorsPerNumber[4], visual._meshRenderer.SharedMaterial);
        Assert.Equal(visual._maxScale * 0.9f, visual.Transform.LocalScale, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Every_hit_knocks_off_one_or_two_blocks_that_jump_away_land_on_the_floor_and_vanish()
    {
        // With 500 points the enemy survives the 40 hits, which are enough for both drop counts to
        // turn up.
        var (world, enemy) = OneEnemy(hp: 500);
        using var _ = world;
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // No time passes inside the loop, so the difference between the two counts is what
            // this one hit dropped.
            var before = Blocks.ChildCount;
            enemy.TakeDamage(1);
            var dropped = Blocks.ChildCount - before;
            Assert.InRange(dropped, 1, EnemyVisualModule.DropCubeMaxCount);
            seen.Add(dropped);
        }
        Assert.Equal([1, 2], seen.Order());

        var block = Blocks.GetChild(Blocks.ChildCount - 1);
        // Read before time runs, because the block's distance is measured from where the body
        // stood at the hit, not from where the enemy has walked to since.
        var body = enemy.VisualModule!._meshRenderer!.Transform.Position;
        world.Headless.RunSeconds(0.65);
        Assert.Equal(0f, block.Position.Y, 3);
        var away = block.Position - body;
        // The sign is dropped because a block may jump to either side; 3 to 6 units are allowed on
        // each axis, with 0.1 of slack.
        Assert.InRange(MathF.Abs(away.X), 2.9f, 6.1f);
        Assert.InRange(MathF.Abs(away.Z), 2.9f, 6.1f);

        world.Headless.RunSeconds(5.5);
        Assert.True(block.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_knocked_off_block_flashes_with_its_hit_in_a_copy_of_the_bodys_look_that_later_hits_leave_alone()
    {
        var (world, enemy) = OneEnemy(hp: 50);
        using var _ = world;
        var body = enemy.VisualModule!._meshRenderer!;
        var rampColor = body.SharedMaterial!.Color;
        enemy.TakeDamage(1);
        var block = Blocks.GetChild(Blocks.ChildCount - 1).SceneObject.GetComponentInChildren<MeshRenderer>()!;
        // The block needs a material of its own; if it shared the body's, the second hit below
        // would recolour it too.
        Assert.NotSame(body.DrawnMaterial, block.DrawnMaterial);

        world.Headless.RunSeconds(0.15);
        Assert.Equal(body.DrawnMaterial!.Color, block.DrawnMaterial!.Color);
        Assert.NotEqual(rampColor, block.DrawnMaterial.Color);
        world.Headless.RunSeconds(0.5);
        var settled = block.DrawnMaterial.Color;
        Assert.Equal(body.DrawnMaterial.Color, settled);

        // This hit flashes the body again, while the block from the first hit has to keep its
        // settled colour.
        enemy.TakeDamage(1);
        world.Headless.RunSeconds(0.15);
        Assert.NotEqual(body.DrawnMaterial.Color, block.DrawnMaterial.Color);
        Assert.Equal(settled, block.DrawnMaterial.Color);
    }

    [Fact]
    public void A_hit_flashes_the_body_grey_and_back_without_touching_the_shared_ramp_material()
    {
        var (world, enemy) = OneEnemy(hp: 50);
        using var _ = world;
        var renderer = enemy.VisualModule!._meshRenderer!;
        // SharedMaterial is the ramp material used in common, DrawnMaterial is what this renderer
        // shows; the flash may change only the second.
        var ramp = renderer.SharedMaterial!;
        var rampColor = ramp.Color;

        enemy.TakeDamage(1);
        world.Headless.RunSeconds(0.25);
        var grey = renderer.DrawnMaterial!.Color;
        Assert.Equal(EnemyVisualModule.FlashColor.R, grey.R, 1);
        Assert.Equal(EnemyVisualModule.FlashColor.G, grey.G, 1);
        Assert.Equal(EnemyVisualModule.FlashColor.B, grey.B, 1);
        Assert.Equal(rampColor, ramp.Color);

        world.Headless.RunSeconds(0.4);
        Assert.Equal(rampColor, renderer.DrawnMaterial!.Color);
    }

    [Fact]
    public void Quick_hits_leave_the_body_at_its_own_size_once_the_punches_are_over()
    {
        var (world, enemy) = OneEnemy(hp: 500);
        using var _ = world;
        var body = enemy.VisualModule!._meshRenderer!.Transform;
        // The hits come faster than a punch ends. A punch that took its resting size from the
        // middle of the previous one would leave the body a little off after twelve of them.
        for (var i = 0; i < 12; i++)
        {
            enemy.TakeDamage(1);
            world.Headless.Step(4);
        }
        world.Headless.RunSeconds(0.4);
        Assert.Equal(Vector3.One, body.LocalScale, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void The_trail_and_the_outline_come_on_three_tenths_of_a_second_after_the_enemy_appears()
    {
        var (world, enemy) = OneEnemy(hp: 9, Runner(1, 9));
        using var _ = world;
        var visual = enemy.VisualModule!;
        // OneEnemy returns as soon as the enemy exists, so this is the zero point for the 0.3 s.
        var appeared = world.Host.Clock.Time;
        Assert.False(visual.EnemyTrailRenderer!.Enabled);
        Assert.False(visual._outline!.Enabled);

        world.RunUntil(() => world.Host.Clock.Time - appeared >= 0.28, 1, "just before 0.3 s");
        Assert.False(visual.EnemyTrailRenderer.Enabled);
        Assert.False(visual._outline.Enabled);
        world.RunUntil(() => visual._outline.Enabled, 0.1, "the outline");
        Assert.True(visual.EnemyTrailRenderer.Enabled);
        Assert.Equal(0.3, world.Host.Clock.Time - appeared, 1);
    }

    [Fact]
    public void Death_greys_and_shrinks_the_body_and_bursts_particles_of_its_colour_that_outlive_the_enemy()
    {
        var (world, enemy) = OneEnemy(hp: 3);
        using var _ = world;
        var visual = enemy.VisualModule!;
        // Kept before the fatal hit, since death greys the body and the burst must have the
        // earlier colour.
        var color = visual._meshRenderer!.DrawnMaterial!.Color;
        var particles = visual._onDeadParticles[0];

        enemy.TakeDamage(3);

        Assert.Same(Blocks, particles.Transform.Parent);
        Assert.Equal(color, particles.StartColor);
        Assert.True(particles.IsPlaying);
        Assert.True(particles.ParticleCount > 0);
        world.Headless.RunSeconds(0.45);
        Assert.False(visual.IsDestroyed);
        Assert.True(visual.Transform.LocalScale.X < 0.2f);
        // The visual is still there 0.45 s after death and gone by 0.55 s. The particles survive
        // it because they now hang under the blocks' parent.
        world.Headless.RunSeconds(0.1);
        Assert.True(visual.IsDestroyed);
        Assert.False(particles.IsDestroyed);
    }
}
