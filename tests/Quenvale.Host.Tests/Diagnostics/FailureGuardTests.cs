/*
 * Checks what the host does when component code throws: with RethrowComponentExceptions off the
 * error is logged and frames go on, and with the default options it reaches the caller of Step.
 * Build places a Breaker, which throws from the place its Failure string names, and a Witness,
 * which counts the frames it receives. Both tests run the same list of failures for three steps.
 */
using System.Collections;
using Quenvale.Host.Headless;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Diagnostics;

public sealed class FailureGuardTests
{
    /// <summary>
    /// These strings must match a case in Breaker.OnStarted, or the "frame" check in OnFrame; an
    /// unmatched one throws nothing, and both tests would fail on it.
    /// </summary>
    public static TheoryData<string> Failures => ["frame", "routine", "wait condition", "posted work", "tween callback"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void In_the_game_a_failure_is_logged_and_the_frame_goes_on(string failure)
    {
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = false, Log = log });
        var (broken, witness) = Build(run, failure);

        run.Step(3);

        var errors = lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, e => e.Contains(nameof(BrokenOnPurpose)) && e.Contains("broken on purpose"));
        // A full count of three shows that the failure did not cost the other component a frame.
        Assert.Equal(3, witness.Frames);
        Assert.False(broken.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void In_tests_a_failure_goes_through_to_the_caller(string failure)
    {
        using var run = new HeadlessHost();
        Build(run, failure);

        // Some failures come only after a wait or a tween, so the throw may surface in any of the
        // three steps.
        Assert.Throws<BrokenOnPurpose>(() => run.Step(3));
    }

    private static (Breaker Broken, Witness Witness) Build(HeadlessHost run, string failure)
    {
        var scene = run.Host.Scenes.ActiveScene;
        // Failure is set in the initialiser so that OnStarted already sees it.
        var broken = scene.CreateObject("broken").AddComponent<Breaker>(b => b.Failure = failure);
        var witness = scene.CreateObject("witness").AddComponent<Witness>();
        return (broken, witness);
    }

    private sealed class BrokenOnPurpose() : Exception("broken on purpose");

    private sealed class Breaker : Component
    {
        public string Failure = "";

        protected override void OnStarted()
        {
            switch (Failure)
            {
                case "routine":
                    StartRoutine(Throwing());
                    break;
                case "wait condition":
                    StartRoutine(WaitingOnAThrow());
                    break;
                case "posted work":
                    Host.MainThread.Post(() => throw new BrokenOnPurpose());
                    break;
                case "tween callback":
                    // At 0.01 s the tween is short enough to complete, and so to throw, within the
                    // three steps.
                    Host.Tweens.Scale(Transform, System.Numerics.Vector3.One * 2, 0.01f).OnComplete(() => throw new BrokenOnPurpose());
                    break;
            }
        }

        protected override void OnFrame()
        {
            if (Failure == "frame") throw new BrokenOnPurpose();
        }

        private static IEnumerator Throwing()
        {
            // The yield moves the throw to a later resume of the routine, past its first stretch.
            yield return null;
            throw new BrokenOnPurpose();
        }

        private static IEnumerator WaitingOnAThrow()
        {
            yield return Wait.Until(() => throw new BrokenOnPurpose());
        }
    }

    private sealed class Witness : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }
}
