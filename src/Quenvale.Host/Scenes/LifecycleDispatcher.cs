using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quenvale.Host.Routines;

namespace Quenvale.Host.Scenes;

/// <summary>
/// Delivers the component notifications in the documented order (see <see cref="Component"/>),
/// keeps the per-frame call lists, and carries out destruction at the end of the frame.
/// </summary>
internal sealed class LifecycleDispatcher
{
    private static readonly Dictionary<Type, (bool Frame, bool Fixed, bool Late)> OverrideCache = new();

    // What OverridesOf reads of a component type; every component type keeps it (see Component).
    private const DynamicallyAccessedMemberTypes ComponentMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private readonly GameClock _clock;
    private readonly FailureGuard _guard;
    private readonly RoutineScheduler _routines;
    private readonly SlotList _frame = new(static c => ref c.FrameSlot);
    private readonly SlotList _fixed = new(static c => ref c.FixedSlot);
    private readonly SlotList _late = new(static c => ref c.LateSlot);
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private readonly List<Component> _scratch = new();

    public LifecycleDispatcher(GameClock clock, FailureGuard guard, RoutineScheduler routines)
    {
        _clock = clock;
        _guard = guard;
        _routines = routines;
    }

    /// <summary>Told of every destroyed copy of a recycling template and part of one (also those that went with an object of no copy), after its components heard of it.</summary>
    public Action<SceneObject>? CopyDestroyed { get; set; }

    /// <summary>Number of components currently receiving per-frame calls.</summary>
    public int FrameReceiverCount => _frame.LiveCount;

    public void ComponentAdded(Component component)
    {
        var obj = component.SceneObject;
        if (obj.IsLive) Bring(component);
    }

    public void EnabledChanged(Component component)
    {
        if (!component.SceneObject.IsLive || component.IsDestroyed) return;
        if (component.Enabled) Bring(component);
        else Disable(component);
    }

    /// <summary>Creates and enables the components of an object that became active, depth first.</summary>
    public void Activate(SceneObject obj)
    {
        if (!obj.IsLive) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!obj.IsLive) return;
            Bring(components[i]);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf) Activate(child);
        }
    }

    /// <summary>Disables the components of an object that became inactive and ends their routines, depth first.</summary>
    public void Deactivate(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            _routines.StopAll(c);
            Disable(c);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    public void RunStarts()
    {
        // Starts may create further components; those start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.Flags &= ~ComponentFlags.StartQueued;
            if ((c.Flags & ComponentFlags.Started) != 0 || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            c.Flags |= ComponentFlags.Started;
            Invoke(c, static x => x.CallStarted());
        }
        _startQueue.Clear();
    }

    public void RunFixedSteps() => RunList(_fixed, static c => c.CallFixedStep());

    public void RunFrames() => RunList(_frame, static c => c.CallFrame());

    public void RunLateFrames() => RunList(_late, static c => c.CallLateFrame());

    public void Broadcast(SceneManager scenes, Action<Component> notification)
    {
        _scratch.Clear();
        scenes.FindComponents(_scratch);
        foreach (var c in _scratch)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed) Invoke(c, notification);
        }
        _scratch.Clear();
    }

    public void QueueDestroy(SceneObject obj)
    {
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    public void QueueDestroy(Component component)
    {
        component.Flags |= ComponentFlags.DestroyQueued;
        _componentDestroyQueue.Add(component);
    }

    public void QueueDelayedDestroy(SceneObject obj, float delaySeconds)
    {
        _delayedDestroys.Add((obj, _clock.Time + delaySeconds));
    }

    /// <summary>Makes room for <paramref name="count"/> objects destroyed in one frame (a crowd of copies made ahead, all gone at a level's end).</summary>
    public void ReserveDestroys(int count) => _destroyQueue.EnsureCapacity(count);

    /// <summary>Carries out the destructions that came due in this frame.</summary>
    public void RunEndOfFrame()
    {
        var now = _clock.Time;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (now + GameClock.TimeEpsilon < due) continue;
            _delayedDestroys.RemoveAt(i);
            QueueDestroy(target);
        }

        // Destroy notifications may queue further destructions; they are carried out in this pass.
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();

        _frame.Compact();
        _fixed.Compact();
        _late.Compact();
    }

    /// <summary>Destroys an object and its subtree now: every component is disabled, then destroyed, parents before children.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if ((obj.Transform.Parent is null) && obj.Scene is { } scene) scene.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
        DestroySubtree(obj);
        if (obj.RecycledFrom is not null) CopyDestroyed?.Invoke(obj);
        else if (CopyDestroyed is not null) ReleaseCopiesUnder(obj);
    }

    /// <summary>Hands on the copies (and parts of copies) that went with a destroyed object of no copy, such as a level's enemies with the level.</summary>
    private void ReleaseCopiesUnder(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.RecycledFrom is not null) CopyDestroyed!(child);
            else ReleaseCopiesUnder(child);
        }
    }

    /// <summary>Drops pending delayed destructions of <paramref name="root"/> and its subtree.</summary>
    public void ForgetDelayedDestroys(SceneObject root)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            for (var t = _delayedDestroys[i].Target.Transform; t is not null; t = t.Parent)
            {
                if (!ReferenceEquals(t.SceneObject, root)) continue;
                _delayedDestroys.RemoveAt(i);
                break;
            }
        }
    }

    public static void DestroyDetached(SceneObject obj)
    {
        obj.Transform.DetachForDestroy();
        MarkDestroyed(obj);
    }

    private void DestroySubtree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            _routines.StopAll(c);
            Disable(c);
        }
        for (var i = 0; i < components.Count; i++) MarkDestroyed(components[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if ((c.Flags & ComponentFlags.Destroyed) != 0) return;
        _routines.StopAll(c);
        Disable(c);
        MarkDestroyed(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Marks a disabled component destroyed; only one that was created hears of it.</summary>
    private void MarkDestroyed(Component c)
    {
        if ((c.Flags & ComponentFlags.Destroyed) != 0) return;
        var wasCreated = (c.Flags & ComponentFlags.Created) != 0;
        c.Flags |= ComponentFlags.Destroyed;
        if (wasCreated) Invoke(c, static x => x.CallDestroyed());
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }

    private void Bring(Component c)
    {
        if ((c.Flags & (ComponentFlags.Destroyed | ComponentFlags.DestroyQueued)) != 0) return;
        if ((c.Flags & ComponentFlags.Created) == 0)
        {
            c.Flags |= ComponentFlags.Created;
            Invoke(c, static x => x.CallCreated());
            if (!c.SceneObject.IsLive || c.IsDestroyed) return;
        }
        if (!c.Enabled || (c.Flags & ComponentFlags.LiveEnabled) != 0) return;
        c.Flags |= ComponentFlags.LiveEnabled;
        var overrides = OverridesOf(c.GetType());
        if (overrides.Frame) _frame.Add(c);
        if (overrides.Fixed) _fixed.Add(c);
        if (overrides.Late) _late.Add(c);
        if ((c.Flags & (ComponentFlags.Started | ComponentFlags.StartQueued)) == 0)
        {
            c.Flags |= ComponentFlags.StartQueued;
            _startQueue.Add(c);
        }
        Invoke(c, static x => x.CallEnabled());
    }

    private void Disable(Component c)
    {
        if ((c.Flags & ComponentFlags.LiveEnabled) == 0) return;
        c.Flags &= ~ComponentFlags.LiveEnabled;
        _frame.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        Invoke(c, static x => x.CallDisabled());
    }

    private void RunList(SlotList list, Action<Component> call)
    {
        // Components enabled during this pass are appended past the captured count and wait for the next pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || (c.Flags & ComponentFlags.Started) == 0 || c.IsDestroyed) continue;
            Invoke(c, call);
        }
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (_guard.Swallow(e, c))
        {
        }
    }

    private static (bool Frame, bool Fixed, bool Late) OverridesOf([DynamicallyAccessedMembers(ComponentMethods)] Type type)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(type, out var known)) return known;
            static bool Overrides([DynamicallyAccessedMembers(ComponentMethods)] Type t, string name) =>
                t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
                    ?.DeclaringType != typeof(Component);
            var result = (Overrides(type, "OnFrame"), Overrides(type, "OnFixedStep"),
                Overrides(type, "OnLateFrame"));
            OverrideCache[type] = result;
            return result;
        }
    }

    /// <summary>An ordered list whose entries know their own index, so removal is O(1) (a hole, compacted later).</summary>
    private sealed class SlotList
    {
        public delegate ref int SlotOf(Component c);

        private readonly SlotOf _slotOf;
        private Component?[] _items = new Component?[64];
        private int _holes;

        public SlotList(SlotOf slotOf) => _slotOf = slotOf;

        public int Count { get; private set; }

        public int LiveCount => Count - _holes;

        public Component? this[int index] => _items[index];

        public void Add(Component c)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _slotOf(c) = Count;
            _items[Count++] = c;
        }

        public void Remove(Component c)
        {
            ref var slot = ref _slotOf(c);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _slotOf(c) = w;
                _items[w++] = c;
            }
            Array.Clear(_items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}
