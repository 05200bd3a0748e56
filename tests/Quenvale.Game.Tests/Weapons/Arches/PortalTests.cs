/*
 * Checks how portals redirect missiles: the angle measured on entry, the direction and speed on
 * leaving, and which portal a missile comes out of. FixtureWorld builds the worlds from portal
 * data whose Exit is the index of the target portal. The level is not started, so the missiles
 * come from the tests' own Fire calls. The tests step the world until the teleport counter
 * changes, then compare the missile with the exit portal's position and facing.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using static Quenvale.Game.Tests.Weapons.Arches.FixtureWorld;

namespace Quenvale.Game.Tests.Weapons.Arches;

public sealed class PortalTests
{
    private static readonly Vector3Comparer Close = new(1e-3f);

    /// <summary>Portal 0 faces the player at z = 12; its exit, portal 1, faces away at x = 5, z = 25 and sends missiles back to portal 0.</summary>
    private static readonly PortalData[] Pair =
    [
        new(new Vector3(0, 0.9f, 12), 180, Exit: 1),
        new(new Vector3(5, 0.9f, 25), 0, Exit: 0),
    ];

    /// <summary>
    /// Scene objects are named from 1 while Exit indices start at 0, so index 1 looks up "Portal
    /// 2".
    /// </summary>
    private static Vector3 ExitPoint(GameWorld world, int portal) =>
        world.FindObject($"Portal {portal + 1}")!.GetComponent<PortalBase>()!.EntryPortalParticles!.Transform.Position;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    public void The_incidence_angle_is_measured_from_head_on(float turnFromHeadOn, float angle)
    {
        static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, Yaw(40f));
        // Head-on means flying against the portal's forward, hence the minus sign. Turns of -30
        // and 30 degrees both give 30, so the angle carries no side.
        var velocity = Vector3.Transform(-forward * 7f, Yaw(turnFromHeadOn));

        Assert.Equal(angle, PortalBase.IncidenceAngle(velocity, forward), 2);
        Assert.Equal(0f, PortalBase.IncidenceAngle(Vector3.Zero, forward));
    }

    [Fact]
    public void A_missile_entering_head_on_leaves_the_exit_straight_at_the_same_speed_and_is_not_sent_back()
    {
        // A wall behind the exit bounces the missile back through the exit portal within its second.
        var wall = new BoxData(new Vector3(0, 1, 45), new Vector3(14, 2, 0.5f), 0, 0);
        using var world = With(portals: Pair, walls: [wall]);
        var missile = world.Fire();

        world.RunUntil(() => world.Teleported() == 1, 1, "the teleport");
        Assert.True(missile.IsTeleported);
        Assert.Equal(new Vector3(0, 0, 80), missile.Velocity, Close);
        Assert.Equal(ExitPoint(world, 1).X, missile.Transform.Position.X, 3);
        Assert.Equal(Vector3.UnitZ, missile.Transform.Forward, Close);
        var teleportedAt = world.Now;

        // From z = 25 to the wall's near face at 44.75 takes about 0.25 s at speed 80, and the way
        // back to 23 about 0.39 s at the 56 left after the bounce, so the missile recrosses the
        // exit well inside one second.
        world.RunUntil(() => missile.RicochetCount == 1 && missile.Transform.Position.Z < 23f, 1, "the missile back through the exit portal");
        Assert.True(world.Now - teleportedAt < 1.0);
        Assert.Equal(1, world.Teleported());
        Assert.Equal(5f, missile.Transform.Position.X, 2);

        world.Headless.RunSeconds(1);
        Assert.False(missile.IsTeleported);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void A_missile_entering_thirty_degrees_off_leaves_thirty_degrees_to_the_right_of_the_exit_facing(float yaw)
    {
        using var world = With(portals: Pair);
        // Stand where a missile at this yaw crosses portal 0's centre.
        var muzzle = world.Player.GunManager!.CurrentGun!.ShotPoint!.Position;
        // Over a distance d in z the missile drifts d * tan(yaw) sideways, so the player starts
        // that far to the opposite side: at 30 degrees, about 0.58 * d to the left.
        world.Player.Transform.Position = new Vector3(-(12f - muzzle.Z) * MathF.Tan(yaw * MathF.PI / 180f), 0, 0);
        var missile = world.Fire(yaw);

        world.RunUntil(() => world.Teleported() == 1, 1, "the teleport");

        // Exit portal 1 faces +Z, so 30 degrees to its right is (0.5, 0, 0.866). Both yaws expect
        // this, because the incidence angle has no sign.
        var right30 = new Vector3(MathF.Sin(MathF.PI / 6f), 0, MathF.Cos(MathF.PI / 6f));
        Assert.Equal(80f, missile.Velocity.Length(), 3);
        Assert.Equal(right30, Vector3.Normalize(missile.Velocity), Close);
        Assert.Equal(right30, missile.Transform.Forward, Close);
        Assert.True(Vector3.Distance(ExitPoint(world, 1), missile.Transform.Position) < 1.4f);
    }

    [Fact]
    public void A_one_way_chain_sends_each_portal_s_missiles_to_the_next_and_its_last_portal_lets_missiles_through()
    {
        PortalData[] chain =
        [
            new(new Vector3(-4, 0.9f, 12), 180, Exit: 1),
            new(new Vector3(0, 0.9f, 12), 180, Exit: 2),
            new(new Vector3(4, 0.9f, 12), 180, Exit: null),
        ];
        using var world = With(portals: chain);
        var muzzleX = world.Player.GunManager!.CurrentGun!.ShotPoint!.Position.X;

        MissileBase FireAt(float x)
        {
            // muzzleX was read before the first move, so the same offset puts the muzzle at x for
            // later shots too.
            world.Player.Transform.Position = new Vector3(x - muzzleX, 0, 0);
            var missile = world.Fire();
            var before = world.Teleported();
            // A teleported missile leaves towards -Z and may never pass z = 13, so the counter
            // ends the wait for it; the z test ends it for a missile that goes through.
            world.RunUntil(() => missile.Transform.Position.Z > 13f || world.Teleported() > before, 1, "the portal");
            return missile;
        }

        var first = FireAt(-4);
        Assert.Equal(ExitPoint(world, 1).X, first.Transform.Position.X, 3);
        Assert.Equal(new Vector3(0, 0, -80), first.Velocity, Close);

        var second = FireAt(0);
        Assert.Equal(ExitPoint(world, 2).X, second.Transform.Position.X, 3);
        Assert.Equal(new Vector3(0, 0, -80), second.Velocity, Close);

        var third = FireAt(4);
        Assert.Equal(2, world.Teleported());
        Assert.False(third.IsTeleported);
        Assert.Equal(new Vector3(0, 0, 80), third.Velocity, Close);
    }
}
