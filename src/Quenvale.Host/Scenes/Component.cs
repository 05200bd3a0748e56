using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Quenvale.Host.Routines;

namespace Quenvale.Host.Scenes;

/// <summary>
/// Base class of everything attached to a <see cref="SceneObject"/>. The host calls the
/// lifecycle methods below on the main thread; a subclass overrides the ones it needs.
/// </summary>
/// <remarks>
/// <para>Order of notifications for one component:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, when the object is first active in a loaded scene
/// (at once for an active object; on first activation for an inactive one). All fields set by
/// scene data or by the <c>configure</c> callback of <see cref="SceneObject.AddComponent{T}(Action{T})"/>
/// are in place. A copy made from a template gets its own call.</item>
/// <item><see cref="OnEnabled"/> — right after <see cref="OnCreated"/> and whenever the component
/// becomes enabled while its object is active in the hierarchy.</item>
/// <item><see cref="OnStarted"/> — once, at the start of the first frame in which the component is
/// enabled and active, before its first <see cref="OnFixedStep"/> and <see cref="OnFrame"/>.
/// A component created during a frame starts at the beginning of the next frame; the components of a
/// scene loaded at the end of a frame start right after the load, before that frame is drawn.</item>
/// <item>Every frame: <see cref="OnFixedStep"/> zero or more times (one per fixed step due), then
/// <see cref="OnFrame"/>, then <see cref="OnLateFrame"/>, only while enabled and active.</item>
/// <item><see cref="OnDisabled"/> — when the component is disabled, its object deactivated, or
/// before it is destroyed.</item>
/// <item><see cref="OnDestroyed"/> — once, when it is destroyed (only if <see cref="OnCreated"/> ran).</item>
/// </list>
/// <para>Inactive objects get no notifications. Routines started by a component end when the
/// component is destroyed or its object is deactivated; disabling the component alone does not
/// end them. Exceptions thrown by a notification are logged and do not stop the frame.</para>
/// <para>Components must have a parameterless constructor: the host creates them, and template
/// copies are made by copying fields.</para>
/// <para>Every component type keeps its methods for reflection in a trimmed build: the host looks at
/// which frame notifications a type overrides.</para>
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentFlags Flags;

    internal bool EnabledRaw
    {
        get => _enabled;
        set => _enabled = value;
    }
    internal int FrameSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal List<Routine>? Routines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>Shortcut for the object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The host running this component's scene. Only valid once the component has been created.</summary>
    public GameHost Host => SceneObject.Host ?? throw new InvalidOperationException(
        $"'{GetType().Name}' on '{SceneObject.Name}' is not in a running scene.");

    /// <summary>Shortcut for the host's clock.</summary>
    public GameClock Clock => Host.Clock;

    /// <summary>Shortcut for the host's debug log.</summary>
    public DebugLog Log => Host.Log;

    /// <summary>Whether the component wants notifications. Disabled components keep their routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Host?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>A template's component that was destroyed: copies leave it out.</summary>
    internal bool IsDestroyedTemplatePart => IsDestroyed;

    /// <summary>
    /// On a copy made ahead (see <see cref="SceneObject.WarmCopies"/>): makes now what a copy of this
    /// component keeps from its life for the next (a field marked <see cref="KeptByCopyAttribute"/>), so
    /// its first life does not make it.
    /// </summary>
    internal virtual void PrepareKeptParts() { }

    /// <summary>
    /// How many routines (delayed calls and kept routines among them) a copy of this component runs at
    /// once at most, as a rule: a copy made ahead (see <see cref="SceneObject.WarmCopies"/>) comes with
    /// room for them. 0 by default; more at once still run.
    /// </summary>
    protected internal virtual int RoutinesAtOnce => 0;

    /// <summary>Gives a copy made ahead room for its <see cref="RoutinesAtOnce"/>.</summary>
    internal void PrepareRoutines()
    {
        var count = RoutinesAtOnce;
        if (count > 0) Routines ??= new List<Routine>(count);
    }

    /// <summary>
    /// Back to the state of a component just made: not created, enabled or started, no per-frame
    /// slots, no routines. For a destroyed copy of a recycling template handed out again.
    /// </summary>
    internal void ResetLifecycle(bool enabled)
    {
        Flags = 0;
        EnabledRaw = enabled;
        FrameSlot = FixedSlot = LateSlot = -1;
        Routines?.Clear();
    }

    /// <summary>True once the component has been destroyed (or is queued for destruction at the end of this frame).</summary>
    public bool IsDestroyed =>
        (Flags & (ComponentFlags.Destroyed | ComponentFlags.DestroyQueued)) != 0 || SceneObject.IsDestroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => (Flags & ComponentFlags.LiveEnabled) != 0;

    /// <summary>Called once when the component comes to life; see the class remarks.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Called whenever the component becomes enabled and active.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Called once before the component's first frame.</summary>
    protected virtual void OnStarted() { }

    /// <summary>Called every frame while enabled and active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Called every frame after all <see cref="OnFrame"/> calls.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Called once per fixed step (see <see cref="GameClock.FixedDeltaTime"/>), before the physics step.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>Called whenever the component stops being enabled and active.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Called on every live component when the application gains or loses focus.</summary>
    protected virtual void OnFocusChanged(bool hasFocus) { }

    /// <summary>Called on every live component when the application quits, before it exits.</summary>
    protected virtual void OnQuit() { }

    /// <summary>
    /// Starts a timed routine owned by this component. The routine runs at once up to its first
    /// <c>yield</c>; see <see cref="Wait"/> for what it may yield.
    /// </summary>
    /// <returns>A handle to stop the routine or to wait for it; a finished handle if the object is inactive.</returns>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>
    /// Calls <paramref name="then"/> with <paramref name="state"/> once <paramref name="wait"/> is
    /// over, exactly as a routine of this component yielding the wait and then making the call would
    /// (same order, same end with the component or its object), but without a handle and without
    /// allocating: for what fires often, such as a missile's lifetime. Pass a static lambda so the
    /// callback itself is not allocated either.
    /// </summary>
    /// <returns>A handle that stops the call before it is due (and nothing after).</returns>
    protected DelayedCallHandle StartDelayedCall(WaitInstruction wait, Action<object> then, object state)
    {
        ArgumentNullException.ThrowIfNull(wait);
        ArgumentNullException.ThrowIfNull(then);
        return Host.Routines.StartDelayedCall(this, wait, then, state);
    }

    /// <summary>
    /// Starts a routine running <paramref name="body"/>, a hand-written body this component keeps for
    /// work it starts again and again (every run's start or end): it runs exactly as the same steps
    /// written as an iterator would, but neither the body nor the routine is made anew.
    /// </summary>
    /// <returns>A handle to stop this run or ask whether it goes on (a run that could not start on an inactive object has ended).</returns>
    /// <exception cref="InvalidOperationException">The body is still running in another routine.</exception>
    public RoutineHandle StartKeptRoutine(RoutineBody body) => Host.Routines.StartKept(this, body);

    /// <summary>Stops one routine of this component; a finished or null handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => SceneObject.Host?.Routines.StopAll(this);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys an object at the end of the frame (see <see cref="SceneObject.Destroy(SceneObject?)"/>).</summary>
    protected static void Destroy(SceneObject? target) => SceneObject.Destroy(target);

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of game time.</summary>
    protected static void Destroy(SceneObject? target, float delaySeconds) => SceneObject.Destroy(target, delaySeconds);

    /// <summary>Destroys a component at the end of the frame.</summary>
    protected static void Destroy(Component? target) => SceneObject.Destroy(target);

    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallStarted() => OnStarted();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallFixedStep() => OnFixedStep();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallQuit() => OnQuit();
    internal void CallFocusChanged(bool hasFocus) => OnFocusChanged(hasFocus);

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

[Flags]
internal enum ComponentFlags
{
    None = 0,
    Created = 1,
    LiveEnabled = 2,
    Started = 4,
    StartQueued = 8,
    DestroyQueued = 16,
    Destroyed = 32,
}
