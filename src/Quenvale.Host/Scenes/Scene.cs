namespace Quenvale.Host.Scenes;

/// <summary>
/// A loaded scene: the top-level objects created by its definition and everything added later.
/// Objects of a scene are destroyed when another scene is loaded, unless they were moved to the
/// host's persistent scene with <see cref="SceneManager.KeepAcrossLoads"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The host that runs this scene.</summary>
    public GameHost Host { get; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's build index; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene's definition has been built and its objects are live; false while building and after unloading.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The top-level objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an object at the top level of the scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.SceneObject.Scene, this))
            throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        var obj = new SceneObject(name, this);
        if (parent is null) _roots.Add(obj);
        else obj.Transform.AttachCopyUnder(parent);
        return obj;
    }

    /// <summary>Finds the first object with the given name anywhere in the scene (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in the scene, depth first.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Makes room for <paramref name="count"/> more top-level objects (copies made ahead, placed at the top when handed out).</summary>
    internal void ReserveRoots(int count) => _roots.EnsureCapacity(_roots.Count + count);

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
