using System.Globalization;
using Quenvale.Bench.Render;
using Quenvale.Desktop.Drawing;
using Quenvale.Desktop.Drawing.Icons;
using Quenvale.Desktop.Platform;
using Quenvale.Game.Content;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Raylib_cs;

// Render benchmark: frames per second at 540×960 of whole frames (update and drawing) beside a fair
// naive loop: the stress frame's lit, moving spheres and capsules drawn one raylib call each. The
// scenarios run interleaved in time slices. Needs a display; run it under xvfb-run where none exists.
// Arguments: [seconds per scenario (default 6)] [folder for one PNG per scenario];
// or `cold-start [STARTS]` for the cold-start comparison (see ColdStart); or `effects [SECONDS]`,
// the stress frame with each of its effects switched off in turn, to find what each costs.
// QUENVALE_BENCH_ONLY=KEY runs only that scenario beside the naive loop (for a profiler).
if (args is ["bare-window"]) return ColdStart.BareWindow();
if (args.Length > 0 && args[0] == "cold-start") return ColdStart.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7);
var shares = args.Length > 0 && args[0] == "effects";
if (shares) args = args[1..];
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 6.0;
var shots = args.Length > 1 ? args[1] : null;
const double Slice = 0.25;
if (DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable) is { } noWindow)
{
    Console.Error.WriteLine(noWindow.Replace("./run.sh", "dotnet run --project bench/Quenvale.Bench.Render -c Release", StringComparison.Ordinal));
    return 1;
}
var fontPath = FontLocator.Locate(null, FontLocator.DefaultFolders(), out var fontError) ?? throw new InvalidOperationException(fontError);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Quenvale render benchmark");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(0);
var fonts = FontSet.Load(fontPath, out var loadError) ?? throw new InvalidOperationException(loadError);
// The frames draw the game's icons as the window does: glyphs of the icon font when it is installed.
var iconCatalog = IconCatalog.Load(GameContent.DefaultDirectory);
var iconFontPath = FontLocator.Find(iconCatalog.FontFileName, FontLocator.DefaultFolders());
var iconFont = iconFontPath is null ? null : FontSet.Upload(FontSet.RasteriseIconsAsync(iconFontPath, iconCatalog.Glyphs()).Result, iconFontPath, out _);
var icons = new IconDrawer(iconCatalog, iconFont);

const int Missiles = 1000;
const int Enemies = 100;
var naive = new NaiveLoop(Missiles, Enemies);
List<RenderScenario> scenarios =
[
    new PlainScenario("naive", $"naive loop: {Missiles + Enemies} lit moving meshes, one DrawMesh each", naive.Frame, naive),
];
if (shares)
{
    var background = Colors.ToRaylib(BenchScenes.Background);
    scenarios.Add(new PlainScenario("clear", "an empty frame: clear and present", () => ScreenClear.Clear(background)));
    scenarios.Add(new GameScenario("stress", "stress, all effects", Stress(Missiles, Enemies, StressEffects.All), fonts, icons));
    scenarios.Add(new GameScenario("stress-meshes", "stress, meshes only", Stress(Missiles, Enemies, StressEffects.None), fonts, icons));
    foreach (var effect in Enum.GetValues<StressEffects>())
    {
        if (effect is StressEffects.None or StressEffects.All) continue;
        var name = effect.ToString().ToLowerInvariant();
        scenarios.Add(new GameScenario("stress-no-" + name, "stress, all effects but " + name, Stress(Missiles, Enemies, StressEffects.All & ~effect), fonts, icons));
    }
}
else
{
    scenarios.Add(new GameScenario("level", "typical level: the game's first level, playing", Level(), fonts, icons));
    scenarios.Add(new GameScenario("stress-meshes", $"stress: {Missiles} missiles, {Enemies} enemies, meshes only", Stress(Missiles, Enemies, StressEffects.None), fonts, icons));
    scenarios.Add(new GameScenario("stress", $"stress: {Missiles} missiles, {Enemies} enemies, all effects", Stress(Missiles, Enemies, StressEffects.All), fonts, icons));
}
if (Environment.GetEnvironmentVariable("QUENVALE_BENCH_ONLY") is { Length: > 0 } only) scenarios.RemoveAll(s => s.Key != only && s.Key != "naive");
TimeSlices.Run(scenarios, warmupFrames: 60, seconds, Slice, shots);
foreach (var scenario in scenarios) scenario.Dispose();
fonts.Dispose();
iconFont?.Dispose();
Raylib.CloseWindow();

var baseline = scenarios[0].Fps;
Console.WriteLine($"Render benchmark: 540x960, {seconds:0.#} s per scenario in {Slice} s slices taken in turn (frames per second, higher is better)");
foreach (var r in scenarios)
    Console.WriteLine($"  {r.Name,-58} {r.Fps,7:0.0} fps  {r.Fps / baseline:0.00}x  {r.Details}");
Console.WriteLine("  meshes only = the naive loop's objects and motion, drawn by the game's drawer; all effects = a floor and walls,");
Console.WriteLine("  bright missiles with a trail each, hit points over every enemy, an outline, splats, a particle fountain and the game's muzzle, hit and spark effects");
return 0;

static GameHost Level()
{
    var host = new GameHost(new HostOptions { RandomSeed = 5 });
    using (host.Enter())
    {
        QuenvaleScenes.Register(host, GameContent.Load());
        host.Scenes.LoadScene(QuenvaleScenes.Game);
        host.RunFrame(1.0 / 60.0);
        // Press the upgrade screen's start control, then let the run get going: the gun fires, enemies walk.
        var actions = new List<UpgradeScreenActions>();
        host.Scenes.FindComponents(actions);
        actions[0].OnStartClicked();
        for (var i = 0; i < 180; i++) host.RunFrame(1.0 / 60.0);
    }
    return host;
}

static GameHost Stress(int missiles, int enemies, StressEffects effects)
{
    var host = new GameHost(new HostOptions { RandomSeed = 5 });
    BenchScenes.Register(host, 0, "stress", missiles, enemies, effects);
    host.Scenes.LoadScene(0);
    host.RunFrame(1.0 / 60.0);
    return host;
}
