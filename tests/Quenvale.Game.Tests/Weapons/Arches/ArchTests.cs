/*
 * Checks the multiplying arches by firing missiles through them in worlds built by FixtureWorld.
 * Multiplied gives the running total of missiles born at arches, while ArchMissiles gives those in
 * flight, so the two differ once such a missile has been used up by another arch. Tests fire, wait
 * for the total to reach a number, and then look at the missiles, the arch's label or its object.
 * Arch data is handed over directly, without the level file's checks.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using static Quenvale.Game.Tests.Weapons.Arches.FixtureWorld;

namespace Quenvale.Game.Tests.Weapons.Arches;

public sealed class ArchTests
{
    private static string Label(MultiplyArch arch) => arch._countText!.Text;

    [Fact]
    public void An_arch_of_three_with_two_uses_turns_two_missiles_into_six_and_then_sinks_and_shrinks_away()
    {
        using var world = With(arches: [Arch(z: 10, multiply: 3, uses: 2)]);
        var arch = world.LiveArches().Single();
        // Kept separately because the arch component is destroyed at its last use, while its
        // object lives on for the sinking animation.
        var archObject = arch.SceneObject;
        var labels = new List<string> { Label(arch) };

        world.Fire();
        world.RunUntil(() => world.Multiplied() == 3, 1, "the first multiplication");
        labels.Add(Label(arch));
        world.Fire();
        // Each missile is replaced by three, so two uses bring the total to 3 and then 6.
        world.RunUntil(() => world.Multiplied() == 6, 1, "the second multiplication");
        labels.Add(Label(arch));

        Assert.Equal(["2", "1", "0"], labels);
        Assert.Equal(6, world.ArchMissiles().Count);
        Assert.True(arch.IsDestroyed, "a worn-out arch takes no more missiles");
        Assert.False(archObject.IsDestroyed);
        var sinkStart = archObject.Transform.Position.Y;
        world.Headless.RunSeconds(0.45);
        Assert.True(archObject.Transform.LocalScale.X < 0.1f);
        Assert.True(archObject.Transform.Position.Y < sinkStart - 4f);
        // 0.55 s after the last use the object is gone as well; at 0.45 s it was nearly shrunk
        // away and more than 4 units lower.
        world.Headless.RunSeconds(0.1);
        Assert.True(archObject.IsDestroyed);

        world.Fire();
        world.Headless.RunSeconds(0.3);
        Assert.Equal(6, world.Multiplied());
    }

    /// <summary>
    /// Offsets are added to the arch's yaw of 20: 0, -10 and +10 for three, -5 and +5 for two, 0
    /// for one. The order is compared too. A count of 4 has no offsets and yields no missile,
    /// though a level file could not contain it.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 20f, 10f, 30f })]
    [InlineData(2, new[] { 15f, 25f })]
    [InlineData(1, new[] { 20f })]
    [InlineData(4, new float[0])]
    public void New_missiles_fly_along_the_arch_facing_fanned_by_the_offsets_of_its_count(int multiply, float[] yaws)
    {
        using var world = With(arches: [Arch(z: 10, multiply: multiply, uses: 5, yaw: 20)]);
        var arch = world.LiveArches().Single();
        world.Headless.RunSeconds(1);

        // Fired at -8 degrees to show that the new missiles take their direction from the arch and
        // not from the missile that came in.
        var incoming = world.Fire(yaw: -8f);
        world.RunUntil(() => incoming.IsDestroyed, 1, "the arch to take the missile");

        var born = world.ArchMissiles();
        Assert.Equal(yaws, born.Select(m => m.Transform.EulerAnglesDegrees.Y), new FloatComparer(1e-3f));
        Assert.All(born, m => Assert.Equal(80f, m.Velocity.Length(), 3));
        Assert.All(born, m => Assert.Equal(m.Transform.Forward * 80f, m.Velocity, new Vector3Comparer(1e-3f)));
        var muzzle = world.Player.GunManager!.CurrentGun!.ShotPoint!.Position.Y;
        Assert.All(born, m => Assert.Equal(muzzle, m.Transform.Position.Y, 3));
        // One of the 5 uses is spent, even in the row where no missile is born.
        Assert.Equal("4", Label(arch));
    }

    [Fact]
    public void Arch_born_missiles_pass_every_arch_unchanged_with_the_default_count_the_same_arch_included()
    {
        // The children bounce off the wall back through the arch that made them, well after 0.3 s.
        var wall = new BoxData(new Vector3(0, 1, 45), new Vector3(14, 2, 0.5f), 0, 0);
        using var world = With(arches: [Arch(z: 10, multiply: 3, uses: 5, width: 8)], walls: [wall]);
        world.Fire();
        world.RunUntil(() => world.Multiplied() == 3, 1, "the arch");
        var children = world.ArchMissiles();

        // From z 10 to the wall at 45 and back to 8 is about 72 units, or 0.9 s at a speed of 80.
        world.RunUntil(() => children.All(m => m.Transform.Position.Z < 8f), 2, "the children to fly back through the arch");

        Assert.Equal(3, world.Multiplied());
        Assert.Equal("4", Label(world.LiveArches().Single()));
        Assert.All(children, m =>
        {
            Assert.Equal(0, m.EstimatedMultiplyCount);
            Assert.False(m.CanMultiply);
            Assert.Equal(1, m.RicochetCount);
        });
    }

    [Fact]
    public void A_missile_with_a_count_of_two_multiplies_twice_and_its_grandchildren_never()
    {
        // The children may multiply 0.3 s after their birth, 24 units on: the second arch stands beyond that.
        using var world = With(arches: [Arch(z: 10, multiply: 2, uses: 5), Arch(z: 40, multiply: 2, uses: 5, width: 10)]);
        var missile = world.Fire();
        // Set before time runs, so the missile meets the first arch with it. The count of 2 lets
        // its children multiply once more.
        missile.EstimatedMultiplyCount = 2;

        world.RunUntil(() => world.Multiplied() == 2, 1, "the first arch");
        Assert.All(world.ArchMissiles(), m => Assert.False(m.CanMultiply));
        // The 2 children become 2 * 2 = 4 at the second arch, and 2 + 4 = 6 in total. The children
        // are used up there, which leaves 4 in flight. Fanned by 5 degrees, they are about 2.6
        // units off centre after 30, within the width of 10.
        world.RunUntil(() => world.Multiplied() == 6, 1, "the second arch, 0.3 s later");
        // Longer than the 0.3 s after which a missile may multiply, so the grandchildren have had
        // their chance.
        world.Headless.RunSeconds(0.4);

        Assert.Equal(6, world.Multiplied());
        Assert.Equal(4, world.ArchMissiles().Count);
    }

    [Fact]
    public void A_rainbow_missile_through_an_arch_yields_ordinary_missiles_of_the_template()
    {
        using var world = With(arches: [Arch(z: 10, multiply: 2, uses: 5)]);
        var shooting = world.Shooting;
        // Rainbow state, size and damage are all set away from the template's values, so a child
        // that copied the incoming missile would show it.
        shooting.IsRainbowRegime = true;
        shooting.MissileSizeMultiplier = 1.3f;
        shooting.RefCurrentDamage = 3;
        var template = world.Player.GunManager!.CurrentGun!.MissileTemplate!;
        var rainbow = world.Fire();
        Assert.True(rainbow.IsNeedKlyaksa);

        world.RunUntil(() => world.Multiplied() == 2, 1, "the arch");

        Assert.All(world.ArchMissiles(), m =>
        {
            Assert.False(m.IsNeedKlyaksa);
            Assert.Equal(template.MaxRicochetCount, m.MaxRicochetCount);
            Assert.Equal(template.Damage, m.Damage);
            Assert.Equal(template.Transform.LocalScale.X, m.Transform.LocalScale.X, 4);
            Assert.Same(template._missileRenderer!.SharedMaterial, m._missileRenderer!.SharedMaterial);
        });
    }

    [Fact]
    public void A_gliding_arch_goes_to_its_right_end_first_and_then_back_and_forth()
    {
        var glide = new GlideData(new Vector3(-4, 0, 12), new Vector3(4, 0, 12), 1f);
        using var world = With(arches: [new ArchData(new Vector3(0, 0, 12), 0, 1, 3, 3f, glide)]);
        var arch = world.LiveArches().Single().Transform;

        world.RunUntil(() => arch.Position.X >= 4f - 1e-3f, 1.2, "the right end");
        var atRight = world.Now;
        world.RunUntil(() => arch.Position.X <= -4f + 1e-3f, 1.2, "the left end");
        // The glide's 1 s is the time for one way, from end to end; the arch starts in the middle,
        // so the first stretch is not timed.
        Assert.Equal(1.0, world.Now - atRight, 1);
        world.RunUntil(() => arch.Position.X >= 4f - 1e-3f, 1.2, "the right end again");
        Assert.Equal(12f, arch.Position.Z, 4);
    }

    [Fact]
    public void A_level_played_again_has_its_worn_out_arches_back_with_their_full_uses()
    {
        using var world = With(arches: [Arch(z: 10, multiply: 1, uses: 1)]);
        world.Fire();
        world.RunUntil(() => world.LiveArches().Count == 0, 1, "the arch to wear out");

        world.StartLevel();

        var arch = world.LiveArches().Single();
        Assert.Equal(1, arch.CountForUse);
        // The label is read after a step, whereas the use count is right as soon as the level
        // starts.
        world.Headless.Step();
        Assert.Equal("1", Label(arch));
        Assert.Equal(Vector3.One, arch.Transform.LocalScale);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, and equal values must have equal hash codes,
        /// so all of them share one.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
