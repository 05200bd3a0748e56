using System.Collections;

namespace Quenvale.Host.Routines;

/// <summary>
/// A routine's body written by hand as a small state machine that its component keeps and starts
/// again and again (<see cref="Scenes.Component.StartKeptRoutine"/>), for start and end work that
/// comes back every run: starting it allocates nothing, where an iterator method makes a new
/// iterator, and the routine running it comes from the scheduler's store of ended ones.
/// </summary>
/// <remarks>
/// <see cref="MoveNext"/> does what an iterator method's body would between two yields, reading and
/// moving <see cref="Step"/> (0 when a start begins) and setting <see cref="Current"/> to what it
/// yields. One body runs in one routine at a time: <see cref="IsRunning"/> tells whether it does, and
/// an owner that may start the same work while it still runs makes a second body for it.
/// </remarks>
public abstract class RoutineBody : IEnumerator, IDisposable
{
    /// <summary>Where the body is; 0 when a start begins.</summary>
    protected int Step { get; set; }

    /// <inheritdoc />
    public object? Current { get; protected set; }

    /// <summary>True from a start until the routine running the body has ended (finished or stopped).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Runs the body up to its next yield; false once it is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Not supported: a body starts again from <see cref="Scenes.Component.StartKeptRoutine"/>.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Called by the routine when it ends: the body may be started again.</summary>
    public void Dispose()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Current = null;
        OnEnded();
    }

    /// <summary>Drops what the run held (called once the routine has ended, finished or stopped).</summary>
    protected virtual void OnEnded()
    {
    }

    internal void Begin()
    {
        if (IsRunning) throw new InvalidOperationException($"{GetType().Name} is already running in a routine; a second run needs a body of its own.");
        IsRunning = true;
        Step = 0;
        Current = null;
    }
}
