using System.Diagnostics;
using Quenvale.BackendClient;
using Quenvale.Bench.Account;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Menu;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

// The menu's steady-state frame (logged in, header refreshing every frame, UI laid out) against a host
// running an empty scene (the baseline), and its allocation per frame (which must be zero).
const int Frames = 5000;

using var empty = new HeadlessHost();
using var menu = BuildMenu();
double baseline = 0, measured = 0;
for (var pass = 0; pass < 3; pass++)
{
    // Earlier passes warm the code up; the last one counts.
    baseline = TimePerFrame(empty);
    measured = TimePerFrame(menu);
}
Console.WriteLine($"account: menu frame {measured * 1e6:F2} µs, empty-scene baseline {baseline * 1e6:F2} µs, ratio {measured / baseline:F2}");
Console.WriteLine($"account: menu steady-state allocation {Allocation(menu):F1} bytes/frame (baseline {Allocation(empty):F1}, must stay 0)");

static HeadlessHost BuildMenu()
{
    var memory = InMemoryPlatform.Create("bench-device");
    var platform = new HostPlatform
    {
        Preferences = memory.Preferences, SaveFile = memory.SaveFile, Http = new InstantBackend(),
        UrlOpener = memory.UrlOpener, Clipboard = memory.Clipboard, DeviceId = memory.DeviceId,
    };
    var run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, Platform = platform });
    var backend = BackendApi.ForHost(run.Host, new BackendClientSettings { TitleId = "QUENV", BaseAddress = new Uri("http://bench.test/") });
    run.Host.Scenes.Register(MenuScene.Definition(new MenuSettings { Backend = backend }));
    run.Host.Scenes.LoadScene(MenuScene.BuildIndex);
    if (!run.RunUntil(() => PlayfabGameController.Instance?.IsLoggedIn == true, 5)) throw new InvalidOperationException("The menu did not log in.");
    // Past the token account's second creation 3 s after login, so only the steady state remains.
    run.RunSeconds(4);
    PlayfabGameController.Instance!.TotalOrvel = 12.5f;
    run.Step(10);
    return run;
}

static double TimePerFrame(HeadlessHost run)
{
    var clock = Stopwatch.StartNew();
    run.Step(Frames);
    return clock.Elapsed.TotalSeconds / Frames;
}

static double Allocation(HeadlessHost run)
{
    run.Step(200);
    var before = GC.GetAllocatedBytesForCurrentThread();
    run.Step(Frames);
    return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
}
