/*
 * Checks how the host loads registered scenes by index, by name and asynchronously, and how it
 * refuses unknown ones. The constructor registers "menu" as 1 and "game" as 2, whose probes write
 * to one shared journal. A load is only requested by the call and carried out during a later step,
 * so tests step the host before reading the journal or the active scene.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _run = new();
    private readonly List<string> _journal = new();

    public SceneLoadingTests()
    {
        _run.Host.Scenes.Register(new SceneDefinition(1, "menu", scene =>
        {
            var obj = scene.CreateObject("menu-root");
            // The hook looks for "second", which the builder creates only after this call. It can
            // find it only if created callbacks wait until the builder has finished.
            obj.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "menu"; p.OnCreatedHook = _ => _journal.Add("menu sees game? " + (scene.Find("second") is not null)); });
            scene.CreateObject("second");
        }));
        _run.Host.Scenes.Register(new SceneDefinition(2, "game", scene =>
            scene.CreateObject("game-root").AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "game"; })));
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Scene_is_built_whole_before_any_component_is_created_and_started_before_its_first_drawn_frame()
    {
        _run.Host.Scenes.LoadScene(1);
        _run.Step();
        // The load ends the frame; the window draws next, so the scene must already have started.
        Assert.Equal(["menu.created", "menu sees game? True", "menu.enabled", "menu.started"], _journal);
    }

    [Fact]
    public void Loading_replaces_the_scene_and_keeps_persistent_objects()
    {
        Scene? loaded = null;
        _run.Host.Scenes.SceneLoaded += s => loaded = s;
        _run.Host.Scenes.LoadScene("menu");
        _run.Step();
        var keeper = _run.Host.Scenes.ActiveScene.CreateObject("keeper");
        keeper.AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "keeper"; });
        // Has to precede the next load, which destroys the objects of the scene it replaces.
        _run.Host.Scenes.KeepAcrossLoads(keeper);
        _run.Step();
        // Drops the entries of the first load, so "menu.destroyed" below can only come from the
        // second.
        _journal.Clear();

        _run.Host.Scenes.LoadScene(2);
        _run.Step();
        Assert.Equal("game", loaded?.Name);
        Assert.Contains("menu.destroyed", _journal);
        Assert.DoesNotContain("keeper.destroyed", _journal);
        Assert.False(keeper.IsDestroyed);
        // The loading step gives the new scene no frame, as the first test shows, so "game.frame"
        // needs one more.
        _run.Step();
        Assert.Contains("keeper.frame", _journal);
        Assert.Contains("game.frame", _journal);
    }

    [Fact]
    public void Asynchronous_load_completes_a_frame_later_with_full_progress()
    {
        var op = _run.Host.Scenes.LoadSceneAsync(2);
        // One step completes a plain LoadScene, but here it leaves the progress at 0; the second
        // step finishes the load.
        _run.Step();
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        _run.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(2, _run.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_its_index_or_name()
    {
        Assert.True(_run.Host.Scenes.IsRegistered(2));
        Assert.False(_run.Host.Scenes.IsRegistered(9));
        // Both overloads throw at the call, without a step. Assert.Throws demands the exact type,
        // so the index and name cases cannot share one exception class.
        Assert.Throws<ArgumentOutOfRangeException>(() => _run.Host.Scenes.LoadScene(9));
        var e = Assert.Throws<ArgumentException>(() => _run.Host.Scenes.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }
}
