namespace Quenvale.Bench.Arches;

/// <summary>
/// Three triple arches multiplying a full seven-missile volley every 0.1 s (the rainbow interval),
/// in the real game scene: once the missile count has reached its plateau (creation balanced by
/// missiles ending their lifetime), the host's whole frame (the volley, arch multiplications, missile
/// routines, squash tweens and trails, physics with its contacts and triggers) is timed frame by
/// frame beside a bare Jitter2 step of the same bodies taken at that moment.
/// </summary>
internal static class ArchesBench
{
    private const int RampUpFrames = 480;
    private const int WarmUpFrames = 120;
    private const int Frames = 1200;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static void Run()
    {
        Measure(closed: false);
        Measure(closed: true);
    }

    private static void Measure(bool closed)
    {
        using var game = new ArchesGameScene(closed);
        for (var i = 0; i < RampUpFrames; i++) game.Frame();
        var peak = game.MissileCount;
        var snapshot = game.Snapshot();
        using var swept = new ArchesBareScene(snapshot, closed, sweep: true);
        using var plain = new ArchesBareScene(snapshot, closed, sweep: false);

        var r = SideBySide.Run(swept.Step, game.Frame, WarmUpFrames, Frames);
        var p = SideBySide.Run(plain.Step, game.Frame, WarmUpFrames, Frames);
        var field = closed ? "a closed field (every missile lives its 5.5 s)" : "a level's field (side walls, far absorber)";
        Console.WriteLine($"arches in {field}: 3 triple arches, a 7-missile volley every 0.1 s, medians of {Frames} frames at the plateau");
        Console.WriteLine($"  missiles at the peak            {peak,7} (during the timed frames {game.MinMissiles} to {game.MaxMissiles}; {snapshot.Missiles.Count} bodies in the bare steps)");
        Console.WriteLine($"  bare Jitter2 step + ball sweeps {r.BaselineMedianMs,7:F3} ms/frame   {r.BaselineBytesPerFrame,9:F1} bytes/frame   {swept.Bounces / (double)(WarmUpFrames + Frames),5:F1} bounces/frame");
        Console.WriteLine($"  bare Jitter2 step alone         {p.BaselineMedianMs,7:F3} ms/frame   {p.BaselineBytesPerFrame,9:F1} bytes/frame   (fast balls fly through the walls: {plain.Recycled} sent back in)");
        Console.WriteLine($"  GameHost.RunFrame               {r.CandidateMedianMs,7:F3} ms/frame   {r.CandidateBytesPerFrame,9:F1} bytes/frame   ({r.CandidateMedianMs / FrameBudgetMs:P1} of a 60 fps frame)");
        // The game frames of the second pass come after the first pass's: what they allocate is what a frame costs once every store has reached its high.
        Console.WriteLine($"  allocating host frames          {r.CandidateAllocatingFrames,7} of {Frames}; over the {Frames} frames after them {p.CandidateBytesPerFrame:F1} bytes/frame ({p.CandidateAllocatingFrames} frames)");
        Console.WriteLine($"  ratio host / bare with sweeps   {r.Ratio,7:F2}x   (goal: at most 1.50x); against the step alone {p.Ratio:F2}x");
    }
}
