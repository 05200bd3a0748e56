/*
 * Checks how SceneObject.Instantiate copies a template's hierarchy with its components and their
 * fields. A typical test builds a template, fills component fields with references and values,
 * instantiates it into the shared headless host, then compares the copy with the template by
 * identity and by value. References into the template's hierarchy must point at the matching
 * object of the copy, references elsewhere must stay as they are, and lists and arrays must be new
 * instances. The nested component types supply the different field shapes, and Linker also counts
 * its OnCreated calls so that the notification tests can tell template and copy apart.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Scenes;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Holds one field for each way a copy could go wrong: a reference to a child, to itself and to
    /// an outside object, a list mixing both kinds, a value array, a plain number and an event.
    /// </summary>
    private sealed class Linker : Component
    {
        public Transform? Muzzle;
        public Linker? Self;
        public SceneObject? Outside;
        public List<Transform> Points = new();
        public int[] Numbers = [1, 2];
        public int Counter;
        public event Action? Fired;
        public int CreatedCount;

        /// <summary>
        /// A field-like event can be tested for null only inside its declaring type, so the test
        /// asks through this property.
        /// </summary>
        public bool HasSubscribers => Fired is not null;

        /// <summary>
        /// The count lives in a field that is copied as well. A template's count stays 0, so a copy
        /// starts at 0 and shows exactly its own notifications.
        /// </summary>
        protected override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void Copy_redirects_references_inside_the_hierarchy_and_keeps_outside_ones()
    {
        var outside = _run.Host.Scenes.ActiveScene.CreateObject("outside");
        var template = SceneObject.CreateTemplate("gun");
        var muzzle = template.CreateChild("muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        var linker = template.AddComponent<Linker>();
        linker.Muzzle = muzzle.Transform;
        linker.Self = linker;
        linker.Outside = outside;
        linker.Points.Add(muzzle.Transform);
        linker.Points.Add(outside.Transform);
        linker.Counter = 7;
        // Gives the template a subscriber; without one, the later check that the copy has none
        // would pass even if events were copied.
        linker.Fired += () => { };

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity, host: _run.Host);
        var copied = copy.GetComponent<Linker>()!;

        Assert.NotSame(linker, copied);
        Assert.Same(copy.Transform.Find("muzzle"), copied.Muzzle);
        Assert.Same(copied, copied.Self);
        Assert.Same(outside, copied.Outside);
        // The list entry and the field named the same transform in the template, so both must lead
        // to the same new transform in the copy.
        Assert.Same(copied.Muzzle, copied.Points[0]);
        Assert.Same(outside.Transform, copied.Points[1]);
        Assert.NotSame(linker.Points, copied.Points);
        Assert.NotSame(linker.Numbers, copied.Numbers);
        Assert.Equal(7, copied.Counter);
        Assert.False(copied.HasSubscribers);
        // The muzzle sits at local (0, 0, 2) under a copy placed at (5, 0, 0) without rotation,
        // which gives (5, 0, 2) and shows that the copied child hangs below the new root.
        Assert.Equal(new Vector3(5, 0, 2), copied.Muzzle!.Position);
    }

    // Types of their own, so no other test has compiled their copy code before.
    private sealed class PreparedPart : Component
    {
        public Transform? Tip;
        public List<PreparedPart> Peers = new();
        public Vector3 Offset;
    }

    private sealed class PreparedChild : Component
    {
        public PreparedPart? Parent;
        public double[] Weights = [];
    }

    [Fact]
    public void Copies_of_templates_prepared_in_the_background_are_what_unprepared_copies_are()
    {
        var template = SceneObject.CreateTemplate("prepared");
        var tip = template.CreateChild("tip");
        var part = template.AddComponent<PreparedPart>();
        part.Tip = tip.Transform;
        // A list holding its own component makes a cycle, so the copy's list must hold the copy
        // itself.
        part.Peers.Add(part);
        part.Offset = new Vector3(1, 2, 3);
        var child = tip.AddComponent<PreparedChild>();
        // Points from the child back up to the root's component, while Tip points down, so
        // references have to be resolved in both directions.
        child.Parent = part;
        child.Weights = [0.5, 0.25];

        // The first copy races the background compilation; later ones may find it done or still running.
        SceneObject.PrepareCopies(template, template);
        for (var i = 0; i < 50; i++)
        {
            // By now 25 copies have been made, so this asks for preparation of types whose copying
            // is already in use.
            if (i == 25) SceneObject.PrepareCopies(template);
            var copy = SceneObject.Instantiate(template, host: _run.Host);
            var copied = copy.GetComponent<PreparedPart>()!;
            var copiedChild = copy.Transform.Find("tip")!.SceneObject.GetComponent<PreparedChild>()!;

            Assert.Same(copy.Transform.Find("tip"), copied.Tip);
            Assert.Same(copied, Assert.Single(copied.Peers));
            Assert.Equal(new Vector3(1, 2, 3), copied.Offset);
            Assert.Same(copied, copiedChild.Parent);
            Assert.Equal([0.5, 0.25], copiedChild.Weights);
            Assert.NotSame(child.Weights, copiedChild.Weights);
        }
    }

    private interface IMarker;

    private sealed class Marker : Component, IMarker;

    /// <summary>
    /// The private fields sit in this base class. Reflection on the derived type alone does not
    /// return them, so a copier has to walk up the base types to carry them over.
    /// </summary>
    private abstract class Holder : Component
    {
        private readonly List<Marker> _owned = new();
        private Vector3 _offset;

        public List<Marker> Owned => _owned;
        public Vector3 Offset { get => _offset; set => _offset = value; }
    }

    /// <summary>
    /// Collects references whose declared type does not reveal a component (object, an interface),
    /// next to an array with gaps, a string, a tuple and a readonly field.
    /// </summary>
    private sealed class Mixed : Holder
    {
        public readonly int Fixed;
        public object? Anything;
        public IMarker? ByInterface;
        public Marker?[] Markers = [];
        public string Name = "";
        public (int Count, float Scale) Pair;

        public Mixed() => Fixed = 3;
    }

    [Fact]
    public void Copy_carries_private_readonly_and_inherited_fields_and_remaps_references_held_loosely()
    {
        var template = SceneObject.CreateTemplate("t");
        var marker = template.CreateChild("marker").AddComponent<Marker>();
        // Belongs to a second template, so it lies outside the copied hierarchy although it has
        // the same type as the inner marker.
        var outsideMarker = SceneObject.CreateTemplate("other").AddComponent<Marker>();
        var mixed = template.AddComponent<Mixed>();
        mixed.Owned.Add(marker);
        mixed.Offset = new Vector3(1, 2, 3);
        mixed.Anything = marker;
        mixed.ByInterface = marker;
        mixed.Markers = [marker, null, outsideMarker];
        mixed.Name = "shared";
        mixed.Pair = (4, 0.5f);
        // The constructor leaves 3 in the readonly field. Setting 9 by reflection makes the two
        // cases differ: a copy that merely ran the constructor would still show 3.
        typeof(Mixed).GetField(nameof(Mixed.Fixed))!.SetValue(mixed, 9);

        var copy = SceneObject.Instantiate(template, host: _run.Host);
        var copied = copy.GetComponent<Mixed>()!;
        var copiedMarker = copy.Transform.Find("marker")!.SceneObject.GetComponent<Marker>()!;

        Assert.Equal(9, copied.Fixed);
        Assert.Equal(new Vector3(1, 2, 3), copied.Offset);
        Assert.Equal((4, 0.5f), copied.Pair);
        // Strings are immutable, so the copy may share the instance, unlike the lists and arrays.
        Assert.Same(mixed.Name, copied.Name);
        Assert.NotSame(mixed.Owned, copied.Owned);
        Assert.Same(copiedMarker, Assert.Single(copied.Owned));
        Assert.Same(copiedMarker, copied.Anything);
        Assert.Same(copiedMarker, copied.ByInterface);
        // Covers three cases by position: the inner marker is replaced by its copy, null stays
        // null, and the outside marker is kept.
        Assert.Equal<Marker?>([copiedMarker, null, outsideMarker], copied.Markers);
        // Copying must not write the new references back into the template's own list.
        Assert.Same(marker, Assert.Single(mixed.Owned));
    }

    [Fact]
    public void Template_gets_no_notifications_and_each_copy_gets_its_own()
    {
        var template = SceneObject.CreateTemplate("t");
        var original = template.AddComponent<Linker>();
        var a = SceneObject.Instantiate(template, host: _run.Host).GetComponent<Linker>()!;
        var b = SceneObject.Instantiate(template, host: _run.Host).GetComponent<Linker>()!;
        // Changes one copy's list after both copies exist; the empty lists below then show that
        // neither the other copy nor the template shares it.
        a.Points.Add(a.Transform);

        Assert.Equal(0, original.CreatedCount);
        Assert.Equal(1, a.CreatedCount);
        Assert.Equal(1, b.CreatedCount);
        Assert.Empty(b.Points);
        Assert.Empty(original.Points);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_inactive_and_copying_a_live_object_works_too()
    {
        var template = SceneObject.CreateTemplate("t");
        template.SetActive(false);
        template.AddComponent<Linker>();
        var copy = SceneObject.Instantiate(template, host: _run.Host);
        Assert.False(copy.ActiveSelf);
        // An inactive copy has its component but has not been told of its creation yet.
        Assert.Equal(0, copy.GetComponent<Linker>()!.CreatedCount);

        // The source here is an instance in the scene, not a template. It is still inactive with a
        // count of 0, so activating the new copy must deliver exactly one notification.
        var live = SceneObject.Instantiate(copy, host: _run.Host);
        live.SetActive(true);
        Assert.Equal(1, live.GetComponent<Linker>()!.CreatedCount);
    }
}
