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
/// while the gun fires (a won level is started again until the frames are counted), and again over as
/// many frames after those: a busy level's crowds of blocks and splats reach a new high only now and
/// then, and the second stretch shows what a frame costs once the first has seen them.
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
            $"levels while firing, strong upgrades (20,16,0): bytes allocated per frame over {frames} frames after {WarmupFrames} warm-up frames, then over the {frames} after those"));
        Console.WriteLine($"  {"level",-24} {"bytes/frame",12} {"gen0 GCs",9} {"frames",8} {"then",8} {"gen0 GCs",9}");
        var only = int.TryParse(Environment.GetEnvironmentVariable("QUENVALE_BENCH_LEVEL"), CultureInfo.InvariantCulture, out var l) ? l : 0;
        using var sampler = Environment.GetEnvironmentVariable("QUENVALE_BENCH_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
        double worst = 0, worstThen = 0;
        for (var level = 1; level <= content.Levels.Count; level++)
        {
            if (only != 0 && level != only) continue;
            var (first, then, _) = Measure(content, level, frames, sampler, stretches: 2);
            worst = Math.Max(worst, first.PerFrame);
            worstThen = Math.Max(worstThen, then.PerFrame);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {level,2} {content.Levels[level - 1].Name,-21} {first.PerFrame,12:0.0} {first.Collections,9} {first.Frames,8} {then.PerFrame,8:0.0} {then.Collections,9}"));
            sampler?.Print(12);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst level: {worst:0.0} bytes per frame, then {worstThen:0.0} (goal: 0)"));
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
        var (firing, _, all) = Measure(content, level, frames, sampler: null, stretches: 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  level {level} ({content.Levels[level - 1].Name}), {frames} frames at the fixed step ({frames / 3600.0:0.#} minutes of game time) after {WarmupFrames} warm-up frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  while firing: {firing.PerFrame:0.0} bytes per frame; collections over the whole stretch: gen0 {all.Gen0}, gen1 {all.Gen1}, gen2 {all.Gen2} (goal: none)"));
    }

    /// <summary>Bytes, gen-0 collections and frames counted over one stretch of frames while firing.</summary>
    private readonly record struct Stretch(long Bytes, int Collections, long Frames)
    {
        public double PerFrame => Bytes / (double)Math.Max(Frames, 1);
    }

    /// <summary>
    /// Plays the level and counts <paramref name="stretches"/> stretches of <paramref name="frames"/>
    /// frames each after the warm-up, one after the other (the second shows what is left once the first
    /// has seen the stores of kept copies reach the highs a level brings now and then).
    /// </summary>
    private static (Stretch First, Stretch Then, (int Gen0, int Gen1, int Gen2) All) Measure(GameContent content, int level, int frames, AllocationSampler? sampler, int stretches)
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
        var bytes = new long[2];
        var counts = new long[2];
        var gen0 = new int[2];
        long seen = 0;
        var total = (long)frames * stretches;
        (int Gen0, int Gen1, int Gen2) atWarm = default;
        var warm = false;
        var counted = 0L;
        while (counted < total && seen < total * 4L)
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
            var stretch = counted < frames ? 0 : 1;
            bytes[stretch] += GC.GetAllocatedBytesForCurrentThread() - before;
            gen0[stretch] += GC.CollectionCount(0) - gcs;
            counts[stretch]++;
            counted++;
        }
        sampler?.Stop();
        var all = (GC.CollectionCount(0) - atWarm.Gen0, GC.CollectionCount(1) - atWarm.Gen1, GC.CollectionCount(2) - atWarm.Gen2);
        return (new Stretch(bytes[0], gen0[0], counts[0]), new Stretch(bytes[1], gen0[1], counts[1]), all);
    }

    private static void Tap(HeadlessHost headless, Button button)
    {
        headless.Host.Ui.Script.Tap(button.Widget.ScreenRect.Center);
        headless.Step(3);
    }
}
