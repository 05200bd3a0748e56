using System.Collections;
using System.Numerics;
using System.Reflection;
using Quenvale.Host.Routines;

namespace Quenvale.Host.Scene;

/// <summary>
/// Deep-copies an object hierarchy for <see cref="SceneObject.Instantiate(SceneObject, Transform?, GameHost?)"/>.
/// </summary>
/// <remarks>
/// Every instance field a component type declares is copied. References to objects, components
/// and transforms inside the copied hierarchy are redirected into the copy; references outside it
/// stay as they are. Lists and arrays get a fresh container with their elements copied the same
/// way, so a copy can change its lists without touching the template. Values of other reference
/// types (materials, clips, data records) are shared, as a template's assets are. Delegates, events
/// and routine handles are not copied: a copy starts with no subscribers and no routines.
/// </remarks>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template, Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneStructure(template, scene, map);

        foreach (var (original, copy) in map)
        {
            if (original is Component src) CopyFields(src, (Component)copy, map);
        }

        if (parent is null) scene.AddRoot(root);
        else root.Transform.AttachCopyUnder(parent);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;

        if (scene.IsLoaded && root.ActiveInHierarchy) scene.Host.Lifecycle.Activate(root);
        return root;
    }

    private static SceneObject CloneStructure(SceneObject source, Scene scene, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, scene) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.EnabledRaw = component.Enabled;
            copy.Attach(clone);
            map[component] = clone;
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CloneStructure(child.SceneObject, scene, map);
            childCopy.Transform.AttachCopyUnder(copy.Transform);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            field.SetValue(target, Remap(field.GetValue(source), map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var inside) ? inside : value;
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) fresh.Add(Remap(item, map));
                return fresh;
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var known)) return known;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Routine)) continue;
                    fields.Add(f);
                }
            }
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
