using System.Globalization;
using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Simulation;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Bench.Levels;

/// <summary>
/// Steady-state allocation of the real levels while firing: every shipped level with strong
/// upgrades (20,16,0), played by the simulator's aiming bot on a headless host; after a warm-up the
/// bytes allocated on the frame's thread and the collections are counted over the frames of the run
/// while the gun fires (a won level is started again until the frames are counted).
/// </summary>
internal static class LevelAllocationBench
{
    // Long enough for the stores of kept copies to fill (blocks last 6 s, a level's enemies walk a
    // run's length): what is left after it is what every further frame costs.
    private const int WarmupFrames = 6000;

    public static void Run()
    {
        var frames = int.TryParse(Environment.GetEnvironmentVariable("QUENVALE_BENCH_FRAMES"), CultureInfo.InvariantCulture, out var f) ? f : 20_000;
        var content = GameContent.Load();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels while firing, strong upgrades (20,16,0): bytes allocated per frame over {frames} frames after {WarmupFrames} warm-up frames"));
        Console.WriteLine($"  {"level",-24} {"bytes/frame",12} {"gen0 GCs",9} {"frames",8}");
        var only = int.TryParse(Environment.GetEnvironmentVariable("QUENVALE_BENCH_LEVEL"), CultureInfo.InvariantCulture, out var l) ? l : 0;
        using var sampler = Environment.GetEnvironmentVariable("QUENVALE_BENCH_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
        double worst = 0;
        for (var level = 1; level <= content.Levels.Count; level++)
        {
            if (only != 0 && level != only) continue;
            var (bytes, collections, counted) = Measure(content, level, frames, sampler).Firing;
            worst = Math.Max(worst, bytes / (double)counted);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {level,2} {content.Levels[level - 1].Name,-21} {bytes / (double)counted,12:0.0} {collections,9} {counted,8}"));
            sampler?.Print(12);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst level: {worst:0.0} bytes per frame (goal: 0)"));
    }

    /// <summary>
    /// Ten minutes of a busy level at the game's fixed step on the virtual clock (36,000 frames of level
    /// 23 with strong upgrades, the runs started again as they end) after the same warm-up, counting the
    /// collections of every generation over the whole stretch, restarts included.
    /// </summary>
    public static void RunBusy()
    {
        const int frames = 36_000;
        var content = GameContent.Load();
        var level = int.TryParse(Environment.GetEnvironmentVariable("QUENVALE_BENCH_LEVEL"), CultureInfo.InvariantCulture, out var l) ? l : content.Levels.Count;
        var (firing, all) = Measure(content, level, frames, sampler: null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  level {level} ({content.Levels[level - 1].Name}), {frames} frames at the fixed step ({frames / 3600.0:0.#} minutes of game time) after {WarmupFrames} warm-up frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  while firing: {firing.Bytes / (double)firing.Frames:0.0} bytes per frame; collections over the whole stretch: gen0 {all.Gen0}, gen1 {all.Gen1}, gen2 {all.Gen2} (goal: none)"));
    }

    private static ((long Bytes, int Collections, long Frames) Firing, (int Gen0, int Gen1, int Gen2) All) Measure(GameContent content, int level, int frames, AllocationSampler? sampler)
    {
        var platform = InMemoryPlatform.Create("bench");
        platform.Preferences.SetInt(PlayerUpgradesImplementer.AttackRateKey, 20);
        platform.Preferences.SetInt(PlayerUpgradesImplementer.DamageKey, 16);
        platform.SaveFile.SetInt(Keys.CurrentLevel, level - 1);
        using var headless = new HeadlessHost(new HostOptions { Platform = platform, RandomSeed = 7, RethrowComponentExceptions = true });
        var host = headless.Host;
        using var entered = host.Enter();
        QuenvaleScenes.Register(host, content);
        host.Scenes.LoadScene(QuenvaleScenes.Game);
        headless.Step(2);
        var screen = UpgradeCanvasManager.Instance!;
        var bot = new AimingBot(host, host.Scenes.ActiveScene.Find("TouchPad")!.GetComponent<TouchPad>()!);
        long bytes = 0, counted = 0, seen = 0;
        var collections = 0;
        (int Gen0, int Gen1, int Gen2) atWarm = default;
        var warm = false;
        while (counted < frames && seen < frames * 4L)
        {
            if (!warm && seen >= WarmupFrames)
            {
                warm = true;
                atWarm = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            }
            if (screen.IsOpen)
            {
                // The run ended: the same level again (a won level moves the loader and the save on; set them back).
                platform.SaveFile.SetInt(Keys.CurrentLevel, level - 1);
                LevelLoader.Instance!.GetCurrentLevelIdx = level - 1;
                Tap(headless, screen._startButton!.GetComponent<Button>()!);
                continue;
            }
            bot.Act();
            var firing = seen++ >= WarmupFrames;
            if (firing) sampler?.Start();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var gcs = GC.CollectionCount(0);
            headless.Step();
            if (!firing) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            collections += GC.CollectionCount(0) - gcs;
            counted++;
        }
        sampler?.Stop();
        var all = (GC.CollectionCount(0) - atWarm.Gen0, GC.CollectionCount(1) - atWarm.Gen1, GC.CollectionCount(2) - atWarm.Gen2);
        return ((bytes, collections, Math.Max(counted, 1)), all);
    }

    private static void Tap(HeadlessHost headless, Button button)
    {
        headless.Host.Ui.Script.Tap(button.Widget.ScreenRect.Center);
        headless.Step(3);
    }
}
