using System.Numerics;

namespace Quenvale.Host.Scenes;

/// <summary>
/// Deep-copies an object hierarchy for <see cref="SceneObject.Instantiate(SceneObject, Transform?, GameHost?)"/>.
/// One per host.
/// </summary>
/// <remarks>
/// Every instance field a component type declares is copied, through the type's compiled
/// <see cref="CopyPlan"/>. References to objects, components and transforms inside the copied
/// hierarchy are redirected into the copy; references outside it stay as they are. Lists and arrays
/// get a fresh container with their elements copied the same way, so a copy can change its lists
/// without touching the template. Values of other reference types (materials, clips, data records)
/// are shared, as a template's assets are. Delegates, events and routine handles are not copied: a
/// copy starts with no subscribers and no routines. The map of one copy is reused for the next, so
/// a copy allocates only what it makes.
/// </remarks>
internal sealed class ObjectCopier
{
    private readonly CopyMap _map = new();

    // Destroyed copies of recycling templates, oldest first (the first to be ready); looked up by template, never walked.
    private readonly Dictionary<SceneObject, Kept> _released = new(ReferenceEqualityComparer.Instance);

    // A copy made ahead has never been in the physics or a frame: it is ready at once.
    private const long ReadyAtOnce = -2;

    // Copies made ahead in this scene, of every template: all of them may go in one frame.
    private int _madeAhead;

    public SceneObject Copy(SceneObject template, Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // A copy made while another is being mapped (never today: components are notified only
        // after the map is done) gets a map of its own rather than corrupting the outer one.
        var kept = template.RecyclesCopies && scene.Host.Options.RecycleCopies ? KeptOf(template) : null;
        if (kept is { Warmed: false } && !_map.InUse) Warm(template, kept, scene);
        var map = _map.InUse ? new CopyMap() : _map;
        map.InUse = true;
        SceneObject root;
        try
        {
            root = (kept is null ? null : TakeReleasedFrom(kept.Waiting, template, scene, map)) ?? CloneStructure(template, scene, map, template.RecyclesCopies);
            foreach (var (original, copy) in map.Components) CopyPlan.For(original.GetType()).CopyFields(original, copy, map);
        }
        finally
        {
            map.Clear();
        }

        if (parent is null) scene.AddRoot(root);
        else root.Transform.AttachCopyUnder(parent);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;

        if (scene.IsLoaded && root.ActiveInHierarchy) scene.Host.Lifecycle.Activate(root);
        return root;
    }

    /// <summary>
    /// Keeps a destroyed copy of a recycling template, or a destroyed part of one (an object of its
    /// hierarchy destroyed on its own), for a later copy. Its tweens stop and its delayed destructions
    /// are dropped now: they belong to the copy that ended.
    /// </summary>
    public void Release(SceneObject copy, GameHost host)
    {
        if (!host.Options.RecycleCopies || copy.RecycledFrom is not { } template) return;
        StopTweens(copy.Transform, host);
        host.Lifecycle.ForgetDelayedDestroys(copy);
        KeptOf(template).Waiting.Enqueue(new Released(copy, host.Physics.StepCount, host.Clock.FrameCount));
    }

    private Kept KeptOf(SceneObject template)
    {
        if (!_released.TryGetValue(template, out var kept)) _released[template] = kept = new Kept();
        return kept;
    }

    /// <summary>
    /// Makes <see cref="SceneObject.WarmCopies"/> copies of <paramref name="template"/> ahead, the first
    /// time it is copied in a scene, and keeps them as destroyed copies that never lived (the copy being
    /// made now takes the first), so a crowd of them as large as a level can bring takes kept ones. Each is what a
    /// fresh copy is before its first notification (structure and fields from the template), and the
    /// store of kept copies has room for them all.
    /// </summary>
    private void Warm(SceneObject template, Kept kept, Scene scene)
    {
        kept.Warmed = true;
        var ahead = template.WarmCopies - kept.Waiting.Count;
        if (ahead <= 0) return;
        kept.Waiting.EnsureCapacity(template.WarmCopies);
        _madeAhead += ahead;
        scene.Host.Lifecycle.ReserveDestroys(_madeAhead);
        scene.ReserveRoots(_madeAhead);
        var map = _map;
        for (var i = 0; i < ahead; i++)
        {
            map.InUse = true;
            var copy = CloneStructure(template, scene, map, recycling: true);
            foreach (var (original, made) in map.Components)
            {
                CopyPlan.For(original.GetType()).CopyFields(original, made, map);
                made.PrepareKeptParts();
                made.PrepareRoutines();
            }
            map.Clear();
            MarkNeverLived(copy);
            kept.Waiting.Enqueue(new Released(copy, ReadyAtOnce, ReadyAtOnce));
        }
    }

    // Destroyed without an end to hear: none of its components was ever created.
    private static void MarkNeverLived(SceneObject copy)
    {
        copy.IsDestroyed = true;
        var components = copy.Components;
        for (var i = 0; i < components.Count; i++) components[i].Flags |= ComponentFlags.Destroyed;
        var children = copy.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkNeverLived(children[i].SceneObject);
    }

    /// <summary>Forgets every kept copy (their scene was unloaded).</summary>
    public void ForgetReleased()
    {
        _released.Clear();
        _madeAhead = 0;
    }

    /// <summary>
    /// A kept copy of <paramref name="template"/> (a recycling template or a part of one) reset to
    /// what a fresh copy would be, its pairs in the map; null when none is ready. A copy is ready once
    /// a frame has ended and two physics steps have begun since it was destroyed: the first takes its
    /// bodies out and delivers the ends of its contacts, so by the second nothing in the physics refers
    /// to it any more.
    /// </summary>
    private SceneObject? TakeReleasedFrom(Queue<Released> waiting, SceneObject template, Scene scene, CopyMap map)
    {
        if (waiting.Count == 0) return null;
        var top = waiting.Peek();
        var host = scene.Host;
        if (host.Physics.StepCount <= top.Step + 1 || host.Clock.FrameCount <= top.Frame) return null;
        waiting.Dequeue();
        var copy = top.Copy;
        // A copy whose make-up changed in its life (a component added or removed, an object put under
        // it) is not like a fresh one.
        if (!Fits(template, copy)) return null;
        // A part destroyed with an object outside its copy (a container emptied) still hangs under it.
        copy.Transform.DetachForDestroy();
        copy.MoveToScene(scene);
        Reset(template, copy, scene, map);
        return copy;
    }

    private SceneObject? TakeReleasedPart(SceneObject template, Scene scene, CopyMap map) =>
        scene.Host.Options.RecycleCopies && _released.TryGetValue(template, out var kept)
            ? TakeReleasedFrom(kept.Waiting, template, scene, map)
            : null;

    private static void StopTweens(Transform transform, GameHost host)
    {
        host.Tweens.Kill(transform);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) StopTweens(children[i], host);
    }

    /// <summary>
    /// True when <paramref name="copy"/> has exactly the template's components and, of its children,
    /// only copies of the template's children in their order (each fitting in turn); a component or a
    /// child destroyed on its own in the copy's life may be missing: <see cref="Reset"/> puts it back.
    /// </summary>
    private static bool Fits(SceneObject template, SceneObject copy)
    {
        var want = template.Components;
        var have = copy.Components;
        var keptParts = copy.DestroyedOwnComponents;
        var w = 0;
        var used = 0UL;
        for (var i = 0; i < want.Count; i++)
        {
            if (want[i].IsDestroyedTemplatePart) continue;
            if (w < have.Count && have[w].GetType() == want[i].GetType())
            {
                w++;
                continue;
            }
            // A component destroyed on its own in the copy's life is put back by Reset.
            var k = keptParts is null ? -1 : FindKept(keptParts, want[i].GetType(), used);
            if (k < 0) return false;
            used |= 1UL << k;
        }
        if (w != have.Count) return false;
        var wantChildren = template.Transform.Children;
        var haveChildren = copy.Transform.Children;
        var c = 0;
        for (var i = 0; i < wantChildren.Count && c < haveChildren.Count; i++)
        {
            var original = wantChildren[i].SceneObject;
            if (original.IsDestroyed) continue;
            var kept = haveChildren[c].SceneObject;
            if (!ReferenceEquals(kept.RecycledFrom, original)) continue;
            if (!Fits(original, kept)) return false;
            c++;
        }
        return c == haveChildren.Count;
    }

    /// <summary>
    /// What <see cref="CloneStructure"/> sets on a new copy, set again on a kept one; a child the copy
    /// lost is put back, a kept part of that child when one is ready, else a new copy of it.
    /// </summary>
    private void Reset(SceneObject source, SceneObject copy, Scene scene, CopyMap map)
    {
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.IsDestroyed = false;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        var components = source.Components;
        var have = copy.Components;
        var w = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyedTemplatePart) continue;
            if (w >= have.Count || have[w].GetType() != component.GetType()) copy.PutBack(w, TakeKept(copy.DestroyedOwnComponents!, component.GetType()));
            var kept = have[w++];
            kept.ResetLifecycle(component.Enabled);
            map.Add(component, kept);
            map.Components.Add((component, kept));
        }

        // Kept components the template does not have (added in the copy's life) are not part of it.
        copy.DestroyedOwnComponents?.Clear();

        var children = source.Transform.Children;
        var haveChildren = copy.Transform.Children;
        var c = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var want = children[i].SceneObject;
            if (want.IsDestroyed) continue;
            if (c < haveChildren.Count && ReferenceEquals(haveChildren[c].SceneObject.RecycledFrom, want))
            {
                Reset(want, haveChildren[c].SceneObject, scene, map);
            }
            else
            {
                var part = TakeReleasedPart(want, scene, map) ?? CloneStructure(want, scene, map, recycling: true);
                part.Transform.AttachCopyUnder(copy.Transform, c);
            }
            c++;
        }
    }

    private static int FindKept(List<Component> kept, Type type, ulong used)
    {
        for (var k = 0; k < kept.Count && k < 64; k++)
        {
            if ((used & (1UL << k)) == 0 && kept[k].GetType() == type) return k;
        }
        return -1;
    }

    private static Component TakeKept(List<Component> kept, Type type)
    {
        var k = FindKept(kept, type, 0);
        var component = kept[k];
        kept.RemoveAt(k);
        return component;
    }

    private readonly record struct Released(SceneObject Copy, long Step, long Frame);

    /// <summary>A recycling template's kept copies, and whether its copies made ahead were made in this scene.</summary>
    private sealed class Kept
    {
        public readonly Queue<Released> Waiting = new();
        public bool Warmed;
    }

    /// <param name="recycling">The copy is of a recycling template: each of its objects remembers its original, to be kept when destroyed.</param>
    private static SceneObject CloneStructure(SceneObject source, Scene scene, CopyMap map, bool recycling)
    {
        var copy = new SceneObject(source.Name, scene) { Tag = source.Tag, Layer = source.Layer };
        if (recycling) copy.RecycledFrom = source;
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyedTemplatePart) continue;
            var clone = CopyPlan.For(component.GetType()).Create();
            clone.EnabledRaw = component.Enabled;
            copy.Attach(clone);
            map.Add(component, clone);
            map.Components.Add((component, clone));
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CloneStructure(child.SceneObject, scene, map, recycling);
            childCopy.Transform.AttachCopyUnder(copy.Transform);
        }
        return copy;
    }
}
