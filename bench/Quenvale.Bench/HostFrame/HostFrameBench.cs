namespace Quenvale.Bench.HostFrame;

/// <summary>
/// The host's whole frame (<see cref="Quenvale.Host.GameHost.RunFrame"/>: lifecycle, one fixed step
/// with transform sync, the engine step and contact notifications, 2D triggers, routines, tweens,
/// end of frame) against a bare Jitter2 step of the same scene, frame by frame side by side.
/// </summary>
internal static class HostFrameBench
{
    private const int WarmUpFrames = 600;
    private const int Frames = 3000;

    public static void Run()
    {
        var layout = StressLayout.Create(seed: 7);
        using var host = new HostStressScene(layout);
        using var bare = new BareStressScene(layout);

        var r = SideBySide.Run(bare.Step, host.Frame, WarmUpFrames, Frames);
        var frames = WarmUpFrames + Frames;
        Console.WriteLine($"host-frame: {StressLayout.Balls} moving bodies, {StressLayout.Triggers} triggers ({StressLayout.Triggers / 2} walking), median of {Frames} frames after {WarmUpFrames} warm-up");
        Console.WriteLine($"  bare Jitter2 World.Step  {r.BaselineMedianMs,7:F3} ms/frame   {r.BaselineBytesPerFrame,7:F1} bytes/frame ({r.BaselineAllocatingFrames} frames allocated)");
        Console.WriteLine($"  GameHost.RunFrame        {r.CandidateMedianMs,7:F3} ms/frame   {r.CandidateBytesPerFrame,7:F1} bytes/frame ({r.CandidateAllocatingFrames} frames allocated)");
        Console.WriteLine($"  ratio host / bare        {r.Ratio,7:F2}x   (goal: at most 1.50x and no allocation)");
        Console.WriteLine($"  per frame: {host.Counter.Bounces / (double)frames:F2} wall bounces and {host.Counter.TriggerEvents / (double)frames:F2} trigger enters and exits in the host, {bare.Bounces / (double)frames:F2} bounces in the bare run");
    }
}
