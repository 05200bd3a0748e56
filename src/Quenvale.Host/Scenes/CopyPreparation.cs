namespace Quenvale.Host.Scenes;

/// <summary>
/// Compiles the copy plans of templates' component types on a background thread ahead of their first
/// copy (see <see cref="SceneObject.PrepareCopies"/>). The types are gathered on the caller's thread,
/// which owns the templates; the background thread sees only the types.
/// </summary>
internal static class CopyPreparation
{
    public static void Start(ReadOnlySpan<SceneObject> templates)
    {
        var types = new List<Type>();
        foreach (var template in templates) Collect(template, types);
        if (types.Count == 0) return;
        BackgroundPreparation.Start("copy preparation", () =>
        {
            foreach (var type in types) CopyPlan.Prepare(type);
        });
    }

    private static void Collect(SceneObject obj, List<Type> types)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            if (CopyPlan.Reserve(type)) types.Add(type);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, types);
    }
}
