using System.Collections;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Routines;

/// <summary>
/// Resumes timed routines and completes the host's asynchronous delays. Routines resume in the
/// order they were started; a routine started while others are being resumed first resumes in the
/// next frame (or at its first wait's due time).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock _clock;
    private readonly DebugLog _log;
    private readonly FailureGuard _guard;
    private readonly List<Routine> _running = new();
    private readonly List<Delay> _delays = new();
    private readonly Stack<Routine> _reusable = new();
    private readonly Stack<DelayedCall> _delayedCalls = new();
    private int _finishedSinceCompact;

    internal RoutineScheduler(GameClock clock, DebugLog log, FailureGuard guard)
    {
        _clock = clock;
        _log = log;
        _guard = guard;
    }

    /// <summary>Number of routines running now.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _running)
            {
                if (r.IsRunning) n++;
            }
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body) => Start(owner, body, reusable: false);

    /// <summary>
    /// Makes room for <paramref name="count"/> delayed calls and kept routines running at once: their
    /// stores are filled up to that many, so the largest crowds a scene brings allocate no routine
    /// when they come. Changes nothing a routine does.
    /// </summary>
    public void Reserve(int count)
    {
        _running.EnsureCapacity(count);
        _reusable.EnsureCapacity(count);
        _delayedCalls.EnsureCapacity(count);
        for (var n = _running.Count + _reusable.Count; n < count; n++) _reusable.Push(Routine.MadeAhead(this));
        for (var n = _delayedCalls.Count; n < count; n++) _delayedCalls.Push(new DelayedCall(_delayedCalls));
    }

    /// <summary>
    /// Runs <paramref name="then"/> with <paramref name="state"/> once <paramref name="wait"/> is over,
    /// as a routine of <paramref name="owner"/> would that yields the wait and then calls it: it
    /// resumes in the same order and ends with the component or its object alike. The routine and its
    /// iterator come from stores of ended ones, so the call allocates nothing; the handle names the
    /// routine's life, so it stops nothing once the routine serves another call.
    /// </summary>
    internal DelayedCallHandle StartDelayedCall(Component owner, WaitInstruction wait, Action<object> then, object state)
    {
        var call = _delayedCalls.TryPop(out var reused) ? reused : new DelayedCall(_delayedCalls);
        call.Set(wait, then, state);
        var routine = Start(owner, call, reusable: true);
        return new DelayedCallHandle(routine, routine.Life);
    }

    /// <summary>
    /// Runs a body its owner keeps, exactly as <see cref="Start(Component, IEnumerator)"/> would run an
    /// iterator (same place in the order, at once up to its first yield), in a routine from the store
    /// of ended ones; the handle names this run only.
    /// </summary>
    internal RoutineHandle StartKept(Component owner, RoutineBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Begin();
        var routine = Start(owner, body, reusable: true);
        return new RoutineHandle(routine, routine.Life);
    }

    private Routine Start(Component owner, IEnumerator body, bool reusable)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (reusable && _reusable.TryPop(out var ended))
        {
            routine = ended;
            routine.Reuse(owner, body);
        }
        else
        {
            routine = new Routine(this, owner, body, reusable);
        }
        if (!owner.SceneObject.IsLive || owner.IsDestroyed)
        {
            _log.Warning($"{owner}: a routine cannot start on an inactive or destroyed object.");
            routine.Finish();
            return routine;
        }
        (owner.Routines ??= new List<Routine>()).Add(routine);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) list[i].Stop();
        }
    }

    internal void MarkFinished() => _finishedSinceCompact++;

    /// <summary>Resumes routines waiting for the fixed step that just ran.</summary>
    internal void ResumeFixedStep()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == WaitKind.FixedStep && r.ResumeFrame <= _clock.FrameCount) Advance(r);
        }
    }

    /// <summary>Resumes routines whose waits are due in this frame and completes due delays.</summary>
    internal void ResumeFrame()
    {
        var clock = _clock;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.ResumeFrame > clock.FrameCount) continue;
            var due = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameTime => clock.Time + GameClock.TimeEpsilon >= r.Due,
                WaitKind.Realtime => clock.UnscaledTime + GameClock.TimeEpsilon >= r.Due,
                WaitKind.Routine => r.Awaited is not { IsRunning: true },
                WaitKind.Condition => SafeCondition(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        CompleteDueDelays();
        Compact();
    }

    /// <summary>A task that completes after <paramref name="seconds"/> of game or wall-clock time; its awaiting code resumes on the main thread.</summary>
    internal Task DelayAsync(double seconds, bool realtime, CancellationToken cancellation)
    {
        var clock = _clock;
        var delay = new Delay(
            (realtime ? clock.UnscaledTime : clock.Time) + seconds,
            realtime,
            new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            cancellation);
        if (cancellation.IsCancellationRequested) delay.Completion.TrySetCanceled(cancellation);
        else _delays.Add(delay);
        return delay.Completion.Task;
    }

    private void CompleteDueDelays()
    {
        var clock = _clock;
        for (var i = _delays.Count - 1; i >= 0; i--)
        {
            var d = _delays[i];
            if (d.Cancellation.IsCancellationRequested)
            {
                _delays.RemoveAt(i);
                d.Completion.TrySetCanceled(d.Cancellation);
                continue;
            }
            var now = d.Realtime ? clock.UnscaledTime : clock.Time;
            if (now + GameClock.TimeEpsilon < d.Due) continue;
            _delays.RemoveAt(i);
            d.Completion.TrySetResult();
        }
    }

    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e) when (_guard.Swallow(e, $"{r.Owner}: a routine's wait condition"))
        {
            r.Stop();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        var clock = _clock;
        while (r.IsRunning)
        {
            bool moved;
            try
            {
                moved = r.Top.MoveNext();
            }
            catch (Exception e) when (_guard.Swallow(e, $"{r.Owner}: routine failed"))
            {
                r.Stop();
                return;
            }
            if (!r.IsRunning) return; // the routine stopped itself or its owner
            if (!moved)
            {
                if (r.Depth == 1)
                {
                    r.Finish();
                    return;
                }
                r.Pop();
                continue; // the outer iterator resumes at once
            }

            r.ResumeFrame = clock.FrameCount + 1;
            switch (r.Top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Kind = WaitKind.GameTime;
                    r.Due = clock.Time + w.Duration;
                    return;
                case WaitRealtime w:
                    r.Kind = WaitKind.Realtime;
                    r.Due = clock.UnscaledTime + w.Duration;
                    return;
                case WaitFixedStep:
                    r.Kind = WaitKind.FixedStep;
                    // A wait begun inside a fixed step resumes after the following one.
                    r.ResumeFrame = clock.InFixedStep ? clock.FrameCount + 1 : clock.FrameCount;
                    return;
                case WaitUntil w:
                    r.Kind = WaitKind.Condition;
                    r.Condition = w.Condition;
                    return;
                case Routine other:
                    r.Kind = WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        if (_finishedSinceCompact == 0) return;
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning)
            {
                _running[kept++] = r;
                continue;
            }
            if (r.Reusable)
            {
                r.Release();
                _reusable.Push(r);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _finishedSinceCompact = 0;
    }

    private readonly record struct Delay(double Due, bool Realtime, TaskCompletionSource Completion, CancellationToken Cancellation);
}
