namespace Quenvale.Host.Session;

/// <summary>
/// The state a host keeps for the game beside its scenes: one object per state type (the pause flag's
/// holder, the live manager of each kind, the interface language, …), created on first use and gone
/// with the host. Two hosts in one process never share an entry, so tests and simulations run hosts
/// side by side without resetting anything.
/// </summary>
/// <remarks>
/// <para>Static accessors of the game (<c>Instance</c>, <c>IsPaused</c>, …) read
/// <see cref="Current"/>: the session of the host that runs on the calling thread
/// (<see cref="GameHost.Current"/>). A component reaches its own host's session through
/// <c>Host.Session</c>.</para>
/// <para>Main thread of its host only. A lookup is an array index and a type check: cheap enough for
/// the frame loop, and it allocates only when an entry is created.</para>
/// </remarks>
public sealed class HostSession
{
    private object?[] _entries = new object?[SessionKeys.Count + 8];

    /// <summary>The session of the host running on this thread.</summary>
    /// <exception cref="InvalidOperationException">No host runs on this thread.</exception>
    public static HostSession Current => GameHost.Current?.Session ?? throw new InvalidOperationException(
        "No game host runs on this thread: session state is kept per host (create the host on this thread, or enter it with GameHost.Enter).");

    /// <summary>The session of the host running on this thread, or null when none does.</summary>
    public static HostSession? CurrentOrNull => GameHost.Current?.Session;

    /// <summary>This session's <typeparamref name="T"/>, created on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        var key = SessionKeys.Of<T>.Key;
        var entries = _entries;
        if ((uint)key < (uint)entries.Length && entries[key] is T value) return value;
        return Create<T>(key);
    }

    private T Create<T>(int key) where T : class, new()
    {
        if (key >= _entries.Length) Array.Resize(ref _entries, Math.Max(key + 1, _entries.Length * 2));
        var value = new T();
        _entries[key] = value;
        return value;
    }
}
