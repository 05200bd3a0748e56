/*
 * Removes or replaces objects from inside physics callbacks and checks who still hears of it. The
 * hooks of the contact journals do the removing while a step is delivering its notifications; the
 * journals then show which of them went out. The body count at the end shows whether the engine
 * let go of what was removed. The last test also creates new bodies within the callback and
 * follows their flight.
 */
using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;
using static Quenvale.Host.Tests.Physics.PhysicsScene;

namespace Quenvale.Host.Tests.Physics;

public sealed class RemovalInCallbackTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public enum Removal { Destroy, DestroyImmediate, Deactivate, DisableCollider }

    /// <summary>
    /// Disabling looks for a sphere collider and would throw on an object without one, so that case
    /// is for balls only.
    /// </summary>
    private static void Remove(SceneObject obj, Removal removal)
    {
        switch (removal)
        {
            case Removal.Destroy: SceneObject.Destroy(obj); break;
            case Removal.DestroyImmediate: SceneObject.DestroyImmediate(obj); break;
            case Removal.Deactivate: obj.SetActive(false); break;
            case Removal.DisableCollider: obj.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
    }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    public void A_ball_removed_in_its_first_trigger_callback_reports_nothing_more_and_that_trigger_sees_it_leave(Removal removal)
    {
        // Two triggers in the same place, blind to each other: both pairs with the ball begin in the same step.
        _scene.Host.Physics.SetLayerCollision(5, 5, false);
        var first = _scene.Box("first", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true, layer: 5);
        var second = _scene.Box("second", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true, layer: 5);
        var ball = _scene.Ball("ball", Vector3.Zero, new Vector3(20f, 0f, 0f));
        // One step puts the three bodies into the engine before they are counted. The hook is set
        // in time: the ball covers a third of a unit per step and needs about eight steps to reach
        // the triggers.
        _scene.Run.Step();
        var bodies = _scene.Host.Physics.BodyCount;
        var journal = JournalOf(ball);
        journal.OnEntered = (j, _) => Remove(j.SceneObject, removal);

        _scene.Run.Step(20);

        var entered = Assert.Single(journal.Lines);
        // Either trigger may be told first. The test takes the name the ball recorded and expects
        // the enter and exit pair from that one only.
        var heard = entered == "enter first" ? first : second;
        var missed = entered == "enter first" ? second : first;
        Assert.Equal(["enter ball", "exit ball"], JournalOf(heard).Lines);
        // Its pair began in the same step, but the ball was gone before its turn came, so it hears
        // neither an enter nor an exit.
        Assert.Empty(JournalOf(missed).Lines);
        // A rigid body whose only collider was disabled keeps its (shapeless) body.
        Assert.Equal(removal == Removal.DisableCollider ? bodies : bodies - 1, _scene.Host.Physics.BodyCount);
    }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.Deactivate)]
    public void A_wall_may_destroy_the_ball_that_hit_it_while_the_ball_hears_nothing_afterwards(Removal removal)
    {
        var wall = _scene.Box("wall", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 4f, 4f));
        var ball = _scene.Ball("ball", Vector3.Zero, new Vector3(80f, 0f, 0f));
        var ballJournal = JournalOf(ball);
        // The removal happens while the wall is being told of the hit. The ball's empty journal
        // below therefore also requires that the wall is told before the ball.
        JournalOf(wall).OnBegan = (_, contact) => Remove(contact.Other.SceneObject, removal);

        _scene.Run.Step(20);

        Assert.Equal(["contact ball"], JournalOf(wall).Lines);
        Assert.Empty(ballJournal.Lines);
        Assert.Equal(1, _scene.Host.Physics.BodyCount);
    }

    [Fact]
    public void An_arch_may_replace_the_missile_it_takes_in_by_copies_of_a_template_that_fly_off_at_once()
    {
        // The mass is left at its default. The velocity check at the end, 30 from an impulse of
        // 30, holds only if that is one.
        var template = SceneObject.CreateTemplate("copy");
        template.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        template.AddComponent<SphereCollider>(c => c.Radius = 0.15f);
        var arch = _scene.Box("arch", new Vector3(3f, 0f, 0f), new Vector3(0.5f, 2f, 2f), trigger: true);
        var missile = _scene.Ball("missile", Vector3.Zero, new Vector3(40f, 0f, 0f));
        var spawned = new List<SceneObject>();
        JournalOf(arch).OnEntered = (_, other) =>
        {
            // A copy that touched the arch would otherwise be replaced by two more.
            if (other.SceneObject.Name != "missile") return;
            SceneObject.Destroy(other.SceneObject);
            foreach (var z in new[] { -1f, 1f })
            {
                // The copies start 1 beyond the arch's centre; its face is at 0.25, so they begin
                // clear of it.
                var copy = SceneObject.Instantiate(template, arch.Transform.Position + new Vector3(1f, 0f, z), Quaternion.Identity, host: _scene.Host);
                // The new body has not seen a step yet, and the impulse must not be lost for that.
                copy.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(0f, 0f, 30f * z));
                spawned.Add(copy);
            }
        };

        _scene.Run.Step(30);

        Assert.True(missile.IsDestroyed);
        Assert.Equal(2, spawned.Count);
        foreach (var copy in spawned)
        {
            var z = MathF.Sign(copy.Transform.Position.Z);
            Assert.Equal(new Vector3(0f, 0f, 30f * z), BodyOf(copy).Velocity);
            // The missile arrives in about the fourth step, which leaves some 26 steps at half a
            // unit each: a copy ends near 14.
            Assert.True(MathF.Abs(copy.Transform.Position.Z) > 10f, $"copy at {copy.Transform.Position}");
        }
        // The arch and the two copies; the missile's body is gone.
        Assert.Equal(3, _scene.Host.Physics.BodyCount);
    }
}
