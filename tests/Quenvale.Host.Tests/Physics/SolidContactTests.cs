/*
 * Checks solid hits between fast balls and thin walls: where the contact lies, which way its
 * normal points, and that nothing passes through. Speeds are chosen so that a ball covers more
 * than a wall's thickness in one step of a sixtieth of a second. The tests read contacts from the
 * journals, and some answer a hit from inside the callback by setting a new velocity or adding an
 * impulse. Others check impulses, gravity and kinematic bodies without a wall.
 */
using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;
using static Quenvale.Host.Tests.Physics.PhysicsScene;

namespace Quenvale.Host.Tests.Physics;

public sealed class SolidContactTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(80f, 0.1f)]
    [InlineData(80f, 0.5f)]
    [InlineData(200f, 0.1f)]
    [InlineData(600f, 0.1f)]
    public void A_fast_ball_reports_the_wall_face_and_a_normal_towards_itself_and_stays_in_front(float speed, float thickness)
    {
        var wall = _scene.Box("wall", new Vector3(5f, 0f, 0f), new Vector3(thickness, 4f, 4f));
        // Off the middle of the wall face, where the engine's sweep alone gives its least exact normal.
        var ball = _scene.Ball("ball", new Vector3(0f, 1f, 0.3f), new Vector3(speed, 0f, 0f));
        // The near side of the wall: 4.95 for a thickness of 0.1 and 4.75 for 0.5.
        var face = 5f - thickness / 2f;

        // Stops at the first contact, so the checks below see it before later steps can add
        // another. Even the slowest ball needs well under a tenth of a second.
        _scene.Run.RunUntil(() => JournalOf(ball).Contacts.Count > 0, 1.0);

        var contact = Assert.Single(JournalOf(ball).Contacts);
        Assert.Same(wall.GetComponent<BoxCollider>(), contact.Other);
        Assert.Equal(face, contact.Point.X, 0.01f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, contact.Normal) < 1e-6f, $"normal {contact.Normal}");
        // The contact must carry the speed of the approach, not what is left once the wall has
        // stopped the ball.
        Assert.True(contact.RelativeVelocity.X > 0.9f * speed, $"relative velocity {contact.RelativeVelocity}");
        var wallSide = Assert.Single(JournalOf(wall).Contacts);
        Assert.True(Vector3.Distance(Vector3.UnitX, wallSide.Normal) < 1e-6f, $"wall's normal {wallSide.Normal}");

        _scene.Run.Step(30);
        // Resting contacts sink about 0.01 into the wall.
        Assert.True(ball.Transform.Position.X + 0.15f <= face + 0.02f, $"ball at {ball.Transform.Position}");
        // Lying against the wall for 30 steps must not count as a new hit.
        Assert.Single(JournalOf(ball).Contacts);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_missile_that_stops_and_takes_an_impulse_along_its_mirrored_facing_leaves_at_the_mirrored_angle(float degrees)
    {
        _scene.Box("wall", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 40f, 40f));
        var a = degrees * MathF.PI / 180f;
        var facing = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        // Off the middle of the wall face, where the sweep's own normal is least exact.
        var missile = _scene.Ball("missile", new Vector3(0f, 0.37f, -0.61f), 80f * facing);
        missile.Transform.LookAlong(facing);
        JournalOf(missile).OnBegan = (journal, contact) =>
        {
            var body = BodyOf(journal.SceneObject);
            var f = journal.Transform.Forward;
            // Reflects the facing in the wall. At 60° it is (0.5, 0, 0.87) and the normal (-1, 0,
            // 0); their product is -0.5, so the result is (-0.5, 0, 0.87).
            var mirrored = f - 2f * Vector3.Dot(f, contact.Normal) * contact.Normal;
            // An impulse adds to the velocity there is, so the old one has to go first. The turn
            // must also come before the impulse, which reads the new Forward.
            body.Velocity = Vector3.Zero;
            journal.Transform.LookAlong(mirrored);
            body.AddImpulse(80f * journal.Transform.Forward);
        };

        // Half a second is 40 units of flight. At 60° about 10 of them lead to the wall, and the
        // rest is enough to carry the missile back past its start.
        _scene.Run.RunSeconds(0.5);

        Assert.Single(JournalOf(missile).Contacts);
        var expected = 80f * new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
        var velocity = BodyOf(missile).Velocity;
        Assert.True(Vector3.Distance(expected, velocity) < 1e-4f, $"velocity {velocity}, expected {expected}");
        Assert.True(missile.Transform.Position.X < 0f, $"missile at {missile.Transform.Position}");
        Assert.Equal(0.37f, missile.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_at_once_and_the_body_then_flies_straight(float mass)
    {
        var ball = _scene.Ball("ball", Vector3.Zero, Vector3.Zero, mass);
        var body = BodyOf(ball);

        body.AddImpulse(new Vector3(80f, 0f, 0f));
        // Read without a step in between, so the change has to be immediate: 160 for a mass of 0.5
        // and 20 for a mass of 4.
        Assert.Equal(new Vector3(80f / mass, 0f, 0f), body.Velocity);

        _scene.Run.RunSeconds(1.0);
        Assert.Equal(new Vector3(80f / mass, 0f, 0f), body.Velocity);
        // The tolerance grows with the distance, since a light ball flies much farther than a
        // heavy one.
        Assert.Equal(80f / mass, ball.Transform.Position.X, 80f / mass * 1e-4f);

        body.AddImpulse(new Vector3(0f, 0f, 10f));
        Assert.Equal(10f / mass, body.Velocity.Z, 1e-5f);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it_and_kinematic_bodies_ignore_impulses()
    {
        _scene.Host.Physics.Gravity = new Vector3(0f, -10f, 0f);
        var falling = _scene.Ball("falling", Vector3.Zero, Vector3.Zero);
        var floating = _scene.Ball("floating", new Vector3(5f, 0f, 0f), Vector3.Zero);
        // Gravity is on unless switched off: the falling ball leaves the setting alone, so this
        // one has to clear it.
        BodyOf(floating).UseGravity = false;
        var kinematic = _scene.Ball("kinematic", new Vector3(10f, 0f, 0f), Vector3.Zero);
        BodyOf(kinematic).IsKinematic = true;
        // Must come after the body is made kinematic; a dynamic ball would fly off and fail the
        // position check.
        BodyOf(kinematic).AddImpulse(Vector3.UnitX);

        _scene.Run.RunSeconds(1.0);

        // The engine starts pulling a new body in its second step.
        Assert.Equal(-10f * 59f / 60f, BodyOf(falling).Velocity.Y, 0.01f);
        Assert.Equal(Vector3.Zero, floating.Transform.Position - new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(10f, 0f, 0f), kinematic.Transform.Position);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_fast_ball_is_stopped_by_a_thin_wall_moved_into_its_path_just_before_the_step(float ahead)
    {
        // Far off the ball's path while it flies, so no sweep of earlier steps met it.
        var wall = _scene.Box("wall", new Vector3(0f, 50f, 0f), new Vector3(0.1f, 4f, 4f));
        var ball = _scene.Ball("ball", Vector3.Zero, new Vector3(120f, 0f, 0f));
        _scene.Run.Step(5);
        Assert.Empty(JournalOf(ball).Contacts);

        // The ball moves 2 units per step, so both distances put the face within the very next
        // step, where a ball checked only at its end position would already be past the wall.
        var face = ball.Transform.Position.X + ahead;
        // The wall is 0.1 thick, so its centre lies 0.05 behind its face.
        wall.Transform.Position = new Vector3(face + 0.05f, 0f, 0f);
        _scene.Run.Step(3);

        var contact = Assert.Single(JournalOf(ball).Contacts);
        Assert.Same(wall.GetComponent<BoxCollider>(), contact.Other);
        Assert.True(ball.Transform.Position.X < face, $"ball at {ball.Transform.Position}, wall face at {face}");
    }

    [Fact]
    public void Fast_missiles_ricocheting_in_a_box_of_thin_walls_never_leave_it_even_in_the_corners()
    {
        const float half = 3f;
        foreach (var (position, size) in new[]
                 {
                     (new Vector3(-half, 0f, 0f), new Vector3(0.1f, 2f, 2f * half)), (new Vector3(half, 0f, 0f), new Vector3(0.1f, 2f, 2f * half)),
                     (new Vector3(0f, 0f, -half), new Vector3(2f * half, 2f, 0.1f)), (new Vector3(0f, 0f, half), new Vector3(2f * half, 2f, 0.1f)),
                 })
        {
            _scene.Box("wall", position, size);
        }
        // Missiles fly through one another, as the game's do.
        _scene.Host.Physics.SetLayerCollision(9, 9, false);
        // The fixed seed gives the same directions and speeds on each run, so a failure can be
        // repeated.
        var random = new Random(5);
        var missiles = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            var speed = 80f + 120f * random.NextSingle();
            var missile = _scene.Ball("missile", new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f),
                speed * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), layer: 9);
            JournalOf(missile).OnBegan = (journal, contact) =>
            {
                var v = contact.RelativeVelocity;
                // Negative while the missile moves against the normal, that is, into the wall.
                var along = Vector3.Dot(v, contact.Normal);
                // Turns round only the part of the velocity along the normal: (100, 0, 50) against
                // (-1, 0, 0) becomes (-100, 0, 50). A missile already moving away is left alone,
                // because the same sum would send it back into the wall.
                if (along < 0f) BodyOf(journal.SceneObject).Velocity = v - 2f * along * contact.Normal;
            };
            missiles.Add(missile);
        }

        _scene.Run.RunSeconds(2.0);

        foreach (var missile in missiles)
        {
            var p = missile.Transform.Position;
            // The walls are centred on this distance, so a missile must not even get as far as the
            // middle of one.
            Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half, $"a missile left the box: {p}");
            // A missile stuck or stopped would stay inside as well; the number of bounces shows
            // that it kept flying.
            Assert.True(JournalOf(missile).Contacts.Count > 20, $"only {JournalOf(missile).Contacts.Count} bounces");
        }
    }
}
