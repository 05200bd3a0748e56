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

    public SceneObject Copy(SceneObject template, Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // A copy made while another is being mapped (never today: components are notified only
        // after the map is done) gets a map of its own rather than corrupting the outer one.
        var map = _map.InUse ? new CopyMap() : _map;
        map.InUse = true;
        SceneObject root;
        try
        {
            root = CloneStructure(template, scene, map);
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

    private static SceneObject CloneStructure(SceneObject source, Scene scene, CopyMap map)
    {
        var copy = new SceneObject(source.Name, scene) { Tag = source.Tag, Layer = source.Layer };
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
            if (component.IsDestroyed) continue;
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
            var childCopy = CloneStructure(child.SceneObject, scene, map);
            childCopy.Transform.AttachCopyUnder(copy.Transform);
        }
        return copy;
    }
}
