using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;
using static Quenvale.Host.Tests.Physics.PhysicsScene;

namespace Quenvale.Host.Tests.Physics;

/// <summary>Shapes whose size or place changes between steps, and the bodies they are on.</summary>
public sealed class ShapeChangeTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_let_turn_again_has_the_inertia_of_the_shapes_it_has_now(bool grownByScale)
    {
        // One ball grows while it cannot turn, then may turn; the other was that size and free all along.
        var grown = _scene.Ball("grown", Vector3.Zero, Vector3.Zero);
        var free = _scene.Ball("free", new Vector3(10f, 0f, 0f), Vector3.Zero);
        BodyOf(free).FreezeRotation = false;
        free.GetComponent<SphereCollider>()!.Radius = 0.6f;
        _scene.Run.Step(2);
        if (grownByScale) grown.Transform.LocalScale = new Vector3(4f);
        else grown.GetComponent<SphereCollider>()!.Radius = 0.6f;
        _scene.Run.Step(2);

        BodyOf(grown).FreezeRotation = false;

        Assert.Equal(BodyOf(free).Body!.Jitter.InverseInertia, BodyOf(grown).Body!.Jitter.InverseInertia);
        Assert.NotEqual(default, BodyOf(grown).Body!.Jitter.InverseInertia);
    }

    [Fact]
    public void A_body_that_does_not_turn_takes_its_parents_turn_and_keeps_it()
    {
        // The body's rotation is written back every step; a turn of the parent between steps is a
        // change of its world rotation, which the engine takes over like any other.
        var parent = _scene.Host.Scenes.ActiveScene.CreateObject("parent");
        var ball = _scene.Ball("ball", Vector3.Zero, new Vector3(1f, 0f, 0f));
        ball.Transform.SetParent(parent.Transform);
        _scene.Run.Step(3);

        var turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        parent.Transform.LocalRotation = turn;
        _scene.Run.Step(3);

        Quaternion engine = BodyOf(ball).Body!.Jitter.Orientation;
        Assert.True(MathF.Abs(Quaternion.Dot(engine, turn)) > 0.99999f, $"engine {engine}");
        Assert.True(MathF.Abs(Quaternion.Dot(ball.Transform.Rotation, engine)) > 0.99999f, $"world {ball.Transform.Rotation}");
        Assert.True(MathF.Abs(Quaternion.Dot(ball.Transform.LocalRotation, Quaternion.Identity)) > 0.99999f, $"local {ball.Transform.LocalRotation}");
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_follows_the_child_moved_on_the_body()
    {
        var wall = _scene.Box("wall", new Vector3(3f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        var body = _scene.Host.Scenes.ActiveScene.CreateObject("body");
        body.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        var arm = body.CreateChild("arm");
        arm.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        _scene.Run.Step(3);
        Assert.Empty(JournalOf(wall).Lines);

        arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        _scene.Run.Step(2);

        Assert.Equal(["contact arm"], JournalOf(wall).Lines);
    }
}
