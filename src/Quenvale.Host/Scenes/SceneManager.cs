namespace Quenvale.Host.Scenes;

/// <summary>
/// Loads scenes by build index or by name. A load replaces the active scene at the end of the
/// frame in which it was requested (an asynchronous load at the end of the following frame):
/// every object of the old scene is destroyed, the new scene is built, its objects come to life,
/// and <see cref="SceneLoaded"/> is raised. Objects moved to <see cref="PersistentScene"/> survive.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private SceneDefinition? _pendingLoad;
    private SceneLoadOperation? _pendingAsync;
    private int _asyncFramesToWait;

    internal SceneManager(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene(host, "Persistent", -1) { IsLoaded = true };
        ActiveScene = new Scene(host, "Untitled", -1) { IsLoaded = true };
    }

    /// <summary>The scene that received the last load (an empty untitled scene before the first).</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene whose objects survive every load.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised on the main thread after a scene has been loaded and its objects created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Number of registered scene definitions.</summary>
    public int SceneCount => _byIndex.Count;

    /// <summary>True when a scene with this build index has been registered.</summary>
    public bool IsRegistered(int buildIndex) => _byIndex.ContainsKey(buildIndex);

    /// <summary>Makes a scene loadable by its build index and name.</summary>
    public void Register(SceneDefinition definition)
    {
        if (_byIndex.ContainsKey(definition.BuildIndex))
            throw new ArgumentException($"Build index {definition.BuildIndex} is already registered.", nameof(definition));
        _byIndex.Add(definition.BuildIndex, definition);
        _byName[definition.Name] = definition;
    }

    /// <summary>Requests a load of the scene with this build index at the end of the frame.</summary>
    public void LoadScene(int buildIndex) => _pendingLoad = Lookup(buildIndex);

    /// <summary>Requests a load of the scene with this name at the end of the frame.</summary>
    public void LoadScene(string name) => _pendingLoad = Lookup(name);

    /// <summary>Starts an asynchronous load; the scene replaces the active one at the end of the frame after the next frame end.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => QueueAsync(Lookup(buildIndex));

    /// <summary>Starts an asynchronous load by name.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => QueueAsync(Lookup(name));

    /// <summary>Moves a top-level object (with its children) to the persistent scene so it survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
            throw new InvalidOperationException($"Only top-level objects can be kept across loads; '{obj.Name}' has a parent.");
        if (ReferenceEquals(obj.Scene, PersistentScene)) return;
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in the persistent and the active scene.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        PersistentScene.FindComponents(results, includeInactive);
        ActiveScene.FindComponents(results, includeInactive);
    }

    internal bool HasPendingLoad => _pendingLoad is not null || _pendingAsync is not null;

    /// <summary>Carries out a requested load that is due; true when a scene was loaded.</summary>
    internal bool ProcessPendingLoads()
    {
        var loaded = false;
        if (_pendingLoad is { } definition)
        {
            _pendingLoad = null;
            Load(definition);
            loaded = true;
        }
        if (_pendingAsync is { } op && _asyncFramesToWait-- <= 0)
        {
            _pendingAsync = null;
            Load(op.Definition);
            op.Complete();
            loaded = true;
        }
        return loaded;
    }

    private SceneLoadOperation QueueAsync(SceneDefinition definition)
    {
        var op = new SceneLoadOperation(definition);
        _pendingAsync = op;
        // One whole frame runs between the request and the switch, so a progress display gets drawn.
        _asyncFramesToWait = 1;
        return op;
    }

    private void Load(SceneDefinition definition)
    {
        var old = ActiveScene;
        var roots = new List<SceneObject>(old.RootObjects);
        foreach (var root in roots) _host.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        // Kept copies belong to the scene that is gone.
        _host.Copier.ForgetReleased();

        var scene = new Scene(_host, definition.Name, definition.BuildIndex);
        ActiveScene = scene;
        definition.Build(scene);
        scene.IsLoaded = true;
        var built = new List<SceneObject>(scene.RootObjects);
        foreach (var root in built)
        {
            if (!root.IsDestroyed && root.ActiveInHierarchy) _host.Lifecycle.Activate(root);
        }
        _host.Log.Info($"Scene '{scene.Name}' ({scene.BuildIndex}) loaded");
        SceneLoaded?.Invoke(scene);
    }

    private SceneDefinition Lookup(int buildIndex) =>
        _byIndex.TryGetValue(buildIndex, out var d) ? d
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");

    private SceneDefinition Lookup(string name) =>
        _byName.TryGetValue(name, out var d) ? d
            : throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
}
