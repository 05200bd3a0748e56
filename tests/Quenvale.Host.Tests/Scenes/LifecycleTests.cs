/*
 * Drives a headless host frame by frame and checks when components receive their lifecycle
 * callbacks and in what order. Probes append "label.event" strings to one shared journal, so
 * comparing the whole list checks both which events came and their sequence. A test builds objects
 * in the active scene, steps the host and reads the journal, sometimes clearing it first so that
 * only later events count. xUnit creates a new instance of the class for each test, so host and
 * journal start fresh, and Dispose ends the host.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _run = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Looked up at each use, so it follows whichever scene is active instead of holding on to one.
    /// </summary>
    private Scene Scene => _run.Host.Scenes.ActiveScene;

    /// <summary>
    /// Journal and label are set in the setup lambda because created and enabled are reported
    /// before AddComponent returns; assigned afterwards, they would miss those two events.
    /// </summary>
    private Probe AddProbe(SceneObject obj, string label) =>
        obj.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = label; });

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Active_object_is_created_enabled_at_once_and_started_before_its_first_frame()
    {
        var obj = Scene.CreateObject("a");
        AddProbe(obj, "a");
        Assert.Equal(["a.created", "a.enabled"], _journal);

        _run.Step();
        Assert.Equal(["a.created", "a.enabled", "a.started", "a.fixed", "a.frame"], _journal);
    }

    [Fact]
    public void Inactive_object_gets_nothing_until_activated_and_stops_getting_frames_when_deactivated()
    {
        var obj = Scene.CreateObject("a");
        // Has to come before the probe is added: on an active object the probe would be created
        // and enabled inside AddComponent.
        obj.SetActive(false);
        AddProbe(obj, "a");
        _run.Step(3);
        Assert.Empty(_journal);

        obj.SetActive(true);
        _run.Step();
        obj.SetActive(false);
        _run.Step(2);
        // Six steps ran in all (3 + 1 + 2), yet there is one "a.frame": only the step taken while
        // active counts.
        Assert.Equal(["a.created", "a.enabled", "a.started", "a.fixed", "a.frame", "a.disabled"], _journal);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_is_inactive_in_the_hierarchy()
    {
        var parent = Scene.CreateObject("parent");
        var child = parent.CreateChild("child");
        parent.SetActive(false);
        AddProbe(child, "c");
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also takes in the
        // parent, and creation waits for that one.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_journal);

        parent.SetActive(true);
        Assert.Equal(["c.created", "c.enabled"], _journal);
    }

    [Fact]
    public void Component_created_during_a_frame_starts_in_the_next_frame_and_skips_the_current_one()
    {
        var spawner = Scene.CreateObject("spawner");
        var once = false;
        // The spawner's probe gets no journal, so the lists below hold the late probe's entries
        // alone.
        spawner.AddComponent<Probe>(p => p.OnFrameHook = _ =>
        {
            // The hook runs again in the second step; without this guard a second late probe would
            // add its own entries.
            if (once) return;
            once = true;
            AddProbe(Scene.CreateObject("late"), "late");
        });
        _run.Step();
        Assert.Equal(["late.created", "late.enabled"], _journal);
        _run.Step();
        Assert.Equal(["late.created", "late.enabled", "late.started", "late.fixed", "late.frame"], _journal);
    }

    [Fact]
    public void Disabled_component_skips_frames_and_starts_only_when_enabled()
    {
        var obj = Scene.CreateObject("a");
        // Creation depends on the object being active, not on the component's Enabled, so
        // "a.created" is reported while enabled and started wait.
        var probe = obj.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "a"; p.Enabled = false; });
        _run.Step();
        Assert.Equal(["a.created"], _journal);
        probe.Enabled = true;
        _run.Step();
        Assert.Equal(["a.created", "a.enabled", "a.started", "a.fixed", "a.frame"], _journal);
    }

    [Fact]
    public void Destroy_is_carried_out_at_the_end_of_the_frame_and_a_second_destroy_is_ignored()
    {
        var obj = Scene.CreateObject("a");
        AddProbe(obj, "a");
        AddProbe(obj.CreateChild("b"), "b");
        _run.Step();
        _journal.Clear();

        SceneObject.Destroy(obj);
        SceneObject.Destroy(obj);
        // The flag turns true at the call, while the callbacks wait for the end of the next step;
        // hence the empty journal.
        Assert.True(obj.IsDestroyed);
        Assert.Empty(_journal);
        _run.Step();
        // No "a.frame" appears, so a marked object gets no frame in the step that removes it. The
        // parent's component is disabled and destroyed before the child's.
        Assert.Equal(["a.disabled", "a.destroyed", "b.disabled", "b.destroyed"], _journal);
        Assert.DoesNotContain(obj, Scene.RootObjects);

        _run.Step();
        Assert.Equal(4, _journal.Count);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time_and_stands_still_at_time_scale_zero()
    {
        var obj = Scene.CreateObject("a");
        SceneObject.Destroy(obj, 1f);
        _run.RunSeconds(0.5);
        _run.Host.Clock.TimeScale = 0f;
        // 0.5 s of game time has passed and these 2 s add none, so the object lives on although
        // 2.5 s were run. The later 0.6 s brings the total to 1.1 s, past the delay of 1.
        _run.RunSeconds(2);
        Assert.False(obj.IsDestroyed);
        _run.Host.Clock.TimeScale = 1f;
        _run.RunSeconds(0.6);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object_and_its_other_components()
    {
        var obj = Scene.CreateObject("a");
        var first = AddProbe(obj, "first");
        AddProbe(obj, "second");
        // Destroyed before its first step, so "first" is created and enabled but never reaches a
        // frame.
        SceneObject.Destroy(first);
        _run.Step();
        Assert.Single(obj.Components);
        Assert.Contains("first.destroyed", _journal);
        Assert.Contains("second.frame", _journal);
        Assert.DoesNotContain("first.frame", _journal);
    }

    [Fact]
    public void Component_never_created_is_not_told_it_is_destroyed()
    {
        var obj = Scene.CreateObject("a");
        obj.SetActive(false);
        AddProbe(obj, "a");
        // The object was inactive before the probe was added, so created never ran, and without it
        // neither disabled nor destroyed is reported.
        SceneObject.Destroy(obj);
        _run.Step();
        Assert.Empty(_journal);
    }

    [Fact]
    public void Focus_and_quit_reach_live_components_only()
    {
        AddProbe(Scene.CreateObject("on"), "on");
        var off = Scene.CreateObject("off");
        AddProbe(off, "off");
        off.SetActive(false);
        _journal.Clear();

        _run.Host.SetFocus(false);
        _run.Host.SetFocus(true);
        _run.Host.Quit();
        // The repeated call adds nothing: "on.quit" is expected once.
        _run.Host.Quit();
        Assert.Equal(["on.blur", "on.focus", "on.quit"], _journal);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_keeps_world_position_when_asked()
    {
        var hidden = Scene.CreateObject("hidden");
        hidden.Transform.Position = new(10, 0, 0);
        hidden.SetActive(false);
        var obj = Scene.CreateObject("a");
        obj.Transform.Position = new(1, 2, 3);
        AddProbe(obj, "a");

        // The local position becomes world minus parent: (1, 2, 3) - (10, 0, 0) = (-9, 2, 3).
        obj.Transform.SetParent(hidden.Transform, keepWorldPosition: true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal("a.disabled", _journal[^1]);

        // Here the local position is what stays, so without a parent (-9, 2, 3) becomes the world
        // position. Leaving the inactive parent also enables the probe within the call.
        obj.Transform.SetParent(null, keepWorldPosition: false);
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), obj.Transform.Position);
        Assert.Equal("a.enabled", _journal[^1]);
    }
}
