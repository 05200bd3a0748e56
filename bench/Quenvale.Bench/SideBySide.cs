using System.Diagnostics;

namespace Quenvale.Bench;

/// <summary>
/// Times a candidate and its baseline frame by frame, alternating them so both see the same machine
/// load, and reports medians and allocation per frame.
/// </summary>
internal static class SideBySide
{
    /// <summary>Median times; mean bytes per frame and the number of frames that allocated anything at all.</summary>
    public readonly record struct Result(double BaselineMedianMs, double CandidateMedianMs,
        double BaselineBytesPerFrame, double CandidateBytesPerFrame, int BaselineAllocatingFrames, int CandidateAllocatingFrames)
    {
        public double Ratio => CandidateMedianMs / BaselineMedianMs;
    }

    public static Result Run(Action baseline, Action candidate, int warmUpFrames, int frames)
    {
        for (var i = 0; i < warmUpFrames; i++)
        {
            baseline();
            candidate();
        }

        var baselineTimes = new double[frames];
        var candidateTimes = new double[frames];
        var baselineBytes = new long[frames];
        var candidateBytes = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            (baselineTimes[i], baselineBytes[i]) = Once(baseline);
            (candidateTimes[i], candidateBytes[i]) = Once(candidate);
        }
        return new Result(Median(baselineTimes), Median(candidateTimes),
            baselineBytes.Average(), candidateBytes.Average(),
            baselineBytes.Count(b => b > 0), candidateBytes.Count(b => b > 0));
    }

    private static (double Ms, long Bytes) Once(Action frame)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
