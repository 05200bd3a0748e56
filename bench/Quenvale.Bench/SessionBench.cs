using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Bench;

/// <summary>
/// A manager's <c>Instance</c> and a session value read through the current host's session (what the
/// game's hot paths do: the spawner's enemies ask for the player, the firing loop for the pause flag)
/// against the same reads of plain static fields (the process-wide statics the session replaced),
/// interleaved frame by frame; and the allocation of those reads, which must be zero.
/// </summary>
internal static class SessionBench
{
    private const int ReadsPerFrame = 100_000;
    private const int Frames = 400;

    public static void Run()
    {
        using var run = new HeadlessHost();
        var manager = run.Host.Scenes.ActiveScene.CreateObject("manager").AddComponent<Manager>();
        Plain.Instance = manager;
        // Set, so neither read can be folded into a constant.
        Plain.Paused = Environment.ProcessorCount < 0;
        HostSession.Current.Get<Flag>().Paused = Plain.Paused;
        var sink = 0;
        void Baseline()
        {
            for (var i = 0; i < ReadsPerFrame; i++)
            {
                if (ReferenceEquals(Plain.Instance, manager)) sink++;
                if (Plain.Paused) sink--;
            }
        }
        void Session()
        {
            for (var i = 0; i < ReadsPerFrame; i++)
            {
                if (ReferenceEquals(Manager.Instance, manager)) sink++;
                if (HostSession.Current.Get<Flag>().Paused) sink--;
            }
        }

        var result = SideBySide.Run(Baseline, Session, warmUpFrames: 50, Frames);
        Console.WriteLine($"session: {2 * ReadsPerFrame:N0} reads per frame: session {result.CandidateMedianMs:F3} ms, static fields {result.BaselineMedianMs:F3} ms, ratio {result.Ratio:F2}");
        Console.WriteLine($"session: allocation {result.CandidateBytesPerFrame:F1} bytes/frame in {result.CandidateAllocatingFrames} frames (baseline {result.BaselineBytesPerFrame:F1}; must stay 0)");
        if (sink == int.MinValue) Console.WriteLine(sink);
    }

    private sealed class Manager : SceneSingleton<Manager>;

    private sealed class Flag
    {
        public bool Paused;
    }

    private static class Plain
    {
        public static Manager? Instance;
        public static bool Paused;
    }
}
