/*
 * Checks that a destroyed copy of a template can be handed out again by Instantiate as if newly
 * made, and in which cases it must not be. A test makes a copy from a template with RecyclesCopies
 * set, changes it, destroys it, steps the host until the destruction is carried out, then
 * instantiates again. Assert.Same on the two references shows reuse and NotSame a different copy,
 * while field values and callback counters show whether the state was reset. The last test covers
 * copies made ahead through WarmCopies.
 */
using System.Collections;
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Host.Tests.Scenes;

public sealed class RecycledCopyTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Holds one sample of each kind of state a reset has to deal with: a plain value, a list, a
    /// reference into the copy's own tree, and callback counters. The counters are fields too, so a
    /// reset clears them, and a 1 after reuse means once in the present life.
    /// </summary>
    private sealed class Shot : Component
    {
        public int Damage = 1;
        public List<int> Hits = new();
        /// <summary>
        /// Set on the template to the template's own child; in a copy it has to point at that
        /// copy's child.
        /// </summary>
        public Transform? Tip;
        public int Created, Started, Destroyed, Resumed;

        protected override void OnCreated() => Created++;

        protected override void OnStarted()
        {
            Started++;
            StartRoutine(Later());
        }

        protected override void OnDestroyed() => Destroyed++;

        private IEnumerator Later()
        {
            // Ten seconds is longer than the first life in the reuse test, so a routine that
            // outlived its copy would show up as an extra Resumed.
            yield return Wait.Seconds(10f);
            Resumed++;
        }
    }

    /// <summary>
    /// The half scale and the tip at z = 1 differ from the values the reuse test writes later, so a
    /// missed reset is visible.
    /// </summary>
    private static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("shot");
        template.RecyclesCopies = true;
        template.Transform.LocalScale = new Vector3(0.5f);
        var tip = template.CreateChild("tip");
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        template.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        template.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        template.AddComponent<Shot>(s => s.Tip = tip.Transform);
        return template;
    }

    /// <summary>
    /// The result is never null here because the templates passed in carry a Shot. The host is
    /// handed over explicitly since one test runs two hosts side by side.
    /// </summary>
    private static Shot Fire(SceneObject template, Vector3 at, GameHost host) =>
        SceneObject.Instantiate(template, at, Quaternion.Identity, host: host).GetComponent<Shot>()!;

    [Fact]
    public void A_gone_copy_comes_back_as_a_fresh_copy_once_the_physics_has_let_go_of_it()
    {
        var template = Template();
        var first = Fire(template, new Vector3(1, 0, 0), _run.Host);
        _run.Step();
        first.Damage = 9;
        first.Hits.Add(3);
        first.Transform.LocalScale = Vector3.One;
        first.Tip!.LocalPosition = Vector3.Zero;
        first.Transform.TweenScale(Vector3.Zero, 5f);
        // The delayed destruction is still pending when the next call ends the copy at once. If it
        // stayed tied to the instance, it would strike the reused copy 30 s later.
        SceneObject.Destroy(first.SceneObject, 30f);
        SceneObject.Destroy(first.SceneObject);
        // The steps carry out the destruction and let the physics drop the body; a copy that went
        // in the same frame is not reused, as the next test shows.
        _run.Step(3);
        // Read before the next Fire, because reuse sets this counter back to 0.
        Assert.Equal(1, first.Destroyed);
        Assert.Equal(0, _run.Host.Physics.BodyCount);

        var again = Fire(template, new Vector3(0, 0, 4), _run.Host);
        _run.Step();

        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        // The same instance has now lived twice, yet it shows one creation, one start and no
        // destruction, as a new copy would.
        Assert.Equal((1, 1, 0), (again.Created, again.Started, again.Destroyed));
        Assert.Equal(1, again.Damage);
        Assert.Empty(again.Hits);
        // Were the list shared, hits added to this copy would also appear in the template and in
        // later copies.
        Assert.NotSame(template.GetComponent<Shot>()!.Hits, again.Hits);
        Assert.Same(again.Transform.Find("tip"), again.Tip);
        Assert.Equal(new Vector3(0, 0, 1), again.Tip!.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 4), again.Transform.Position);
        Assert.Equal(1, _run.Host.Physics.BodyCount);
        // The gone copy's tween and delayed destruction are not the new copy's; its own routine runs.
        _run.RunSeconds(31);
        // 31 s lies past the 5 s tween, which would have left the scale at 0, past the 30 s
        // destruction, and past the 10 s wait that brings Resumed to 1.
        Assert.Equal(new Vector3(0.5f), again.Transform.LocalScale);
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, again.Resumed);
    }

    [Fact]
    public void A_copy_gone_this_frame_is_not_handed_out_and_without_recycling_none_is()
    {
        var template = Template();
        var first = Fire(template, Vector3.Zero, _run.Host);
        _run.Step();
        // No step separates this from the next Fire, so the copy is gone but not yet ready for
        // reuse.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.NotSame(first, Fire(template, Vector3.Zero, _run.Host));

        // The host option wins over the template's RecyclesCopies: even after five steps, more
        // than the three that suffice elsewhere, the copy is not reused.
        using var plain = new HeadlessHost(new HostOptions { RecycleCopies = false });
        var fresh = Fire(template, Vector3.Zero, plain.Host);
        plain.Step();
        SceneObject.Destroy(fresh.SceneObject);
        plain.Step(5);
        Assert.NotSame(fresh, Fire(template, Vector3.Zero, plain.Host));
    }

    [Fact]
    public void A_copy_whose_make_up_changed_or_whose_scene_went_is_not_handed_out()
    {
        var template = Template();
        var changed = Fire(template, Vector3.Zero, _run.Host);
        // The collider is still attached when the copy goes, so its components no longer match the
        // template's and it is passed over.
        changed.SceneObject.AddComponent<BoxCollider>();
        _run.Step();
        SceneObject.Destroy(changed.SceneObject);
        _run.Step(3);
        Assert.NotSame(changed, Fire(template, Vector3.Zero, _run.Host));

        _run.Host.Scenes.Register(new SceneDefinition(7, "other", _ => { }));
        var kept = Fire(template, Vector3.Zero, _run.Host);
        _run.Step();
        SceneObject.Destroy(kept.SceneObject);
        // After these steps the copy would be ready for reuse, as in the first test; what rules it
        // out is the scene load that follows.
        _run.Step(3);
        _run.Host.Scenes.LoadScene(7);
        _run.Step(3);
        Assert.NotSame(kept, Fire(template, Vector3.Zero, _run.Host));
    }

    private sealed class Part : Component
    {
        public int Value = 1;
        public int Created;

        protected override void OnCreated() => Created++;
    }

    /// <summary>
    /// The burst sits under the body, so it can be lost with its parent or be moved out and lost
    /// alone. Template parts start with Value 1, and the body sits at height 2.
    /// </summary>
    private static SceneObject Walker()
    {
        var template = SceneObject.CreateTemplate("walker");
        template.RecyclesCopies = true;
        template.CreateChild("label").AddComponent<Part>();
        var body = template.CreateChild("body");
        body.Transform.LocalPosition = new Vector3(0, 2, 0);
        body.AddComponent<Part>();
        body.CreateChild("burst").AddComponent<Part>();
        return template;
    }

    /// <summary>
    /// Writes each child's name followed by its own children in brackets, so a leaf gives "label()"
    /// and a walker "label(),body(burst())". Sibling order is part of the string, so a part
    /// restored in the wrong place fails the comparison.
    /// </summary>
    private static string Layout(SceneObject obj)
    {
        var names = new List<string>();
        foreach (var child in obj.Transform.Children) names.Add(child.SceneObject.Name + "(" + Layout(child.SceneObject) + ")");
        return string.Join(",", names);
    }

    [Fact]
    public void A_copy_that_lost_parts_in_its_life_comes_back_whole_with_its_gone_parts_reset()
    {
        var template = Walker();
        var host = _run.Host;
        var container = host.Scenes.ActiveScene.CreateObject("container");
        var first = SceneObject.Instantiate(template, host: host);
        _run.Step();
        var label = first.Transform.Find("label")!.SceneObject;
        var body = first.Transform.Find("body")!.SceneObject;
        var burst = body.Transform.Find("burst")!.SceneObject;
        foreach (var part in new[] { label, body, burst }) part.GetComponent<Part>()!.Value = 7;
        body.Transform.LocalPosition = Vector3.Zero;
        // The parts go one by one, as an enemy's do: the label, then the burst moves out and the body goes.
        SceneObject.Destroy(label);
        // Moved out before the body is destroyed; left in place, the burst would go along with it.
        burst.Transform.SetParent(container.Transform);
        _run.Step();
        SceneObject.Destroy(body);
        _run.Step();
        SceneObject.Destroy(first);
        // Now under the container, the burst is not reached by destroying the copy's root and
        // needs its own call. The copy's four objects thus go over three separate steps.
        SceneObject.Destroy(burst);
        _run.Step(3);

        var again = SceneObject.Instantiate(template, host: host);
        // None of the first copy's objects is ready yet for this one: a fresh copy, whole.
        var fresh = SceneObject.Instantiate(template, host: host);
        _run.Step();

        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.Equal("label(),body(burst())", Layout(again));
        Assert.Equal(Layout(fresh), Layout(again));
        Assert.Same(label, again.Transform.Find("label")!.SceneObject);
        Assert.Same(body, again.Transform.Find("body")!.SceneObject);
        Assert.Same(burst, body.Transform.Find("burst")!.SceneObject);
        // The burst was destroyed while it hung under the container, so reuse has to take it out
        // of there as well as put it back under the body.
        Assert.Empty(container.Transform.Children);
        Assert.Equal(new Vector3(0, 2, 0), body.Transform.LocalPosition);
        foreach (var part in new[] { label, body, burst })
        {
            Assert.False(part.IsDestroyed);
            Assert.Same(host.Scenes.ActiveScene, part.Scene);
            // Value was 7 and Created had already counted once in the first life; both read 1 only
            // if the part was reset and then created anew.
            Assert.Equal((1, 1), (part.GetComponent<Part>()!.Value, part.GetComponent<Part>()!.Created));
        }
    }

    [Fact]
    public void A_copy_with_an_object_put_under_it_in_its_life_is_not_handed_out()
    {
        var template = Walker();
        var host = _run.Host;
        var grown = SceneObject.Instantiate(template, host: host);
        _run.Step();
        // Unlike a lost part, an added object is not undone: the copy is passed over and the next
        // one has the plain layout.
        grown.CreateChild("extra");
        SceneObject.Destroy(grown);
        _run.Step(3);
        var next = SceneObject.Instantiate(template, host: host);
        Assert.NotSame(grown, next);
        Assert.Equal("label(),body(burst())", Layout(next));
    }

    [Fact]
    public void A_copy_whose_components_went_on_their_own_comes_back_with_them_reset_in_their_places()
    {
        var template = Template();
        // 3 differs from the field's initial 1, so the check below tells a reset to the template's
        // value from a reset to the class default.
        template.AddComponent<Part>(p => p.Value = 3);
        var first = Fire(template, Vector3.Zero, _run.Host);
        _run.Step();
        var collider = first.SceneObject.GetComponent<SphereCollider>()!;
        var part = first.SceneObject.GetComponent<Part>()!;
        part.Value = 9;
        // Gone on their own, as a worn-out arch's part or an enemy's trail at the end of a run.
        SceneObject.Destroy(collider);
        SceneObject.Destroy(part);
        _run.Step();
        Assert.Equal(["Rigidbody", "Shot"], first.SceneObject.Components.Select(c => c.GetType().Name));
        SceneObject.Destroy(first.SceneObject);
        _run.Step(3);

        var again = Fire(template, new Vector3(0, 0, 4), _run.Host);
        _run.Step();

        Assert.Same(first, again);
        // This is the order in which the template got its components, so the two that were lost
        // return to their places instead of being appended.
        Assert.Equal(["Rigidbody", "SphereCollider", "Shot", "Part"], again.SceneObject.Components.Select(c => c.GetType().Name));
        Assert.Same(collider, again.SceneObject.GetComponent<SphereCollider>());
        Assert.Same(part, again.SceneObject.GetComponent<Part>());
        Assert.False(collider.IsDestroyed || part.IsDestroyed);
        Assert.True(collider.IsActiveAndEnabled);
        Assert.Equal((3, 1), (part.Value, part.Created));
        Assert.Equal(1, _run.Host.Physics.BodyCount);

        // One that gained a component in its life and lost it again has the make-up of a fresh one.
        var grown = Fire(template, Vector3.Zero, _run.Host);
        grown.SceneObject.AddComponent<BoxCollider>();
        _run.Step();
        // The added collider is gone before the copy is, unlike in the earlier test where it was
        // still attached, so this copy qualifies for reuse.
        SceneObject.Destroy(grown.SceneObject.GetComponent<BoxCollider>());
        SceneObject.Destroy(grown.SceneObject.GetComponent<Part>());
        _run.Step();
        SceneObject.Destroy(grown.SceneObject);
        _run.Step(3);
        var next = Fire(template, Vector3.Zero, _run.Host);
        Assert.Same(grown, next);
        Assert.Equal(["Rigidbody", "SphereCollider", "Shot", "Part"], next.SceneObject.Components.Select(c => c.GetType().Name));
    }
    /// <summary>
    /// Counting in the constructor catches an instance when it is made, even if it has not entered
    /// a scene.
    /// </summary>
    private sealed class Counted : Component
    {
        // Counts the copies made on this test's thread, handed out or not.
        [ThreadStatic] public static int Made;

        public Counted() => Made++;
    }

    [Fact]
    public void Copies_made_ahead_stay_out_of_the_scene_until_handed_out_as_fresh_copies()
    {
        var template = Template();
        template.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material("look", new Color(0.9f, 0.2f, 0.1f));
            r.TakesReusedMaterial = true;
        });
        template.AddComponent<Counted>();
        template.WarmCopies = 4;
        var host = _run.Host;
        var roots = host.Scenes.ActiveScene.RootObjects.Count;
        // Adding the component to the template has already raised the count, so it is zeroed to
        // leave only the copies.
        Counted.Made = 0;

        var first = Fire(template, Vector3.Zero, host);
        _run.Step();
        // The four include the copy already handed out, which leaves three waiting.
        Assert.Equal(4, Counted.Made);
        Assert.Equal(roots + 1, host.Scenes.ActiveScene.RootObjects.Count);
        // One body and one mesh: the three waiting copies are registered with neither the physics
        // nor the renderer.
        Assert.Equal((1, 1), (host.Physics.BodyCount, host.Render.Meshes.Count));

        var shots = new List<Shot> { first };
        // Starts at 1 because the first copy already stands at X = 0; each list index then equals
        // the copy's X, which is checked below.
        for (var i = 1; i < 4; i++) shots.Add(Fire(template, new Vector3(i, 0, 0), host));
        _run.Step();
        // Three more copies were handed out and the count did not move, so they came from those
        // made ahead.
        Assert.Equal(4, Counted.Made);
        // More at once than were made ahead: a new copy, as without any.
        var fresh = Fire(template, new Vector3(9, 0, 0), host);
        _run.Step();
        Assert.Equal(5, Counted.Made);

        var look = fresh.SceneObject.GetComponent<MeshRenderer>()!.ReusedMaterial;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            Assert.False(shot.IsDestroyed);
            Assert.Equal((1, 1, 0), (shot.Created, shot.Started, shot.Destroyed));
            Assert.Equal(1, shot.Damage);
            Assert.Same(shot.Transform.Find("tip"), shot.Tip);
            Assert.Equal(i, shot.Transform.Position.X, 3);
            var own = shot.SceneObject.GetComponent<MeshRenderer>()!.ReusedMaterial;
            // The copies have material instances separate from the fifth copy's, but with equal
            // name and colour, so tinting that one leaves them alone.
            Assert.NotSame(look, own);
            Assert.Equal((look.Name, look.Color), (own.Name, own.Color));
        }
        Assert.Equal((5, 5), (host.Physics.BodyCount, host.Render.Meshes.Count));
        _run.RunSeconds(11);
        // 11 s passes the 10 s wait, so each routine has resumed, and once only: being made ahead
        // started no extra one.
        Assert.All(shots, s => Assert.Equal(1, s.Resumed));
    }
}
