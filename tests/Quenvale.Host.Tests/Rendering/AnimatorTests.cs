/*
 * Drives one window-like state machine through a headless host at 0.1 s a frame and checks how
 * triggers, bools, state ends and direct plays move it. The constructor builds the controller,
 * hooks up a log sink and attaches the animator; xUnit makes a new instance for each test, so no
 * state carries over. A test sets parameters, steps the host so that transitions are evaluated,
 * then reads the current state, the list of entered states or the logged warnings.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Host.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _run = new(frameTime: 0.1);
    private readonly Animator _animator;
    private readonly List<string> _entered = new();
    private readonly MemoryLogSink _log = new();

    public AnimatorTests()
    {
        var window = new AnimatorController("window")
            .AddState("Hidden")
            .AddState("Open", duration: 0.5f)
            .AddState("Shown", duration: 1f, loop: true)
            .AddState("Close", duration: 0.3f)
            .AddTrigger("Open")
            .AddTrigger("Close")
            .AddBool("isPlay")
            .AddState("Wiggle")
            .AddTransition("Hidden", "Open", when: "Open")
            .AddTransition("Open", "Shown", atEnd: true)
            .AddTransition(AnimatorController.AnyState, "Close", when: "Close")
            .AddTransition("Close", "Hidden", atEnd: true)
            .AddTransition("Shown", "Wiggle", when: "isPlay", value: true)
            .AddTransition("Wiggle", "Shown", when: "isPlay", value: false);
        _run.Host.Log.AddSink(_log);
        // The handler is attached inside the configure callback, before AddComponent returns, so
        // the entry into the default state is recorded too: the first test expects "Hidden" at the
        // head of the list.
        _animator = _run.Host.Scenes.ActiveScene.CreateObject("window").AddComponent<Animator>(a =>
        {
            a.Controller = window;
            a.StateEntered += x => _entered.Add(x.CurrentState!);
        });
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Starts_in_the_default_state_and_follows_triggers_exit_times_and_bools()
    {
        Assert.Equal("Hidden", _animator.CurrentState);
        _run.Step(2);
        Assert.Equal("Hidden", _animator.CurrentState);

        _animator.SetTrigger("Open");
        _run.Step();
        Assert.Equal("Open", _animator.CurrentState);
        // Taking the transition uses the trigger up, and GetBool reads triggers as well as bools.
        Assert.False(_animator.GetBool("Open"));

        // "Open" lasts 0.5 s, or five frames: after four it is still current, and the fifth takes
        // the atEnd transition.
        _run.Step(4);
        Assert.Equal("Open", _animator.CurrentState);
        _run.Step();
        Assert.Equal("Shown", _animator.CurrentState);

        _animator.SetBool("isPlay", true);
        _run.Step();
        Assert.True(_animator.IsInState("Wiggle"));
        _animator.SetBool("isPlay", false);
        _run.Step();
        Assert.True(_animator.IsInState("Shown"));

        _animator.SetTrigger(Animator.StringToHash("Close"));
        _run.Step();
        Assert.Equal("Close", _animator.CurrentState);
        // "Close" lasts 0.3 s, so three frames bring it back to "Hidden".
        _run.Step(3);
        Assert.Equal("Hidden", _animator.CurrentState);

        Assert.Equal(["Hidden", "Open", "Shown", "Wiggle", "Shown", "Close", "Hidden"], _entered);
    }

    [Fact]
    public void Reset_trigger_cancels_it_and_an_unused_trigger_waits_for_its_state()
    {
        _animator.SetTrigger("Open");
        _animator.ResetTrigger("Open");
        _run.Step(2);
        Assert.Equal("Hidden", _animator.CurrentState);

        _animator.Play("Shown");
        // "Shown" has no transition on this trigger, so it stays set until a state that uses it is
        // current.
        _animator.SetTrigger("Open");
        _run.Step(3);
        Assert.Equal("Shown", _animator.CurrentState);
        Assert.True(_animator.GetBool("Open"));

        // Play leaves the waiting trigger set, so the next step goes straight on from "Hidden" to
        // "Open".
        _animator.Play("Hidden");
        _run.Step();
        Assert.Equal("Open", _animator.CurrentState);
    }

    [Fact]
    public void Play_enters_at_once_and_unknown_names_only_warn()
    {
        _animator.Play("Close");
        Assert.Equal("Close", _animator.CurrentState);
        Assert.Equal(0f, _animator.StateTime);

        _animator.Play("Missing");
        _animator.SetTrigger("Missing");
        // "Open" is declared as a trigger, so setting it as a bool is the third warning, after the
        // missing state and the missing trigger.
        _animator.SetBool("Open", true);

        Assert.Equal("Close", _animator.CurrentState);
        Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("isPlay")]
    public void Name_hashes_are_stable_across_runs(string name)
    {
        // FNV-1a of the UTF-16 code units: the same in every process, unlike string.GetHashCode.
        var expected = unchecked((int)name.Aggregate(2166136261u, (h, c) => (h ^ c) * 16777619u));
        Assert.Equal(expected, Animator.StringToHash(name));
        // Names that differ only in case hash differently.
        Assert.NotEqual(Animator.StringToHash("Attack"), Animator.StringToHash("attack"));
    }
}
