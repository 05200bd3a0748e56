/*
 * Checks when a mesh renderer draws the shared material asset and when a copy of its own. Reading
 * Material makes the copy and draws with it from then on, while assigning a material goes back to
 * drawing the assigned object itself. DrawnMaterial reports which one is in use without making a
 * copy, so the tests read it to observe and Material to change. ReusedMaterial acts like Material,
 * but keeps one copy object for the renderer's life and refills it.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _run = new();
    private readonly Material _green = new("green", new Color(0, 1, 0));

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Takes any object with a MeshRenderer, not only a template: some tests pass a live object to
    /// copy it.
    /// </summary>
    private MeshRenderer Spawn(SceneObject template) =>
        SceneObject.Instantiate(template, null, _run.Host).GetComponent<MeshRenderer>()!;

    [Fact]
    public void Recolouring_one_renderers_material_leaves_the_shared_asset_and_the_others_alone()
    {
        var template = SceneObject.CreateTemplate("enemy");
        template.AddComponent<MeshRenderer>(r => r.SharedMaterial = _green);
        var first = Spawn(template);
        var second = Spawn(template);

        // The read creates the copy before the colour is written, so the write lands there and not
        // on the shared asset.
        first.Material.Color = new Color(0.5f, 0.5f, 0.5f);

        Assert.Same(first.Material, first.Material);
        Assert.Same(first.Material, first.DrawnMaterial);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), first.DrawnMaterial!.Color);
        Assert.Equal(new Color(0, 1, 0), _green.Color);
        Assert.Same(_green, second.DrawnMaterial);
        // Reading Material gives the second renderer its own copy as well, so this has to follow
        // the check that it still draws the shared one.
        Assert.NotSame(first.Material, second.Material);
    }

    [Fact]
    public void Changing_the_shared_material_reaches_every_renderer_without_an_own_copy()
    {
        var a = _run.Host.Scenes.ActiveScene.CreateObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterial = _green);
        var b = _run.Host.Scenes.ActiveScene.CreateObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = _green);
        // Neither renderer has read Material, so both still draw this very object and see the
        // change without being told.
        _green.Color = Color.Black;
        Assert.Equal(Color.Black, a.DrawnMaterial!.Color);
        Assert.Equal(Color.Black, b.DrawnMaterial!.Color);
    }

    [Fact]
    public void Assigning_a_material_drops_the_own_copy_and_the_next_read_copies_the_new_one()
    {
        var r = _run.Host.Scenes.ActiveScene.CreateObject("body").AddComponent<MeshRenderer>(x => x.SharedMaterial = _green);
        var copy = r.Material;
        var red = new Material("red", new Color(1, 0, 0));

        r.Material = red;
        Assert.False(r.HasOwnMaterial);
        Assert.Same(red, r.DrawnMaterial);
        // This read copies red, so white goes to the copy and red keeps its colour.
        r.Material.Color = Color.White;

        Assert.NotSame(copy, r.Material);
        Assert.Equal(new Color(1, 0, 0), red.Color);
    }

    [Fact]
    public void Copy_of_an_object_with_an_own_material_looks_the_same_but_never_changes_the_original()
    {
        var original = _run.Host.Scenes.ActiveScene.CreateObject("original").AddComponent<MeshRenderer>(x => x.SharedMaterial = _green);
        original.Material.Color = new Color(1, 0, 1);

        var copy = Spawn(original.SceneObject);
        // The copied renderer takes over the look of the original's own material, not the green of
        // the shared asset beneath it.
        Assert.Equal(new Color(1, 0, 1), copy.DrawnMaterial!.Color);
        copy.Material.Color = Color.White;

        Assert.Equal(new Color(1, 0, 1), original.Material.Color);
        Assert.Equal(Color.White, copy.DrawnMaterial!.Color);
    }

    [Fact]
    public void Tweening_a_renderers_own_material_recolours_that_object_only()
    {
        var template = SceneObject.CreateTemplate("enemy");
        template.AddComponent<MeshRenderer>(r => r.SharedMaterial = _green);
        var hit = Spawn(template);
        var other = Spawn(template);

        // Passing Material makes the copy before the tween starts, so the tween writes to that
        // copy. Passing the shared material would recolour the other object as well.
        _run.Host.Tweens.Color(hit.Material, new Color(0.5f, 0.5f, 0.5f), 0.3f);
        _run.RunSeconds(0.4);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), hit.DrawnMaterial!.Color);
        Assert.Equal(new Color(0, 1, 0), other.DrawnMaterial!.Color);
    }

    [Fact]
    public void A_reused_copy_looks_like_a_new_copy_of_the_current_material_and_is_one_object_for_the_renderers_life()
    {
        var red = new Material("red", new Color(1, 0, 0), "stripes") { Emissive = true };
        var template = SceneObject.CreateTemplate("body");
        // Lets a destroyed copy be handed out again by a later Instantiate, which the end of this
        // test depends on.
        template.RecyclesCopies = true;
        template.AddComponent<MeshRenderer>(r => r.SharedMaterial = _green);
        var body = Spawn(template);

        var first = body.ReusedMaterial;
        Assert.Same(first, body.ReusedMaterial);
        // Material returns the copy ReusedMaterial made instead of making a second one.
        Assert.Same(first, body.Material);
        first.Color = Color.White;
        Assert.Equal(new Color(0, 1, 0), _green.Color);

        // The assignment makes the copy's contents out of date but does not discard the object:
        // the next ReusedMaterial refills the same instance with red's colour, texture, emissive
        // flag and name.
        body.SharedMaterial = red;
        var second = body.ReusedMaterial;
        Assert.Same(first, second);
        Assert.Same(second, body.DrawnMaterial);
        Assert.True(body.HasOwnMaterial);
        Assert.Equal((new Color(1, 0, 0), "stripes", true, "red (instance)"), (second.Color, second.Texture, second.Emissive, second.Name));
        Assert.Equal(new Color(1, 0, 0), red.Color);

        // A copy of the renderer never shares it; a reused renderer keeps its own.
        var other = Spawn(body.SceneObject);
        Assert.NotSame(second, other.ReusedMaterial);
        SceneObject.Destroy(body.SceneObject);
        // Gives the destruction time to finish, so that the next spawn can get the same renderer
        // back.
        _run.Step(3);
        var again = Spawn(template);
        Assert.Same(body, again);
        // The recycled renderer draws the template's green again, not its old copy, yet still
        // holds that copy object. The next read refills it from green, which the last check
        // confirms.
        Assert.Same(_green, again.DrawnMaterial);
        Assert.Same(second, again.ReusedMaterial);
        Assert.Equal(new Color(0, 1, 0), again.DrawnMaterial!.Color);
    }
}
