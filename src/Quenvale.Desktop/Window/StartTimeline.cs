using System.Diagnostics;

namespace Quenvale.Desktop.Window;

/// <summary>
/// The start's milestones (runtime up, window open, session ready, first frame on screen) with the
/// milliseconds since the process started, written to standard error when the environment sets
/// <see cref="Variable"/> to 1: what to read when the cold start grows. Silent otherwise.
/// </summary>
internal static class StartTimeline
{
    /// <summary>The environment variable that switches the timeline on.</summary>
    public const string Variable = "QUENVALE_START_TIMELINE";

    /// <summary>The milestone of the first frame shown (the cold-start benchmark waits for it).</summary>
    public const string FirstFrame = "first frame on screen";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly DateTime Started = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    /// <summary>Writes one milestone (with the thread that reached it) when the timeline is on.</summary>
    public static void Mark(string milestone)
    {
        if (!On) return;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"quenvale: start {(DateTime.UtcNow - Started).TotalMilliseconds,5:0} ms  {milestone} (thread {Environment.CurrentManagedThreadId})"));
    }
}
