/*
 * Runs small physics scenes through the host loop and checks what trigger colliders report and
 * what they leave alone. Each test places boxes and balls in `_scene`, advances it by seconds or
 * steps, and then compares the lines in each object's journal with the expected ones, along with
 * positions or velocity. xUnit builds a new instance for each case, so no case sees another's
 * scene, and Dispose releases it afterwards.
 */
using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;
using static Quenvale.Host.Tests.Physics.PhysicsScene;

namespace Quenvale.Host.Tests.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(80f, 0.1f)]
    [InlineData(200f, 0.5f)]
    public void A_ball_crossing_a_trigger_enters_and_exits_and_keeps_its_velocity(float speed, float thickness)
    {
        // At 80 units per second the ball's centre crosses the 0.1 thick gate in 1.25 ms, so
        // comparing positions only at the ends of longer steps could jump over it and miss both
        // events.
        var gate = _scene.Box("gate", new Vector3(5f, 0f, 0f), new Vector3(thickness, 4f, 4f), trigger: true);
        var ball = _scene.Ball("ball", Vector3.Zero, new Vector3(speed, 0f, 0f));

        _scene.Run.RunSeconds(1.0);

        Assert.Equal(["enter gate", "exit gate"], JournalOf(ball).Lines);
        Assert.Equal(["enter ball", "exit ball"], JournalOf(gate).Lines);
        // Compared without a tolerance: neither the trigger nor gravity or drag may change the
        // ball's velocity.
        Assert.Equal(new Vector3(speed, 0f, 0f), BodyOf(ball).Velocity);
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Walker { StaticCollider, KinematicBody, StaticChildOfWalkingParent }

    public enum Target { RestingBall, StaticBox }

    [Theory]
    [InlineData(Walker.StaticCollider, Target.RestingBall)]
    [InlineData(Walker.KinematicBody, Target.RestingBall)]
    [InlineData(Walker.StaticCollider, Target.StaticBox)]
    [InlineData(Walker.KinematicBody, Target.StaticBox)]
    [InlineData(Walker.StaticChildOfWalkingParent, Target.RestingBall)]
    [InlineData(Walker.StaticChildOfWalkingParent, Target.StaticBox)]
    public void A_trigger_moved_by_its_transform_enters_and_leaves_what_it_walks_through(Walker walker, Target target)
    {
        var thing = target == Target.RestingBall
            ? _scene.Ball("thing", Vector3.Zero, Vector3.Zero)
            : _scene.Box("thing", Vector3.Zero, Vector3.One);
        // Goes from x = -3 to x = 3 in the one second, so it is clear of the thing at the origin
        // at both ends and must report an enter and an exit.
        var enemy = _scene.Box("enemy", new Vector3(-3f, 0f, 0f), Vector3.One, trigger: true);
        if (walker == Walker.KinematicBody) enemy.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var mover = enemy;
        if (walker == Walker.StaticChildOfWalkingParent)
        {
            // Only the parent's own values change: the collider must follow it all the same.
            mover = _scene.Host.Scenes.ActiveScene.CreateObject("walker");
            enemy.Transform.SetParent(mover.Transform);
        }
        mover.AddComponent<PathWalker>(w => w.PerSecond = new Vector3(6f, 0f, 0f));

        _scene.Run.RunSeconds(1.0);

        Assert.Equal(["enter thing", "exit thing"], JournalOf(enemy).Lines);
        Assert.Equal(["enter enemy", "exit enemy"], JournalOf(thing).Lines);
        Assert.Equal(Vector3.Zero, thing.Transform.Position);
        // In the parented case only the walker moved, by 6, so this holds only if Position is the
        // world position: -3 + 6 = 3.
        Assert.Equal(3f, enemy.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_trigger_resting_on_a_static_collider_stays_inside_without_repeating_its_enter()
    {
        // The boxes overlap from the start, so the enter must come without any movement; 30 steps
        // give a repeated enter or a false exit time to show.
        var barrier = _scene.Box("barrier", Vector3.Zero, Vector3.One, trigger: true);
        _scene.Box("rock", new Vector3(0.5f, 0f, 0f), Vector3.One);

        _scene.Run.Step(30);

        Assert.Equal(["enter rock"], JournalOf(barrier).Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layers_set_not_to_collide_neither_push_nor_report(bool trigger)
    {
        _scene.Host.Physics.SetLayerCollision(3, 6, false);
        var wall = _scene.Box("wall", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 4f, 4f), trigger, layer: 6);
        var ball = _scene.Ball("ball", Vector3.Zero, new Vector3(20f, 0f, 0f), layer: 3);
        // On layer 4 this ball still meets the wall, which proves that the wall does report and
        // that `ball` stays silent because of its layer.
        var other = _scene.Ball("other", new Vector3(0f, 1f, 0f), new Vector3(20f, 0f, 0f), layer: 4);

        _scene.Run.RunSeconds(1.0);

        // Set as (3, 6) and read as (6, 3): the rule has no direction.
        Assert.False(_scene.Host.Physics.GetLayerCollision(6, 3));
        Assert.Empty(JournalOf(ball).Lines);
        Assert.Equal(20f, ball.Transform.Position.X, 0.01f);
        Assert.Equal(trigger ? ["enter wall", "exit wall"] : ["contact wall"], JournalOf(other).Lines);
        Assert.DoesNotContain("ball", string.Join(",", JournalOf(wall).Lines));
    }

    /// <summary>Moves its object by a fixed velocity through its transform, as a path follower does.</summary>
    private sealed class PathWalker : Component
    {
        public Vector3 PerSecond;

        /// <summary>
        /// At 6 units per second the steps of one second add up to 6 units; rounding in that sum is
        /// why the end position is checked within 0.01.
        /// </summary>
        protected override void OnFixedStep() => Transform.Position += PerSecond * Clock.DeltaTime;
    }
}
