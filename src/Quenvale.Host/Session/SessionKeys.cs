namespace Quenvale.Host.Session;

/// <summary>
/// Numbers the state types once per process, so a session finds an entry by index instead of by
/// hashing its type. The numbers are the only process-wide data here and never change once given.
/// </summary>
internal static class SessionKeys
{
    private static int _count;

    /// <summary>Keys given so far.</summary>
    public static int Count => Volatile.Read(ref _count);

    /// <summary>The key of <typeparamref name="T"/>.</summary>
    public static class Of<T>
    {
        public static readonly int Key = Interlocked.Increment(ref _count) - 1;
    }
}
