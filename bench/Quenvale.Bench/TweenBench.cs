/*
 * Measures what the tween runner costs in time and in allocated bytes, on headless hosts that are
 * stepped by hand. The timing part runs twice on separate hosts, once with looping tweens and once
 * with a plain loop over as many transforms, and prints the ratio of the two. The allocation part
 * builds its own scene of tweens, trails and particles and averages the bytes of its frames after
 * a warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Bench;

/// <summary>
/// Tween updates against a hand-written loop that writes the same eased scales (the baseline), and
/// the steady-state allocation of frames full of tweens, trails and particles, with short tweens
/// started every frame (which must be zero).
/// </summary>
internal static class TweenBench
{
    private const int Objects = 2000;
    private const int Frames = 600;

    public static void Run()
    {
        var baseline = Measure(useTweens: false);
        var tweens = Measure(useTweens: true);
        Console.WriteLine($"tweens: {Objects} scale tweens per frame: runner {tweens * 1e6:F1} µs/frame, baseline loop {baseline * 1e6:F1} µs/frame, ratio {tweens / baseline:F2}");

        var allocated = SteadyStateAllocation();
        Console.WriteLine($"tweens: steady-state allocation with tweens, trails and particles: {allocated:F1} bytes/frame (baseline 0, must stay 0)");
    }

    /// <summary>
    /// Returns the mean seconds per frame for one of the two variants; Run multiplies by 1e6 to
    /// print microseconds. Both variants create the same number of objects and step the host alike,
    /// so they differ only in what Frame does.
    /// </summary>
    private static double Measure(bool useTweens)
    {
        using var run = new HeadlessHost();
        var transforms = new Transform[Objects];
        for (var i = 0; i < Objects; i++)
        {
            transforms[i] = run.Host.Scenes.ActiveScene.CreateObject("o").Transform;
            // Endless loops keep all 2,000 tweens alive through the warm-up and the measured
            // frames; a tween that ended after its one second would leave later frames with less
            // work.
            if (useTweens) run.Host.Tweens.Scale(transforms[i], 2f, 1f).SetLoops(-1, LoopMode.Yoyo);
        }
        var start = run.Host.Clock.Time;
        void Frame()
        {
            if (useTweens)
            {
                run.Host.Tweens.Update();
                return;
            }
            // The remainder turns elapsed seconds into a position from 0 up to but not including
            // 1: 1.25 s gives 0.25, which quadratic ease-out maps to 0.4375, so each scale becomes
            // 1.4375.
            var t = (float)((run.Host.Clock.Time - start) % 1.0);
            var e = Easing.Evaluate(Ease.OutQuad, t);
            for (var i = 0; i < transforms.Length; i++) transforms[i].LocalScale = Vector3.Lerp(Vector3.One, new Vector3(2f), e);
        }

        // Sixty untimed frames come first, so first-call costs stay out of the mean.
        for (var i = 0; i < 60; i++)
        {
            run.Step();
            Frame();
        }
        var clock = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            run.Step();
            // The stopwatch adds up over the frames and runs only around Frame, which keeps the
            // cost of the host's own step out of the figure.
            clock.Start();
            Frame();
            clock.Stop();
        }
        return clock.Elapsed.TotalSeconds / Frames;
    }

    private static double SteadyStateAllocation()
    {
        using var run = new HeadlessHost();
        var scene = run.Host.Scenes.ActiveScene;
        for (var i = 0; i < 200; i++)
        {
            var obj = scene.CreateObject("missile");
            obj.AddComponent<MeshRenderer>();
            obj.AddComponent<TrailRenderer>();
            run.Host.Tweens.Move(obj.Transform, new Vector3(i, 0, 50), 2f).SetLoops(-1, LoopMode.Yoyo);
            run.Host.Tweens.PunchScale(obj.Transform, new Vector3(0.2f), 0.3f).SetLoops(-1);
        }
        for (var i = 0; i < 20; i++)
        {
            scene.CreateObject("effect").AddComponent<ParticleSystem>(p =>
            {
                p.Looping = true;
                p.EmissionRate = 50f;
                p.PlayOnEnable = true;
            });
        }
        // Short tweens started every frame with a completion taking a state, as a missile's shrink is.
        var shrinking = new Transform[10];
        for (var i = 0; i < shrinking.Length; i++) shrinking[i] = scene.CreateObject("shrinking").Transform;
        void Frame()
        {
            foreach (var t in shrinking)
            {
                // Kills the tween begun in the frame before, so that tweens on the same transform
                // don't pile up. The completion callback is static and gets its transform as the
                // state argument, so no closure is allocated per tween.
                run.Host.Tweens.Kill(t);
                run.Host.Tweens.Scale(t, Vector3.Zero, 0.05f).OnComplete(static o => ((Transform)o).LocalScale = Vector3.One, t);
            }
            run.Step();
        }
        for (var i = 0; i < 120; i++) Frame();
        // The counter covers this thread only and is read after 120 warm-up frames. Dividing by
        // 600 spreads a single allocation thin: 60 bytes in one frame show as 0.1.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) Frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }
}
