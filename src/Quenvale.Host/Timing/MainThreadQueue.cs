using System.Collections.Concurrent;

namespace Quenvale.Host;

/// <summary>
/// Work handed to the main thread from any thread (network answers, async continuations). The
/// host runs it between frames, in the order it was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the next drain. Thread-safe.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Pending => _queue.Count;

    internal void Drain(FailureGuard guard)
    {
        // Only what is queued now runs; work posted while draining waits for the next drain.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e) when (guard.Swallow(e, "Main-thread callback failed"))
            {
            }
        }
    }
}

/// <summary>Routes <c>await</c> continuations that start on the main thread back to it through the <see cref="MainThreadQueue"/>.</summary>
internal sealed class HostSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Synchronous sends to the main thread would deadlock; post instead.");

    public override SynchronizationContext CreateCopy() => this;
}
