using System.Numerics;

namespace Quenvale.Host.Scenes;

/// <summary>
/// An object in a scene: a name, a tag, a physics layer, an active flag, a <see cref="Transform"/>
/// and a list of <see cref="Component"/>s. Objects created with <see cref="CreateTemplate"/> belong
/// to no scene: they never receive notifications and serve as templates for <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
/// <remarks>Main thread only. A destroyed object stays a valid C# reference; check <see cref="IsDestroyed"/>.</remarks>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>The object's name (not unique).</summary>
    public string Name { get; set; }

    /// <summary>
    /// On a template: its copies are kept when destroyed and handed out again by the next copy of it,
    /// reset to exactly what a fresh copy would be (see <see cref="Instantiate(SceneObject, Transform?, GameHost?)"/>).
    /// For objects made and ended many times a second (missiles): a reused copy allocates nothing.
    /// </summary>
    public bool RecyclesCopies { get; set; }

    /// <summary>
    /// On a recycling template: how many copies of it the host makes ahead, the first time it is copied
    /// in a scene, and keeps as destroyed copies that never lived; the most of them a level can have at
    /// once, so that a crowd reaching a new high takes kept copies instead of making new ones. A copy
    /// made ahead is handed out exactly as a reused one is, and cannot be told from a fresh copy. More
    /// copies than this are still made when needed. 0 (the default) makes none ahead.
    /// </summary>
    public int WarmCopies { get; set; }

    /// <summary>
    /// In a copy of a recycling template, the template's object this object was copied from (the
    /// template itself for the copy's root): when destroyed the object is kept for a later copy of it.
    /// Null elsewhere.
    /// </summary>
    internal SceneObject? RecycledFrom { get; set; }

    /// <summary>
    /// In a copy of a recycling template, its components destroyed on their own in its life (an
    /// arch's worn-out part, an enemy's trail at the end of a run), kept to be put back in their
    /// places when the copy is reused. Null until one is.
    /// </summary>
    internal List<Component>? DestroyedOwnComponents { get; private set; }

    /// <summary>A free-form tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (value == _layer) return;
            _layer = value;
            Host?.Physics.ObjectLayerChanged(this);
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The scene that holds the object; null for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The host running the object's scene; null for a template.</summary>
    public GameHost? Host => Scene?.Host;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>True when the object is active in the hierarchy of a loaded scene, so its components get notifications.</summary>
    public bool IsLive => Scene is { IsLoaded: true } && !IsDestroyed && ActiveInHierarchy;

    /// <summary>True once the object has been destroyed or is queued for destruction at the end of this frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is null or destroyed.</summary>
    public static bool IsNullOrDestroyed(SceneObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>True when <paramref name="component"/> is null or destroyed.</summary>
    public static bool IsNullOrDestroyed(Component? component) => component is null || component.IsDestroyed;

    /// <summary>Creates a template object that belongs to no scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>
    /// Has the copy code of every component type in the templates' hierarchies compiled on a
    /// background thread from now on, so the first copies of the templates do not wait for it.
    /// Optional, and changes nothing a copy does: a copy compiles what it still needs itself.
    /// </summary>
    public static void PrepareCopies(params ReadOnlySpan<SceneObject> templates) => CopyPreparation.Start(templates);

    /// <summary>Creates a child object in the same scene (or a child template under a template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Scene);
        child.Transform.AttachCopyUnder(Transform);
        return child;
    }

    /// <summary>Sets the object's own active flag. Activating may create, enable and start its components; deactivating disables them and ends their routines.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>True when the object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component of type <typeparamref name="T"/>; see <see cref="AddComponent{T}(Action{T})"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs before any notification, so fields it sets
    /// are in place in <see cref="Component.OnCreated"/>. On an active object of a loaded scene the
    /// component is created and enabled at once; otherwise when the object is first activated.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        Attach(component);
        configure?.Invoke(component);
        Host?.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        Host?.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>True and the component when one assignable to <typeparamref name="T"/> exists.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first matching component on this object or its descendants (depth first), or null.</summary>
    /// <param name="includeInactive">False skips inactive objects.</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Indexed, not foreach: an enumerator through the read-only list would be garbage on every call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every matching component of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first matching component on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its children and components under <paramref name="parent"/>
    /// (or at the top level of the host's active scene). References that point inside the copied
    /// hierarchy point into the copy; others keep pointing where they pointed.
    /// </summary>
    /// <remarks>
    /// A copy of a template that <see cref="RecyclesCopies"/> may be a destroyed copy of it reused:
    /// it hears <see cref="Component.OnDestroyed"/> when destroyed like any other, and then, once the
    /// physics has stepped without it, is reset (every field copied again from the template, the
    /// lifecycle from the start: created, enabled, started) and handed out by a later copy. Tweens of
    /// its transforms and destructions it had pending stop when it is destroyed. Code must not keep a
    /// destroyed copy and expect it to stay destroyed.
    /// </remarks>
    /// <param name="template">A template or a live object.</param>
    /// <param name="parent">The parent of the copy; its scene receives the copy. Null: the top level of <paramref name="host"/>'s active scene.</param>
    /// <param name="host">Needed only when <paramref name="parent"/> is null and the template has no host.</param>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, GameHost? host = null)
    {
        var scene = parent?.SceneObject.Scene ?? (host ?? template.Host)?.Scenes.ActiveScene
            ?? throw new InvalidOperationException("A copy needs a parent in a scene or a host whose active scene receives it.");
        return scene.Host.Copier.Copy(template, scene, parent, null, null);
    }

    /// <summary>Copies <paramref name="template"/> at a world position and rotation; see <see cref="Instantiate(SceneObject, Transform?, GameHost?)"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null, GameHost? host = null)
    {
        var scene = parent?.SceneObject.Scene ?? (host ?? template.Host)?.Scenes.ActiveScene
            ?? throw new InvalidOperationException("A copy needs a parent in a scene or a host whose active scene receives it.");
        return scene.Host.Copier.Copy(template, scene, parent, position, rotation);
    }

    /// <summary>Destroys <paramref name="target"/> and its children at the end of the current frame. Null or already destroyed: ignored.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target.Host is { } host) host.Lifecycle.QueueDestroy(target);
        else LifecycleDispatcher.DestroyDetached(target);
    }

    /// <summary>Destroys <paramref name="target"/> after <paramref name="delaySeconds"/> of game time, at the end of that frame.</summary>
    public static void Destroy(SceneObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed) return;
        if (delaySeconds <= 0f || target.Host is null) Destroy(target);
        else target.Host.Lifecycle.QueueDelayedDestroy(target, delaySeconds);
    }

    /// <summary>Removes and destroys one component at the end of the current frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target.SceneObject.Host is { } host) host.Lifecycle.QueueDestroy(target);
        else target.SceneObject._components.Remove(target);
    }

    /// <summary>Destroys <paramref name="target"/> and its children now, notifying their components at once.</summary>
    public static void DestroyImmediate(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target.Host is { } host) host.Lifecycle.DestroyNow(target);
        else LifecycleDispatcher.DestroyDetached(target);
    }

    /// <inheritdoc />
    public override string ToString() => $"SceneObject '{Name}'";

    internal void Attach(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component)
    {
        if (!_components.Remove(component) || RecycledFrom is null) return;
        (DestroyedOwnComponents ??= new List<Component>()).Add(component);
    }

    /// <summary>Puts a kept component back at <paramref name="index"/> of the list (a reused copy made whole again).</summary>
    internal void PutBack(int index, Component component) => _components.Insert(index, component);

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive || Host is not { } host || !Scene!.IsLoaded) return;
        if (isActive) host.Lifecycle.Activate(this);
        else host.Lifecycle.Deactivate(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.MoveToScene(scene);
    }
}
