using Quenvale.Host;
using Quenvale.Host.Scenes;

namespace Quenvale.Desktop.Window;

/// <summary>Counts what the scene holds, for the developer overlay.</summary>
internal static class SceneStatistics
{
    /// <summary>Scene objects in the active and the persistent scene (a walk of both trees).</summary>
    public static int CountObjects(GameHost host) => Count(host.Scenes.ActiveScene) + Count(host.Scenes.PersistentScene);

    /// <summary>Rigid bodies in the physics world.</summary>
    public static int CountBodies(GameHost host) => host.Physics.BodyCount;

    private static int Count(Scene scene)
    {
        var total = 0;
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) total += Count(roots[i].Transform);
        return total;
    }

    private static int Count(Transform transform)
    {
        var total = 1;
        for (var i = 0; i < transform.ChildCount; i++) total += Count(transform.GetChild(i));
        return total;
    }
}
