/*
 * Checks that the render lists hold exactly the components that are enabled on active objects. One
 * theory covers nine kinds of content: Add attaches a component of the named kind and returns it
 * with delegates that look it up in its list, so the test body needs no knowledge of the type.
 * Further tests cover copies of a template leaving from the middle of a list, and the choice of
 * the main camera.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    private RenderRegistry Render => _run.Host.Render;

    /// <summary>
    /// These names are the keys of the switch in Add, which throws for an unknown one, so a new
    /// kind has to go into both.
    /// </summary>
    public static TheoryData<string> ContentKinds =>
        ["mesh", "trail", "particles", "sprite", "label", "outline", "fade", "camera", "virtual-camera"];

    private (Component Added, Func<bool> Listed, Func<int> Count) Add(SceneObject obj, string kind) => kind switch
    {
        "mesh" => Watch(obj.AddComponent<MeshRenderer>(), Render.Meshes),
        "trail" => Watch(obj.AddComponent<TrailRenderer>(), Render.Trails),
        "particles" => Watch(obj.AddComponent<ParticleSystem>(), Render.ParticleSystems),
        "sprite" => Watch(obj.AddComponent<SpriteRenderer>(), Render.Sprites),
        "label" => Watch(obj.AddComponent<WorldLabel>(), Render.Labels),
        "outline" => Watch(obj.AddComponent<Outline>(), Render.Outlines),
        "fade" => Watch(obj.AddComponent<ScreenFade>(), Render.Fades),
        "camera" => Watch(obj.AddComponent<Camera>(), Render.Cameras),
        "virtual-camera" => Watch(obj.AddComponent<VirtualCamera>(), Render.Director.VirtualCameras),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Listed is true only if the lookup and the span both contain the component, which catches a
    /// list whose two views have drifted apart.
    /// </summary>
    private static (Component, Func<bool>, Func<int>) Watch<T>(T component, RenderList<T> list) where T : Component =>
        (component, () => list.Contains(component) && list.AsSpan().Contains(component), () => list.Count);

    [Theory]
    [MemberData(nameof(ContentKinds))]
    public void Content_is_listed_exactly_while_enabled_and_active(string kind)
    {
        var scene = _run.Host.Scenes.ActiveScene;
        var parent = scene.CreateObject("parent");
        // The component sits on a child so that deactivating the parent tests inherited state,
        // with the component itself left enabled.
        var (component, listed, count) = Add(parent.CreateChild("child"), kind);
        // A second entry of the same kind shows whether a removal takes out the wrong one.
        var (sibling, siblingListed, _) = Add(scene.CreateObject("sibling"), kind);
        Assert.True(listed());
        Assert.Equal(2, count());

        component.Enabled = false;
        Assert.False(listed());
        component.Enabled = true;
        Assert.True(listed());

        parent.SetActive(false);
        Assert.False(listed());
        parent.SetActive(true);
        Assert.True(listed());

        SceneObject.Destroy(parent);
        // The lists are read only after a step, when the destruction has gone through.
        _run.Step();
        Assert.False(listed());
        Assert.True(siblingListed());
        Assert.Equal(1, count());

        SceneObject.Destroy(sibling);
        _run.Step();
        Assert.Equal(0, count());
    }

    [Fact]
    public void Copies_of_a_template_join_on_their_own_and_leave_without_disturbing_the_rest()
    {
        var template = SceneObject.CreateTemplate("enemy");
        template.AddComponent<MeshRenderer>();
        var copies = new List<SceneObject>();
        for (var i = 0; i < 5; i++) copies.Add(SceneObject.Instantiate(template, null, _run.Host));
        Assert.Equal(5, Render.Meshes.Count);

        // Two entries leave from between others, so the list has to close gaps without losing its
        // neighbours.
        SceneObject.Destroy(copies[1]);
        SceneObject.Destroy(copies[3]);
        _run.Step();
        // Copied from a live object this time, not from the template; five less two plus this one
        // makes four.
        var again = SceneObject.Instantiate(copies[0], null, _run.Host);

        Assert.Equal(4, Render.Meshes.Count);
        // Each survivor is looked up by itself, since a correct count could hide that the wrong
        // renderer was dropped.
        foreach (var alive in new[] { copies[0], copies[2], copies[4], again })
            Assert.True(Render.Meshes.Contains(alive.GetComponent<MeshRenderer>()!));
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        Assert.Null(Render.MainCamera);
        var scene = _run.Host.Scenes.ActiveScene;
        var other = scene.CreateObject("ui camera").AddComponent<Camera>();
        Assert.Same(other, Render.MainCamera);
        // The tagged camera is added second, so it cannot win merely by being first in the list.
        var main = scene.CreateObject("main");
        main.Tag = "MainCamera";
        var camera = main.AddComponent<Camera>();
        Assert.Same(camera, Render.MainCamera);
    }
}
