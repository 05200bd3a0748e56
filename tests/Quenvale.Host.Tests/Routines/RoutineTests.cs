/*
 * Checks the routine scheduler: waits on game time, wall-clock time, fixed steps and conditions,
 * and how routines end with their owner. The constructor creates one owner component, tests start
 * iterators, delayed calls or kept bodies on it, and stepping the headless host resumes them. Most
 * tests let the routines write to a list and compare its order or its times. The later ones also
 * check that handles to ended runs cannot stop the runs that follow them.
 */
using System.Collections;
using Quenvale.Host.Headless;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _run = new();
    private readonly Host _owner;

    public RoutineTests() => _owner = _run.Host.Scenes.ActiveScene.CreateObject("owner").AddComponent<Host>();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A component to own routines. After passes its arguments on to StartDelayedCall so that tests
    /// can start delayed calls from outside; it is unrelated to the host reached through the
    /// headless run.
    /// </summary>
    private sealed class Host : Component
    {
        public DelayedCallHandle After(WaitInstruction wait, Action<object> then, object state) => StartDelayedCall(wait, then, state);
    }

    /// <summary>Logs its name at the start and after each of its waits, as <see cref="Logged"/> does as an iterator.</summary>
    private sealed class LoggedBody(List<string> log, Func<long> frame, string name, WaitInstruction wait, int times) : RoutineBody
    {
        /// <summary>
        /// Counts ends of both sorts, by running out of steps and by Stop, which the kept-body test
        /// tells apart by the totals.
        /// </summary>
        public int Ended { get; private set; }

        public override bool MoveNext()
        {
            log.Add($"{name} {Step} @{frame()}");
            // The log entry comes before this check, so a body with 3 waits writes 4 entries, for
            // steps 0 to 3.
            if (Step == times) return false;
            Step++;
            Current = wait;
            return true;
        }

        protected override void OnEnded() => Ended++;
    }

    /// <summary>
    /// Has to log the same entries at the same points as LoggedBody, because the kept-body test
    /// compares the two lists for equality.
    /// </summary>
    private static IEnumerator Logged(List<string> log, Func<long> frame, string name, WaitInstruction wait, int times)
    {
        for (var step = 0; ; step++)
        {
            log.Add($"{name} {step} @{frame()}");
            if (step == times) yield break;
            yield return wait;
        }
    }

    private GameClock Clock => _run.Host.Clock;

    /// <summary>
    /// Notes the time after each wait, not at the start, so the list length is the number of waits
    /// finished. A null wait resumes on the next frame.
    /// </summary>
    private static IEnumerator Record(List<double> at, Func<double> now, object? wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            at.Add(now());
        }
    }

    [Fact]
    public void Game_time_wait_stands_still_at_time_scale_zero_and_wall_clock_wait_does_not()
    {
        var game = new List<double>();
        var real = new List<double>();
        // Both record unscaled time, so that the game-time wait shows how long the pause held it
        // up.
        _owner.StartRoutine(Record(game, () => Clock.UnscaledTime, Wait.Seconds(1f), 1));
        _owner.StartRoutine(Record(real, () => Clock.UnscaledTime, Wait.Realtime(1f), 1));

        _run.RunSeconds(0.5);
        Clock.TimeScale = 0f;
        _run.RunSeconds(2);
        Assert.Empty(game);
        Assert.Single(real);
        // The wait may end up to one frame of a sixtieth of a second late, never early.
        Assert.InRange(real[0], 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);

        Clock.TimeScale = 1f;
        _run.RunSeconds(0.6);
        Assert.Single(game);
        // Half a second passes before the pause, 2 s during it and the remaining half after it,
        // which makes 3.0.
        Assert.InRange(game[0], 3.0 - 1e-6, 3.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void A_reused_wait_keeps_the_rhythm()
    {
        var at = new List<double>();
        // One wait object is yielded four times, so it must start counting anew each time. The
        // resumptions are due at 0.5, 1.0, 1.5 and 2.0 s, and a late start carried from one wait
        // to the next would add up.
        _owner.StartRoutine(Record(at, () => Clock.Time, Wait.Seconds(0.5f), 4));
        _run.RunSeconds(2.1);
        Assert.Equal(4, at.Count);
        for (var i = 0; i < 4; i++) Assert.Equal(0.5 * (i + 1), at[i], 3);
    }

    [Fact]
    public void Routine_runs_at_once_up_to_its_first_yield()
    {
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("before");
            yield return null;
            steps.Add("after");
        }
        _owner.StartRoutine(Body());
        Assert.Equal(["before"], steps);
        _run.Step();
        Assert.Equal(["before", "after"], steps);
    }

    [Fact]
    public void Stopped_routine_never_resumes_and_runs_its_finally()
    {
        var log = new List<string>();
        IEnumerator Body()
        {
            try
            {
                yield return Wait.Seconds(1f);
                log.Add("resumed");
            }
            finally
            {
                log.Add("finally");
            }
        }
        var r = _owner.StartRoutine(Body());
        // The iterator is suspended inside the try, and its finally can run now only because
        // stopping disposes it.
        _owner.StopRoutine(r);
        // A second stop changes nothing: the log must hold a single "finally".
        _owner.StopRoutine(r);
        _run.RunSeconds(2);
        Assert.Equal(["finally"], log);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop-all")]
    public void Routines_end_with_their_object(string how)
    {
        var at = new List<double>();
        // A thousand one-frame waits are far more than the steps taken, so the routine cannot end
        // on its own.
        var r = _owner.StartRoutine(Record(at, () => Clock.Time, null, 1000));
        _run.Step(2);
        switch (how)
        {
            case "deactivate": _owner.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(_owner.SceneObject); break;
            default: _owner.StopAllRoutines(); break;
        }
        _run.Step();
        // Counted after a further step, so that a destruction has had a frame to go through.
        var count = at.Count;
        // Activating the object again must not revive the routine that ended with its
        // deactivation.
        if (how == "deactivate") _owner.SceneObject.SetActive(true);
        _run.Step(5);
        Assert.Equal(count, at.Count);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines()
    {
        var at = new List<double>();
        _owner.StartRoutine(Record(at, () => Clock.Time, null, 1000));
        // Only the component is disabled and its object stays active, so unlike in the test
        // before, the routine goes on for one entry a frame.
        _owner.Enabled = false;
        _run.Step(3);
        Assert.Equal(3, at.Count);
    }

    [Fact]
    public void Waiting_for_another_routine_and_nested_routines()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.5f);
            order.Add("inner");
        }
        IEnumerator Outer(Routine other)
        {
            // Yielding a running routine waits for it to end, while yielding an iterator, as
            // below, runs it inside this one.
            yield return other;
            order.Add("after-other");
            yield return Inner();
            order.Add("after-nested");
        }
        var first = _owner.StartRoutine(Inner());
        _owner.StartRoutine(Outer(first));
        // The first inner routine ends at about 0.5 s and the nested one half a second later, both
        // within the 1.5 s.
        _run.RunSeconds(1.5);
        Assert.Equal(["inner", "after-other", "inner", "after-nested"], order);
    }

    [Fact]
    public void Fixed_step_wait_and_condition_wait()
    {
        var order = new List<string>();
        var flag = false;
        IEnumerator Body()
        {
            yield return Wait.FixedStep;
            order.Add("fixed");
            yield return Wait.Until(() => flag);
            order.Add("until");
        }
        _owner.StartRoutine(Body());
        _run.Step(3);
        // The condition is false all this while, so the routine has passed the fixed step and is
        // held at the second wait.
        Assert.Equal(["fixed"], order);
        flag = true;
        _run.Step();
        Assert.Equal(["fixed", "until"], order);
    }

    [Fact]
    public async Task Async_delay_resumes_on_the_main_thread_after_wall_clock_time()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        double? resumedAt = null;

        async Task Waiter()
        {
            await _run.Host.Delay(0.5);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAt = Clock.UnscaledTime;
        }

        Task? pending = null;
        // Posting starts the waiter from the host's main-thread queue, so pending stays null until
        // the host has run it.
        _run.Host.MainThread.Post(() => pending = Waiter());
        // Game time stands still, so the delay can end only by counting wall-clock time.
        Clock.TimeScale = 0f;
        var resumed = _run.RunUntil(() => resumedAt is not null, 2);
        Assert.True(resumed);
        Assert.Equal(mainThread, resumedOn);
        // Allows two frames instead of one, since the posted start comes before the delay itself.
        Assert.InRange(resumedAt!.Value, 0.5 - 1e-6, 0.5 + 2.0 / 60 + 1e-6);
        // Rethrows anything that failed inside the waiter, which would otherwise go unseen.
        await pending!;
    }

    [Fact]
    public void Delayed_calls_run_once_after_their_wait_in_start_order_with_routines_and_end_with_their_owner()
    {
        var log = new List<string>();
        IEnumerator Named(string name)
        {
            yield return Wait.Seconds(0.5f);
            log.Add(name);
        }
        var half = Wait.Seconds(0.5f);
        var other = _run.Host.Scenes.ActiveScene.CreateObject("other").AddComponent<Host>();
        // The static lambda captures nothing and gets the list as its state argument.
        _owner.After(half, static s => ((List<string>)s).Add("first call"), log);
        _owner.StartRoutine(Named("routine"));
        other.After(half, static s => ((List<string>)s).Add("destroyed owner's call"), log);
        _owner.After(Wait.Realtime(0.5f), static s => ((List<string>)s).Add("wall-clock call"), log);
        // Destroyed before its wait is over, so the call on this owner must never reach the log.
        SceneObject.Destroy(other.SceneObject);
        _run.RunSeconds(2);
        // All three fall due after the same half second, so the order in the log is the order in
        // which they were started.
        Assert.Equal(["first call", "routine", "wall-clock call"], log);

        // Ended calls are started again from the scheduler's stores: many rounds, some stopped, some starting the next.
        var count = new int[1];
        for (var round = 0; round < 20; round++)
        {
            _owner.After(half, static s => ((int[])s)[0]++, count);
            // Stops the call just made in rounds 0, 5, 10 and 15, so 16 of the 20 rounds count up.
            // Each round runs 0.6 s, long enough for a wait of 0.5 s to end.
            if (round % 5 == 0) _owner.StopAllRoutines();
            _run.RunSeconds(0.6);
        }
        Assert.Equal(16, count[0]);
        Assert.Equal(0, _run.Host.Routines.RunningCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_delayed_calls_handle_stops_it_while_it_waits_and_never_a_later_call_made_in_the_same_routine(int reserved)
    {
        // Routines made ahead serve the calls exactly as ended ones do.
        _run.Host.Routines.Reserve(reserved);
        var log = new List<string>();
        var half = Wait.Seconds(0.5f);
        var stopped = _owner.After(half, static s => ((List<string>)s).Add("stopped"), log);
        Assert.True(stopped.IsPending);
        stopped.Stop();
        // The handle reports the stop at once, with no step in between.
        Assert.False(stopped.IsPending);
        _run.RunSeconds(1);

        var done = _owner.After(half, static s => ((List<string>)s).Add("first"), log);
        _run.RunSeconds(1);
        Assert.False(done.IsPending);
        // The ended calls' routines serve the next calls: the old handles name lives that are over.
        var next = _owner.After(half, static s => ((List<string>)s).Add("second"), log);
        var last = _owner.After(half, static s => ((List<string>)s).Add("third"), log);
        // Both old handles and an empty one are stopped while the new calls wait. If a handle were
        // matched by its routine alone, one of these would end "second" or "third".
        stopped.Stop();
        done.Stop();
        default(DelayedCallHandle).Stop();
        Assert.True(next.IsPending && last.IsPending);
        _run.RunSeconds(1);

        Assert.Equal(["first", "second", "third"], log);
    }

    [Fact]
    public void A_kept_body_runs_in_the_order_and_rhythm_of_the_same_iterator_and_starts_again_once_ended()
    {
        var kept = new List<string>();
        var iterated = new List<string>();
        var half = Wait.Seconds(0.5f);
        var quarter = Wait.Seconds(0.25f);
        // The frame number goes into each entry, so equal lists mean equal timing to the frame,
        // not just equal order.
        Func<long> frame = () => Clock.FrameCount;
        var slow = new LoggedBody(kept, frame, "slow", half, 3);
        var fast = new LoggedBody(kept, frame, "fast", quarter, 4);
        var running = _owner.StartKeptRoutine(slow);
        // A plain iterator starts between the two kept bodies, so the log also shows that both
        // sorts share one order. The three iterators below repeat the same start order.
        _owner.StartRoutine(Logged(kept, frame, "plain", half, 2));
        _owner.StartKeptRoutine(fast);
        _owner.StartRoutine(Logged(iterated, frame, "slow", half, 3));
        _owner.StartRoutine(Logged(iterated, frame, "plain", half, 2));
        _owner.StartRoutine(Logged(iterated, frame, "fast", quarter, 4));
        Assert.True(running.IsRunning && slow.IsRunning);
        // One body holds the state of one run, so starting it again while it runs is refused.
        Assert.Throws<InvalidOperationException>(() => _owner.StartKeptRoutine(slow));

        _run.RunSeconds(2);
        // Waits of 3, 2 and 4 give 4, 3 and 5 entries, 12 in all.
        Assert.Equal(12, kept.Count);
        Assert.Equal(iterated, kept);
        Assert.False(running.IsRunning || slow.IsRunning || fast.IsRunning);
        Assert.Equal((1, 1), (slow.Ended, fast.Ended));

        // Started again: the ended run's routine serves it, and the old handle stops nothing.
        kept.Clear();
        var again = _owner.StartKeptRoutine(slow);
        // This handle names the first run, which is over, so it must leave the second run of the
        // same body alone.
        running.Stop();
        default(RoutineHandle).Stop();
        Assert.True(again.IsRunning);
        _run.RunSeconds(0.6);
        // Step has gone back to 0 for the new run, and 0.6 s covers only its first wait. The frame
        // numbers are cut off because only the steps matter here.
        Assert.Equal(["slow 0", "slow 1"], kept.Select(l => l[..l.IndexOf('@')].TrimEnd()));

        again.Stop();
        Assert.False(again.IsRunning || slow.IsRunning);
        // One end by running out and one by Stop.
        Assert.Equal(2, slow.Ended);
        _run.RunSeconds(2);
        Assert.Equal(2, kept.Count);

        // A start on an inactive object ends at once and leaves the body free.
        _owner.SceneObject.SetActive(false);
        var hidden = new LoggedBody(kept, frame, "hidden", half, 1);
        Assert.False(_owner.StartKeptRoutine(hidden).IsRunning || hidden.IsRunning);
        _owner.SceneObject.SetActive(true);
        Assert.True(_owner.StartKeptRoutine(hidden).IsRunning);
        Assert.Equal(1, _run.Host.Routines.RunningCount);
        // Two entries from the restarted body and "hidden 0" from the start just made: the start
        // on the inactive object never ran the body.
        Assert.Equal(3, kept.Count);
    }
}
