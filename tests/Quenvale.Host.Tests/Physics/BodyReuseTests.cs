/*
 * Plays the same short fall onto a floor several times and compares the recordings line by line.
 * One run starts in an empty scene; the others first make and destroy bodies, or change a shape,
 * with settings unlike those of the body under test. Anything left over on a reused engine body or
 * shape would show as a different position, rotation or notification. One further test looks at
 * the contact storage of a new engine body directly.
 */
using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Physics;

/// <summary>
/// A body whose object went gives its engine body (and a sphere or box collider its shape) to the next one
/// made: what is built on them must move, bounce and report exactly as on new ones, whatever the
/// earlier body was.
/// </summary>
public sealed class BodyReuseTests
{
    /// <summary>
    /// Lets the caller fill and empty the scene first, then drops a ball on a floor for 90 steps.
    /// The result is one line per step followed by the ball's notifications, so two runs are equal
    /// only if both the path and the reports agree.
    /// </summary>
    private static List<string> Play(Action<PhysicsScene> before, Vector3 ballCenter = default)
    {
        using var scene = new PhysicsScene();
        scene.Host.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        before(scene);
        // Gives the objects destroyed by the caller time to go before the floor and the ball ask
        // for bodies; without it there might be nothing to take over.
        scene.Run.Step(3);
        scene.Box("floor", new Vector3(0f, -1f, 0f), new Vector3(4f, 0.2f, 4f));
        var ball = scene.Ball("ball", new Vector3(0f, 1f, 0f), new Vector3(2f, 0f, 0f), mass: 2f);
        ball.GetComponent<SphereCollider>()!.Center = ballCenter;
        PhysicsScene.BodyOf(ball).UseGravity = true;
        var lines = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            scene.Run.Step();
            var p = ball.Transform.Position;
            // The R format keeps every bit of a position that matters, so even a tiny drift makes
            // the runs differ.
            lines.Add(FormattableString.Invariant($"{p.X:R} {p.Y:R} {p.Z:R} {ball.Transform.Rotation}"));
        }
        lines.AddRange(PhysicsScene.JournalOf(ball).Lines);
        return lines;
    }

    [Fact]
    public void Bodies_on_reused_engine_bodies_play_as_on_new_ones()
    {
        var fresh = Play(_ => { });
        var afterKinematicSpinner = Play(scene =>
        {
            // Mass, kinematic state, rotation, damping and radius all differ from the ball's, so a
            // setting that is not reset on reuse changes how the ball falls.
            var spinner = scene.Ball("spinner", new Vector3(5f, 0f, 0f), new Vector3(0f, 3f, 0f), mass: 7f);
            var body = PhysicsScene.BodyOf(spinner);
            body.IsKinematic = true;
            body.FreezeRotation = false;
            body.UseGravity = false;
            body.LinearDamping = 3f;
            spinner.GetComponent<SphereCollider>()!.Radius = 0.4f; // its sphere shape goes to the ball, resized
            scene.Run.Step(2);
            SceneObject.Destroy(spinner);
        });
        var afterStaticBoxes = Play(scene =>
        {
            var a = scene.Box("a", new Vector3(-5f, 0f, 0f), Vector3.One);
            var b = scene.Box("b", new Vector3(-5f, 3f, 0f), Vector3.One, trigger: true);
            scene.Run.Step(2);
            SceneObject.Destroy(a);
            SceneObject.Destroy(b);
        });
        // A ball that missed the floor would make the comparisons below say nothing about
        // bouncing.
        Assert.Contains("contact floor", fresh);
        Assert.Equal(fresh, afterKinematicSpinner);
        Assert.Equal(fresh, afterStaticBoxes);
    }

    [Fact]
    public void A_sphere_off_its_bodys_origin_plays_on_a_gone_ones_shape_as_on_a_new_one()
    {
        var center = new Vector3(0f, 0.1f, 0.05f);
        var fresh = Play(_ => { }, center);
        var afterOffSpinner = Play(scene =>
        {
            var spinner = scene.Ball("spinner", new Vector3(5f, 0f, 0f), new Vector3(0f, 3f, 0f), mass: 7f);
            var collider = spinner.GetComponent<SphereCollider>()!;
            collider.Radius = 0.4f;
            collider.Center = new Vector3(0.3f, -0.2f, 0f); // its offset shape goes to the ball, resized and moved
            scene.Run.Step(2);
            SceneObject.Destroy(spinner);
        }, center);
        Assert.Contains("contact floor", fresh);
        // Shows that the offset centre does change the play; otherwise equal runs could come from
        // an offset that was ignored.
        Assert.NotEqual(Play(_ => { }), fresh);
        Assert.Equal(fresh, afterOffSpinner);
    }

    [Fact]
    public void A_new_engine_body_has_room_for_its_first_contact_before_it_meets_anything()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("ball", new Vector3(0f, 5f, 0f), Vector3.Zero, mass: 1f);
        scene.Run.Step();

        var engine = PhysicsScene.BodyOf(ball).Body!.Jitter;
        // No contact has been made yet, so the capacity checked next was there beforehand and did
        // not grow on a first hit.
        Assert.Empty(engine.Contacts);
        Assert.InRange(EngineContactSet.Capacity(engine), 1, 8);
    }

    [Fact]
    public void A_box_off_its_bodys_origin_plays_on_the_shape_a_box_left_when_it_moved_onto_its_origin_as_on_a_new_one()
    {
        // Both runs hold the floor, the mover and the crate, made in the same order. They differ
        // in whether the mover gives up its offset shape before the crate is made, and in the two
        // extra steps that takes.
        List<string> Crate(bool moverChangesKind)
        {
            using var scene = new PhysicsScene();
            scene.Host.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
            // The floor first: the engine orders a pair's shapes by when they were made, new or taken over.
            scene.Box("floor", new Vector3(0f, -1f, 0f), new Vector3(4f, 0.2f, 4f));
            var mover = Dynamic(scene, "mover", new Vector3(8f, 0f, 0f), new Vector3(0.3f, 0f, 0f));
            scene.Run.Step(2);
            if (moverChangesKind)
            {
                // Off its origin, then on it: its offset shape is left for the next box placed off its origin.
                mover.GetComponent<BoxCollider>()!.Size = new Vector3(0.7f, 0.2f, 0.9f);
                scene.Run.Step(2);
                mover.GetComponent<BoxCollider>()!.Center = Vector3.Zero;
            }
            // The mover's change of centre is taken in by a step, so the crate must be made after
            // it to find the shape left behind.
            scene.Run.Step(2);
            var crate = Dynamic(scene, "crate", new Vector3(0f, 1f, 0f), new Vector3(0f, 0.1f, 0.05f));
            var lines = new List<string>();
            for (var i = 0; i < 90; i++)
            {
                scene.Run.Step();
                var p = crate.Transform.Position;
                lines.Add(FormattableString.Invariant($"{p.X:R} {p.Y:R} {p.Z:R} {crate.Transform.Rotation}"));
            }
            lines.AddRange(PhysicsScene.JournalOf(crate).Lines);
            return lines;
        }

        var fresh = Crate(moverChangesKind: false);
        // Equal recordings count only if the crate really landed.
        Assert.Contains("contact floor", fresh);
        Assert.Equal(fresh, Crate(moverChangesKind: true));
    }

    /// <summary>
    /// Makes a falling box with a journal. A centre other than zero puts the collider off the
    /// body's origin, which both the mover and the crate need at the start.
    /// </summary>
    private static SceneObject Dynamic(PhysicsScene scene, string name, Vector3 position, Vector3 center)
    {
        var obj = scene.Host.Scenes.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>(r => { r.Mass = 2f; r.UseGravity = true; });
        obj.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.5f, 0.5f); c.Center = center; });
        obj.AddComponent<ContactJournal>();
        return obj;
    }
}
