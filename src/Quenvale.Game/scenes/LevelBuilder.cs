/*
 * Builds a level's object tree from its data under an inactive root, which the caller has to
 * switch on. Build lays the floor and path, places the points, boxes, fixtures and particles, and
 * last adds a Level component that refers to what was made. One list of delayed objects travels
 * through the box and fixture builders and ends up in that component.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Run;
using Quenvale.Host.Paths;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>Turns one <see cref="LevelData"/> into an inactive level object: floor, path, points, walls, absorbers, arches, portals, barriers, delayed objects and win particles.</summary>
internal static class LevelBuilder
{
    /// <summary>Half the width of the floor, world units.</summary>
    public const float FloorHalfWidth = 7f;

    public static Level Build(Scene scene, Transform parent, LevelData data, int index, Palette palette, EnemyTemplates enemies)
    {
        var root = scene.CreateObject($"Level {index + 1:00} ({data.Name})", parent);
        root.SetActive(false);

        // The floor runs from z = -4 to two units past the spawn point, or to 42 when the spawn is
        // nearer than 40. A spawn at 60 gives length 66 and centre 29, so the floor covers -4 to
        // 62; its top face lies at y = 0.
        var length = MathF.Max(data.SpawnPoint.Z, 40f) + 6f;
        Shapes.Mesh(root, "Floor", PrimitiveMesh.Cube, palette.Floor(data.Color), new Vector3(0, -0.25f, length / 2f - 4f), new Vector3(FloorHalfWidth * 2f, 0.5f, length));

        var pathObject = root.CreateChild("Path");
        // The control points must be in place before MarkPath samples the curve.
        var path = pathObject.AddComponent<SplinePath>(p => p.ControlPoints.AddRange(data.Path));
        MarkPath(root, path, palette);

        var spawn = Shapes.Point(root, "SpawnPoint", data.SpawnPoint);
        var player = Shapes.Point(root, "PlayerPoint", data.PlayerPoint);

        var delayed = new List<EnableAfterDelay>();
        var walls = root.CreateChild("Walls");
        for (var i = 0; i < data.Walls.Count; i++) Box(walls, $"Wall {i + 1}", data.Walls[i], palette.Wall, PhysicsLayers.Wall, trigger: false, delayed);
        var absorbers = root.CreateChild("Absorbers");
        for (var i = 0; i < data.Absorbers.Count; i++) Box(absorbers, $"Absorber {i + 1}", data.Absorbers[i], palette.Absorber, PhysicsLayers.Absorber, trigger: true, delayed);

        FixtureTemplates.Build(root, data, delayed);

        var particles = new List<ParticleSystem>();
        var effects = root.CreateChild("WinParticles");
        for (var i = 0; i < data.WinParticles.Count; i++)
        {
            var point = Shapes.Point(effects, $"Win {i + 1}", data.WinParticles[i]);
            point.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            particles.Add(point.AddComponent<ParticleSystem>(p =>
            {
                p.StartColor = palette.Accent(data.Color).Color;
                p.BurstCount = 40;
                p.StartSpeed = 9f;
                p.StartLifetime = 1.4f;
                p.GravityModifier = 1f;
                p.ConeAngle = 35f;
                p.StartSize = 0.3f;
            }));
        }

        var presets = new List<LevelEnemyPreset>();
        // Kinds are resolved to enemy templates here, and the presets keep the order of the level
        // data.
        foreach (var entry in data.Enemies) presets.Add(new LevelEnemyPreset(enemies.For(entry.Kind), entry.Count, entry.Hp));

        return root.AddComponent<Level>(l =>
        {
            l._spawnPreset = presets;
            l._splineComputer = path;
            l._spawnPoint = spawn.Transform;
            l._playerPoint = player.Transform;
            l._onWinParticles = particles;
            l._maxEnemyHp = data.MaxEnemyHp;
            l._levelColor = data.Color;
            l._enemiesSpeedMultiplier = data.EnemiesSpeedMultiplier;
            l._spawnDelay = data.SpawnDelay;
            l._enableAfterDelays = delayed;
        });
    }

    /// <summary>A box of a level file (wall, absorber, barrier) on <paramref name="layer"/> with its static collider; one that appears later is added to <paramref name="delayed"/>.</summary>
    internal static SceneObject Box(SceneObject parent, string name, BoxData box, Material material, int layer, bool trigger, List<EnableAfterDelay> delayed)
    {
        var obj = Shapes.Mesh(parent, name, PrimitiveMesh.Cube, material, box.Position, box.Size, new Vector3(0, box.Yaw, 0));
        obj.Layer = layer;
        PhysicsShapes.StaticBox(obj, trigger);
        // A delay of zero or less means the box is there from the start: it gets no component and
        // stays out of the list.
        if (box.AppearAfter > 0f) delayed.Add(obj.AddComponent<EnableAfterDelay>(e => e._delay = box.AppearAfter));
        return obj;
    }

    private static void MarkPath(SceneObject root, SplinePath path, Palette palette)
    {
        // Flat tiles along the curve, so the player sees where the enemies will walk.
        const int tiles = 32;
        var marks = root.CreateChild("PathMarks");
        var a = path.EvaluatePosition(0);
        // Starts at 1 because each tile spans two neighbouring samples: 32 tiles use 33 points,
        // and the last sample falls exactly on parameter 1.
        for (var i = 1; i <= tiles; i++)
        {
            var b = path.EvaluatePosition(i / (double)tiles);
            var middle = (a + b) / 2f;
            var along = b - a;
            // X comes before Z so that yaw is measured from the +Z axis: a step along +Z gives 0
            // degrees, one along +X gives 90.
            var yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            // The extra 5 percent of length makes neighbouring tiles overlap slightly. A centre at
            // y = 0.01 with height 0.02 rests the tile on the floor's top face.
            Shapes.Mesh(marks, $"Mark {i}", PrimitiveMesh.Cube, palette.PathMark, new Vector3(middle.X, 0.01f, middle.Z), new Vector3(1.6f, 0.02f, along.Length() * 1.05f), new Vector3(0, yaw, 0));
            a = b;
        }
    }
}
