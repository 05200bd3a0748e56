/*
 * Follows a dropped part from its fall to its payment. Each test drops one part above a floor of
 * its own, steps the simulation and checks the part and the player's money at set times. The part
 * lies first, then becomes a child of the player and flies, and pays only on arrival.
 */
using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Physics;

namespace Quenvale.Game.Tests.Economy;

public sealed class DroppablePartTests
{
    [Fact]
    public void A_part_lies_jumps_into_the_player_and_pays_exactly_its_value_about_three_point_four_seconds_later()
    {
        using var world = new GameWorld();
        var money = world.Player.ResourcesManager!;
        var part = Drop(world, value: 15);

        // By 2.1 seconds the flight has begun: the part hangs under the player, without a collider
        // and with a kinematic body, so physics no longer moves it.
        world.Headless.RunSeconds(2.1);
        Assert.False(part.SceneObject.IsDestroyed);
        Assert.Same(world.Player.Transform, part.Transform.Parent);
        Assert.Null(part.GetComponent<BoxCollider>());
        Assert.True(part.PartRigidbody!.IsKinematic);

        // The checks at 3.2 and 3.5 seconds bracket the payment at about 3.4.
        world.Headless.RunSeconds(1.1);
        Assert.Equal(0, money.MoneyCount);
        world.Headless.RunSeconds(0.3);
        Assert.Equal((15, 15), (money.MoneyCount, money.EarnedTotal));
        Assert.True(part.SceneObject.IsDestroyed);
        Assert.False(money.IsShowing);
    }

    [Fact]
    public void A_part_cleared_away_before_it_flies_pays_nothing()
    {
        using var world = new GameWorld();
        var part = Drop(world, value: 15);
        world.Headless.RunSeconds(1);

        StuffParentGameObjects.Instance!.ClearAll();
        // Runs to 5 seconds in all, well past the time an uncleared part would have paid.
        world.Headless.RunSeconds(4);

        Assert.True(part.SceneObject.IsDestroyed);
        Assert.Equal(0, world.Player.ResourcesManager!.MoneyCount);
    }

    [Fact]
    public void A_part_falls_onto_the_floor_and_lies_there()
    {
        using var world = new GameWorld();
        var part = Drop(world, value: 1);
        world.Headless.RunSeconds(1.5);
        Assert.Equal(0.25f, part.Transform.Position.Y, 0.03f);
    }

    private static DroppablePartBase Drop(GameWorld world, int value)
    {
        var obj = StuffParentGameObjects.Instance!.DroppableCubesParent!.SceneObject.CreateChild("Part");
        obj.Transform.Position = new Vector3(2f, 3f, 12f);
        var floor = StuffParentGameObjects.Instance!.ParticlesParent!.SceneObject.CreateChild("Floor");
        // The top of the floor is at -0.25 + 0.5 / 2 = 0, so a cube of side 0.5 comes to rest with
        // its centre at 0.25.
        floor.Transform.Position = new Vector3(0f, -0.25f, 20f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(14f, 0.5f, 50f));
        var body = obj.AddComponent<Rigidbody>();
        var collider = obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        return obj.AddComponent<DroppablePartBase>(p =>
        {
            p._rigidbody = body;
            p._collider = collider;
            p._resourceValue = value;
        });
    }
}
