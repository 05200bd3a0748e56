using System.Collections;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Routines;

/// <summary>
/// A running timed routine, started with <see cref="Component.StartRoutine"/>. It belongs to the
/// component that started it and ends when the iterator finishes, when it is stopped, when the
/// component is destroyed, or when the component's object is deactivated.
/// </summary>
public sealed class Routine
{
    private readonly RoutineScheduler _scheduler;
    private readonly List<IEnumerator> _stack = new(2);

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body, bool reusable)
    {
        _scheduler = scheduler;
        Owner = owner;
        Reusable = reusable;
        _stack.Add(body);
    }

    // An ended reusable routine that never ran, made ahead for the scheduler's store.
    private Routine(RoutineScheduler scheduler)
    {
        _scheduler = scheduler;
        Owner = null!;
        Reusable = true;
        IsRunning = false;
    }

    internal static Routine MadeAhead(RoutineScheduler scheduler) => new(scheduler);

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; private set; }

    /// <summary>True until the routine has finished or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Started without handing out a handle, so once it has ended and left the scheduler's list
    /// nothing refers to it and the scheduler may start another routine in it.
    /// </summary>
    internal bool Reusable { get; }

    /// <summary>Counts the routine's lives: a handle to a delayed call stops only the life it was given for.</summary>
    internal int Life;

    internal WaitKind Kind;
    internal double Due;
    internal long ResumeFrame;
    internal Routine? Awaited;
    internal Func<bool>? Condition;

    /// <summary>Stops the routine; its iterator's <c>finally</c> blocks run. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
    }

    /// <summary>Makes an ended reusable routine a fresh one running <paramref name="body"/> for <paramref name="owner"/>.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Life++;
        Owner = owner;
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        Due = 0;
        ResumeFrame = 0;
        Awaited = null;
        Condition = null;
        _stack.Add(body);
    }

    /// <summary>Drops the references an ended routine holds while it waits to be reused.</summary>
    internal void Release()
    {
        Awaited = null;
        Condition = null;
    }

    internal IEnumerator Top => _stack[^1];

    internal int Depth => _stack.Count;

    internal void Push(IEnumerator nested) => _stack.Add(nested);

    internal void Pop() => _stack.RemoveAt(_stack.Count - 1);

    internal void Finish()
    {
        IsRunning = false;
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            (_stack[i] as IDisposable)?.Dispose();
        }
        _stack.Clear();
        Owner.Routines?.Remove(this);
        _scheduler.MarkFinished();
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    Realtime,
    FixedStep,
    Routine,
    Condition,
}
