using System.Globalization;
using System.Numerics;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Bench.Render;

/// <summary>
/// Scenes built from the host's scene content for the benchmark: a play field seen from behind the
/// gun like the game's, with missiles flying (each with a trail), enemies with their hit points
/// shown and one outlined, splats on the walls, a particle burst and the game's own short effects
/// (muzzle flashes, hit flashes, sparks at every wall bounce).
/// </summary>
internal static class BenchScenes
{
    /// <summary>The camera: behind and above the gun's end of the field, looking along it.</summary>
    public static readonly CameraPose CameraPose = new(new Vector3(0, 9, -7), Transform.LookRotation(new Vector3(0, -8, 12), Vector3.UnitY), 60f);

    public static readonly Color Background = new(0.16f, 0.2f, 0.3f);
    public static readonly Color MissileColor = new(1f, 0.8f, 0.2f);
    public static readonly Vector3 MissileSize = new(0.2f);
    public static readonly Vector3 EnemySize = new(0.5f, 0.6f, 0.5f);

    /// <summary>The colour of enemy <paramref name="i"/>: red, blue and violet in turn.</summary>
    public static Color EnemyColor(int i) => (i % 3) switch
    {
        0 => new Color(0.9f, 0.25f, 0.3f),
        1 => new Color(0.3f, 0.4f, 0.95f),
        _ => new Color(0.7f, 0.3f, 0.9f),
    };

    /// <summary>Where the missiles start and fly and where the enemies stand; the same for every scenario.</summary>
    public static Layout Lay(int missileCount, int enemyCount)
    {
        var random = new Random(11);
        var missiles = new Flight[missileCount];
        for (var i = 0; i < missileCount; i++)
        {
            var position = new Vector3(random.NextSingle() * 8f - 4f, 0.4f, random.NextSingle() * 16f);
            var angle = random.NextSingle() * MathF.Tau;
            missiles[i] = new Flight(position, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 6f);
        }
        var enemies = new Vector3[enemyCount];
        for (var i = 0; i < enemyCount; i++) enemies[i] = new Vector3((i % 10) * 0.8f - 3.6f, 0.6f, 6f + (i / 10) * 1.3f);
        return new Layout(missiles, enemies);
    }

    /// <summary>The objects of a stress frame.</summary>
    public sealed record Layout(Flight[] Missiles, Vector3[] Enemies)
    {
        /// <summary>Moves every missile <paramref name="dt"/> seconds on.</summary>
        public void Step(float dt)
        {
            for (var i = 0; i < Missiles.Length; i++) Missiles[i].Step(dt);
        }
    }

    /// <summary>A missile flying straight and bouncing inside the play field, so its trail keeps drawing.</summary>
    public struct Flight(Vector3 position, Vector3 velocity)
    {
        public Vector3 Position = position;
        public Vector3 Velocity = velocity;

        public void Step(float dt)
        {
            var p = Position + Velocity * dt;
            if (p.X is < -4.3f or > 4.3f) Velocity.X = -Velocity.X;
            if (p.Z is < 0f or > 17f) Velocity.Z = -Velocity.Z;
            Position = p;
        }
    }

    /// <summary>
    /// Registers a scene of <paramref name="missiles"/> missiles and <paramref name="enemies"/> enemies at
    /// build index <paramref name="index"/> with the given <paramref name="effects"/>; with none it holds
    /// only those objects' meshes, like the bare loop.
    /// </summary>
    public static void Register(GameHost host, int index, string name, int missiles, int enemies, StressEffects effects)
    {
        host.Scenes.Register(new SceneDefinition(index, name, scene => Build(scene, missiles, enemies, effects)));
    }

    private static void Build(Scene scene, int missileCount, int enemyCount, StressEffects effects)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = CameraPose.Position;
        camera.Transform.Rotation = CameraPose.Rotation;
        camera.AddComponent<Camera>(c => { c.ClearColor = Background; c.FieldOfView = CameraPose.FieldOfView; });

        // With every effect on the missiles glow as the game's do (unshaded, with an additive halo).
        var missile = new Material("Missile", MissileColor) { Emissive = effects.HasFlag(StressEffects.Bright) };
        if (effects.HasFlag(StressEffects.Field))
        {
            var ground = new Material("Ground", new Color(0.35f, 0.65f, 0.45f));
            var wall = new Material("Wall", new Color(0.85f, 0.85f, 0.9f));
            Box(scene, "Ground", new Vector3(0, -0.05f, 8), new Vector3(9, 0.1f, 22), ground);
            Box(scene, "Left wall", new Vector3(-4.6f, 0.5f, 8), new Vector3(0.2f, 1f, 22), wall);
            Box(scene, "Right wall", new Vector3(4.6f, 0.5f, 8), new Vector3(0.2f, 1f, 22), wall);
        }

        var layout = Lay(missileCount, enemyCount);
        foreach (var flight in layout.Missiles)
        {
            var m = scene.CreateObject("Missile");
            m.Transform.Position = flight.Position;
            m.Transform.LocalScale = MissileSize;
            m.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Sphere; r.SharedMaterial = missile; });
            if (effects.HasFlag(StressEffects.Trails)) m.AddComponent<TrailRenderer>(t => { t.Time = 0.25f; t.StartWidth = 0.15f; t.StartColor = new Color(1f, 0.9f, 0.5f, 0.8f); });
            m.AddComponent<Flyer>(f => f.Flight = flight);
        }
        for (var i = 0; i < enemyCount; i++)
        {
            var e = scene.CreateObject("Enemy");
            e.Transform.Position = layout.Enemies[i];
            e.Transform.LocalScale = EnemySize;
            var color = EnemyColor(i);
            e.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = PrimitiveMesh.Capsule;
                r.Material.Color = color;
            });
            if (i == 0 && effects.HasFlag(StressEffects.Outline)) e.AddComponent<Outline>(o => { o.Color = Color.White; o.Width = 3f; });
            if (!effects.HasFlag(StressEffects.Labels)) continue;
            var label = e.CreateChild("Hit points");
            label.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            label.AddComponent<WorldLabel>(l => { l.Text = (10 + i * 7).ToString(CultureInfo.InvariantCulture); l.FontSize = 0.45f; });
        }
        if (effects.HasFlag(StressEffects.Splats)) AddSplats(scene);
        if (effects.HasFlag(StressEffects.Particles)) AddFountain(scene);
        if (effects.HasFlag(StressEffects.GameEffects)) GameEffects.Add(scene, new Vector3(0, 0.9f, 1.2f), layout.Enemies);
    }

    private static void AddSplats(Scene scene)
    {
        for (var i = 0; i < 6; i++)
        {
            var splat = scene.CreateObject("Splat");
            splat.Transform.Position = new Vector3(-4.49f, 0.5f, 3f + i * 2f);
            splat.Transform.Rotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
            splat.AddComponent<SpriteRenderer>(s => { s.SpriteName = "splat"; s.Color = new Color(1f, 0.3f, 0.6f); s.Size = new Vector2(0.6f); });
        }
    }

    private static void AddFountain(Scene scene)
    {
        var burst = scene.CreateObject("Burst");
        burst.Transform.Position = new Vector3(0, 0.5f, 10);
        burst.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        burst.AddComponent<ParticleSystem>(p =>
        {
            p.ConeAngle = 60f;
            p.BurstCount = 20;
            p.EmissionRate = 40f;
            p.Looping = true;
            p.StartColor = new Color(1f, 0.6f, 0.2f);
            p.StartSpeed = 3f;
            p.PlayOnEnable = true;
        });
    }

    private static void Box(Scene scene, string name, Vector3 position, Vector3 size, Material material)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = position;
        box.Transform.LocalScale = size;
        box.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }
}

/// <summary>Flies a missile as <see cref="BenchScenes.Flight"/> does, one frame at a time.</summary>
internal sealed class Flyer : Component
{
    public BenchScenes.Flight Flight;

    protected override void OnFrame()
    {
        var before = Flight.Velocity;
        Flight.Step(Clock.DeltaTime);
        Transform.Position = Flight.Position;
        // A turned velocity is a bounce off a wall: the game's sparks burst there, away from it.
        if (Flight.Velocity != before) ImpactEffects.Instance?.Spark(Flight.Position, Vector3.Normalize(Flight.Velocity - before));
    }
}

/// <summary>What a stress frame draws besides its missiles' and enemies' meshes; each can be switched off to find its share of the frame.</summary>
[Flags]
internal enum StressEffects
{
    None = 0,

    /// <summary>The floor and the two side walls.</summary>
    Field = 1,

    /// <summary>A trail behind every missile.</summary>
    Trails = 2,

    /// <summary>The hit points over every enemy.</summary>
    Labels = 4,

    /// <summary>An outline round the first enemy.</summary>
    Outline = 8,

    /// <summary>Splats on the left wall.</summary>
    Splats = 16,

    /// <summary>A looping particle fountain.</summary>
    Particles = 32,

    /// <summary>The game's own short effects as a busy run plays them: a muzzle flash per volley, a hit flash, sparks at every bounce.</summary>
    GameEffects = 64,

    /// <summary>The missiles drawn bright as the game's are (unshaded, with an additive halo).</summary>
    Bright = 128,

    All = Field | Trails | Labels | Outline | Splats | Particles | GameEffects | Bright,
}
