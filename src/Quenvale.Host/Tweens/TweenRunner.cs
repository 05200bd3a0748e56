namespace Quenvale.Host.Tweens;

/// <summary>
/// Runs the host's tweens: values that move from where they are to a target over a duration
/// (positions, rotations, scales, punches, jumps, colours, any float/vector/colour property).
/// </summary>
/// <remarks>
/// <para>Lifecycle: a tween created during a frame reads its start value and begins advancing at
/// the host's tween update of that frame (after <c>OnFrame</c> and routines, before <c>OnLateFrame</c>),
/// at progress 0; its duration counts from the moment it was created. A tween with a delay reads its
/// start value when the delay ends. A tween on game time stands still while the time scale is 0; a
/// wall-clock tween (<see cref="Tween.SetWallClock"/>) does not. At the end the tween writes its end value
/// exactly (punches return exactly to their start) and runs its completion callbacks once.</para>
/// <para>Tweens of a transform or a component are bound to its object: once that object is destroyed
/// (or queued for destruction) the tween ends silently, with no value written, no callback and no exception.
/// Tweens of an inactive object keep running. Tweens of the same value run side by side; the one created last writes last and wins. Stop the old
/// ones first with <see cref="Kill"/>.</para>
/// <para>Tweens are pooled: steady-state updates allocate nothing; creating one may (its callbacks and,
/// until the pool has grown, its storage). Main thread only.</para>
/// </remarks>
public sealed partial class TweenRunner
{
    private readonly GameClock _clock;
    private readonly FailureGuard _guard;
    private readonly List<TweenState> _tweens = new();
    private readonly Stack<TweenState> _pool = new();

    internal TweenRunner(GameClock clock, FailureGuard guard)
    {
        _clock = clock;
        _guard = guard;
    }

    /// <summary>Number of tweens waiting or playing.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in _tweens)
            {
                if (s.Active) n++;
            }
            return n;
        }
    }

    /// <summary>True when a tween of <paramref name="target"/> is waiting or playing.</summary>
    /// <param name="target">The transform, colour target or target key the tweens were created with.</param>
    public bool IsTweening(object target)
    {
        foreach (var s in _tweens)
        {
            if (s.Active && ReferenceEquals(s.Target, target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Stops every tween of <paramref name="target"/> (the transform, colour target or target key
    /// the tweens were created with). <paramref name="complete"/> true first writes each one's end
    /// value and runs its completion callbacks; false leaves the value where it is and runs nothing.
    /// </summary>
    /// <returns>The number of tweens stopped.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var stopped = 0;
        // Completion callbacks may start tweens of the same target; those are appended and survive.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (!s.Active || !ReferenceEquals(s.Target, target)) continue;
            Stop(s, complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>Stops every tween; see <see cref="Kill"/>.</summary>
    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (_tweens[i].Active) Stop(_tweens[i], complete);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> tweens running at once: the pool is filled up to that
    /// many, so the tweens of the largest crowds a scene brings allocate no storage when they come.
    /// Changes nothing a tween does.
    /// </summary>
    public void Reserve(int count)
    {
        _tweens.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        for (var n = _tweens.Count + _pool.Count; n < count; n++) _pool.Push(new TweenState(this));
    }

    internal TweenState Rent(TweenKind kind, object target, float duration, Ease ease)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        s.Active = true;
        s.Kind = kind;
        s.Target = target;
        s.Duration = duration;
        s.Ease = ease;
        s.Delay = 0f;
        s.WallClock = false;
        s.Loops = 1;
        s.LoopMode = LoopMode.Restart;
        s.CreatedTime = _clock.Time;
        s.CreatedUnscaledTime = _clock.UnscaledTime;
        _tweens.Add(s);
        return s;
    }

    internal void Stop(TweenState s, bool complete)
    {
        if (!s.Active) return;
        if (complete && !s.OwnerGone) Advance(s, 0, toEnd: true);
        else s.Active = false;
    }

    internal void Update()
    {
        var clock = _clock;
        // Tweens created by callbacks during this pass are appended past the captured count and start next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (!s.Active) continue;
            if (s.OwnerGone)
            {
                s.Active = false;
                continue;
            }
            var sinceCreated = s.WallClock ? clock.UnscaledTime - s.CreatedUnscaledTime : clock.Time - s.CreatedTime;
            var elapsed = sinceCreated - s.Delay;
            if (elapsed + GameClock.TimeEpsilon < 0) continue;
            Advance(s, Math.Max(elapsed, 0), toEnd: false);
        }
        Compact();
    }

    private void Advance(TweenState s, double elapsed, bool toEnd)
    {
        try
        {
            if (!s.Started)
            {
                s.CaptureStart();
                s.Started = true;
            }
            if (!toEnd && !s.IsDoneAt(elapsed))
            {
                s.ApplyAt(elapsed);
                return;
            }
            s.ApplyFinal();
            // Inactive before the callbacks run, so they see the tween as finished and cannot finish it twice.
            s.Active = false;
            s.InvokeCompleted();
        }
        catch (Exception e)
        {
            // A failed tween is over, also when the failure goes on to a test.
            s.Active = false;
            if (!_guard.Swallow(e, $"Tween of {s.Target}")) throw;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var s = _tweens[r];
            if (s.Active)
            {
                _tweens[w++] = s;
                continue;
            }
            s.Recycle();
            _pool.Push(s);
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
