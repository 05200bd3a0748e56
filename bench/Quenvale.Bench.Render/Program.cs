using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quenvale.Bench.Render;
using Quenvale.Desktop.Drawing;
using Quenvale.Desktop.Platform;
using Quenvale.Game.Content;
using Quenvale.Game.Scenes;
using Quenvale.Game.UI;
using Quenvale.Host;
using Raylib_cs;

// Render benchmark: frames per second at 540×960 of whole game frames (host update and drawing)
// beside a bare raylib loop that draws the stress frame's objects the simplest way (one DrawCube
// each). Needs a display; run it under xvfb-run where none exists.
// Arguments: [seconds per scenario (default 4)] [folder for one PNG per scenario].
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 4.0;
var shots = args.Length > 1 ? args[1] : null;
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

const int Missiles = 1000;
const int Enemies = 100;
var bare = BareLoop(Missiles, Enemies, seconds, Shot("bare.png"));
var results = new[]
{
    LevelFrames("typical level: the game's first level, playing", seconds, Shot("level.png")),
    GameFrames($"stress: {Missiles} missiles, {Enemies} enemies, meshes only", Missiles, Enemies, effects: false, seconds, Shot("stress-meshes.png")),
    GameFrames($"stress: {Missiles} missiles, {Enemies} enemies, all effects", Missiles, Enemies, effects: true, seconds, Shot("stress.png")),
};
fonts.Dispose();
Raylib.CloseWindow();

Console.WriteLine($"Render benchmark: 540x960, {seconds:0.#} s per scenario (frames per second, higher is better)");
Console.WriteLine($"  {"bare raylib loop: " + (Missiles + Enemies) + " DrawCube calls",-58} {bare.Fps,7:0.0} fps  1.00x");
foreach (var r in results)
    Console.WriteLine($"  {r.Name,-58} {r.Fps,7:0.0} fps  {r.Fps / bare.Fps:0.00}x  (update {r.UpdateMs:0.00} ms, draw {r.DrawMs:0.00} ms, drawing allocates {r.DrawBytes:0} B per frame)");
Console.WriteLine("  meshes only = the bare loop's objects, lit, as spheres and capsules; all effects = a floor and walls, a trail");
Console.WriteLine("  per missile, hit points over every enemy, an outline, splats and a particle fountain");
return 0;

string? Shot(string name) => shots is null ? null : Path.Combine(shots, name);

Result LevelFrames(string name, double duration, string? screenshot)
{
    using var host = new GameHost(new HostOptions { RandomSeed = 5 });
    QuenvaleScenes.Register(host, GameContent.Load());
    host.Scenes.LoadScene(QuenvaleScenes.Game);
    host.RunFrame(1.0 / 60.0);
    // Press the upgrade screen's start control, then let the run get going: the gun fires, enemies walk.
    var actions = new List<UpgradeScreenActions>();
    host.Scenes.FindComponents(actions);
    actions[0].OnStartClicked();
    for (var i = 0; i < 180; i++) host.RunFrame(1.0 / 60.0);
    return Measure(host, name, duration, screenshot);
}

Result GameFrames(string name, int missiles, int enemies, bool effects, double duration, string? screenshot)
{
    using var host = new GameHost(new HostOptions { RandomSeed = 5 });
    BenchScenes.Register(host, 0, name, missiles, enemies, effects);
    host.Scenes.LoadScene(0);
    host.RunFrame(1.0 / 60.0);
    return Measure(host, name, duration, screenshot);
}

Result Measure(GameHost host, string name, double duration, string? screenshot)
{
    using var frame = FrameDrawer.Create(host, fonts, out var error) ?? throw new InvalidOperationException(error);
    var update = 0.0;
    var draw = 0.0;
    var frames = 0;
    var allocated = 0L;
    var fps = FrameMeter.Measure(() =>
    {
        var start = Stopwatch.GetTimestamp();
        host.RunFrame(1.0 / 60.0);
        var updated = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        frame.Draw();
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        update += Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        draw += Stopwatch.GetElapsedTime(updated).TotalMilliseconds;
        frames++;
    }, 60, duration, screenshot, () => (update, draw, frames, allocated) = (0, 0, 0, 0));
    return new Result(name, fps, update / frames, draw / frames, (double)allocated / frames);
}

static Result BareLoop(int missiles, int enemies, double duration, string? screenshot)
{
    var camera = new Camera3D
    {
        Position = new Vector3(0, 9, -7),
        Target = new Vector3(0, 1, 5),
        Up = Vector3.UnitY,
        FovY = 60,
        Projection = CameraProjection.Perspective,
    };
    var random = new Random(11);
    var positions = new Vector3[missiles + enemies];
    for (var i = 0; i < missiles; i++) positions[i] = new Vector3(random.NextSingle() * 8f - 4f, 0.4f, random.NextSingle() * 16f);
    for (var i = 0; i < enemies; i++) positions[missiles + i] = new Vector3((i % 10) * 0.8f - 3.6f, 0.6f, 6f + (i / 10) * 1.3f);
    var background = new Raylib_cs.Color(41, 51, 77, 255);
    var missileColor = new Raylib_cs.Color(255, 204, 51, 255);
    var enemyColor = new Raylib_cs.Color(230, 64, 77, 255);
    var fps = FrameMeter.Measure(() =>
    {
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(camera);
        for (var i = 0; i < missiles; i++) Raylib.DrawCube(positions[i], 0.2f, 0.2f, 0.2f, missileColor);
        for (var i = 0; i < enemies; i++) Raylib.DrawCube(positions[missiles + i], 0.5f, 1.2f, 0.5f, enemyColor);
        Raylib.EndMode3D();
    }, 30, duration, screenshot);
    return new Result("bare", fps, 0, 0);
}

internal sealed record Result(string Name, double Fps, double UpdateMs, double DrawMs, double DrawBytes = 0);
