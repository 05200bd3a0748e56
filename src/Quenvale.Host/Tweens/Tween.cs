using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tweens;

/// <summary>
/// A handle to a running tween, returned by the <see cref="TweenRunner"/> factory methods and
/// configured fluently: <c>host.Tweens.Scale(t, Vector3.Zero, 0.3f).SetEase(Ease.InQuad).OnComplete(...)</c>.
/// </summary>
/// <remarks>
/// <para>Configure a tween right after creating it, in the same frame: it starts advancing at the
/// host's next tween update. Once the tween has finished or been killed the handle goes stale and
/// every call on it does nothing (the runner reuses the tween's storage for later tweens, which an
/// old handle never touches). <c>default(Tween)</c> is a stale handle.</para>
/// <para>Main thread only.</para>
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True while the tween is waiting for its delay or playing.</summary>
    public bool IsActive => Live is not null;

    /// <summary>The tween's duration in seconds (one loop); 0 for a stale handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    private TweenState? Live => _state is { Active: true } s && s.Version == _version ? s : null;

    /// <summary>Sets the easing curve. Defaults: <see cref="Ease.OutQuad"/>; <see cref="Ease.Linear"/> for punches and jumps, whose shape is their own.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before it starts; the start value is read when the delay ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (seconds < 0f || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        if (Live is { } s) s.Delay = seconds;
        return this;
    }

    /// <summary>
    /// True runs the tween on wall-clock time, so it plays on while the game's time scale is 0
    /// (menus over a paused game); false (the default) runs it on game time.
    /// </summary>
    public Tween SetWallClock(bool wallClock = true)
    {
        if (Live is { } s) s.WallClock = wallClock;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (−1: until killed).</summary>
    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are −1 (endless) or at least 1.");
        if (Live is { } s)
        {
            s.Loops = loops;
            s.LoopMode = mode;
        }
        return this;
    }

    /// <summary>
    /// Adds a callback run exactly once when the tween reaches its end (or is killed with
    /// completion). Not run when the tween is killed without completion or its bound object is destroyed.
    /// </summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } s)
        {
            s.FoldStateCallback();
            s.Completed += callback;
        }
        return this;
    }

    /// <summary>
    /// <see cref="OnComplete(Action)"/> with a state handed to the callback: with a static lambda
    /// nothing is allocated, for tweens started often (a missile shrinking away before it goes).
    /// </summary>
    public Tween OnComplete(Action<object> callback, object state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(state);
        if (Live is not { } s) return this;
        if (s.Completed is null && s.CompletedWithState is null)
        {
            s.CompletedWithState = callback;
            s.CompletionState = state;
        }
        else
        {
            AddAfterOthers(s, callback, state);
        }
        return this;
    }

    // Apart from OnComplete: a lambda capturing the parameters there would make its closure on every call, not only on this path.
    private static void AddAfterOthers(TweenState s, Action<object> callback, object state)
    {
        s.FoldStateCallback();
        s.Completed += () => callback(state);
    }

    /// <summary>
    /// Ends the tween silently (no value written, no callback) as soon as <paramref name="owner"/> is
    /// destroyed. Transform tweens and tweens of components are bound to their object already.
    /// </summary>
    public Tween BindTo(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Live is { } s) s.OwnerObject = owner;
        return this;
    }

    /// <summary>Ends the tween silently as soon as <paramref name="owner"/> is destroyed.</summary>
    public Tween BindTo(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Live is { } s) s.OwnerComponent = owner;
        return this;
    }

    /// <summary>Stops the tween. <paramref name="complete"/> true first writes its end value and runs its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) s.Runner.Stop(s, complete);
    }

    /// <inheritdoc />
    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(_state, _version);

    /// <summary>True when both handles refer to the same tween.</summary>
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    /// <summary>True when the handles refer to different tweens.</summary>
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
