using System.Globalization;
using System.Numerics;
using Quenvale.Bench.Render;
using Quenvale.Desktop.Drawing;
using Quenvale.Desktop.Platform;
using Raylib_cs;
using HostColor = Quenvale.Host.Rendering.Color;

// Render benchmark: frames per second at 540×960 of the window's renderer against a bare raylib
// loop that draws the same objects the simplest way (one DrawCube each). Needs a display; run
// it under xvfb-run where none exists. Arguments: [seconds per scenario (default 4)] [folder for
// one PNG per scenario, to check they draw the same picture].
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 4.0;
var shots = args.Length > 1 ? args[1] : null;
if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage.Replace("./run.sh", "dotnet run --project bench/Quenvale.Bench.Render -c Release", StringComparison.Ordinal));
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Quenvale render benchmark");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(0);

var camera = new Camera3D
{
    Position = new Vector3(0, 9, -6),
    Target = new Vector3(0, 0, 6),
    Up = Vector3.UnitY,
    FovY = 60,
    Projection = CameraProjection.Perspective,
};
var missiles = StressLayout.MissilePositions();
var enemies = StressLayout.EnemyPositions();
var missileColor = new Raylib_cs.Color(255, 210, 60, 255);
var enemyColor = new Raylib_cs.Color(220, 60, 90, 255);
var background = new Raylib_cs.Color(28, 30, 44, 255);

var bare = FrameMeter.Measure(() =>
{
    Raylib.ClearBackground(background);
    Raylib.BeginMode3D(camera);
    foreach (var p in missiles) Raylib.DrawCube(p, 0.2f, 0.2f, 0.2f, missileColor);
    foreach (var p in enemies) Raylib.DrawCube(p, 0.6f, 1f, 0.6f, enemyColor);
    Raylib.EndMode3D();
}, 30, seconds, shots is null ? null : Path.Combine(shots, "bare.png"));

var shader = LitShader.Load(out var shaderError) ?? throw new InvalidOperationException(shaderError);
var meshes = new MeshLibrary();
var batcher = new InstanceBatcher(meshes, shader);
var missileTint = new HostColor(1f, 0.82f, 0.24f);
var enemyTint = new HostColor(0.86f, 0.24f, 0.35f);
var batched = FrameMeter.Measure(() =>
{
    Raylib.ClearBackground(background);
    Raylib.BeginMode3D(camera);
    foreach (var p in missiles) batcher.Add(MeshShape.LowSphere, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(p), missileTint);
    foreach (var p in enemies) batcher.Add(MeshShape.Cube, Matrix4x4.CreateScale(0.6f, 1f, 0.6f) * Matrix4x4.CreateTranslation(p), enemyTint);
    batcher.Flush();
    Raylib.EndMode3D();
}, 30, seconds, shots is null ? null : Path.Combine(shots, "instanced.png"));

Console.WriteLine($"Render benchmark, 540x960, {StressLayout.Missiles} missiles + {StressLayout.Enemies} enemies, {seconds:0.#} s per scenario");
Console.WriteLine($"  bare raylib loop (DrawCube each)   {bare,8:0.0} fps   1.00x");
Console.WriteLine($"  instanced batches (lit shader)     {batched,8:0.0} fps   {batched / bare:0.00}x");

batcher.Dispose();
meshes.Dispose();
shader.Dispose();
Raylib.CloseWindow();
return 0;
