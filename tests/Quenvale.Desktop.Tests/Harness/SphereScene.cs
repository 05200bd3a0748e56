using System.Numerics;
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Desktop.Tests.Harness;

/// <summary>
/// Small spheres before a dark sky, seen straight on from ten units away: a round grey one on the
/// left (drawn as a shaded disc) and one squashed to half its height on the right (drawn as a mesh),
/// both lit by the scene's one light from above, a round emissive red one below the middle (a
/// flat disc with its halo), and above the middle two still particles: a white one at half its
/// alpha on the left and an opaque green one on the right. In the middle stands a grey capsule shaped
/// as an enemy's body (traced on its quad), with a small blue ball just in front of its surface
/// above its middle and one just inside it below.
/// </summary>
internal static class SphereScene
{
    public const int BuildIndex = 0;

    public static readonly Color Sky = Color.FromBytes(20, 20, 30);
    public static readonly Color Grey = new(0.8f, 0.8f, 0.8f);
    public static readonly Color Glowing = new(0.8f, 0.1f, 0.1f);

    /// <summary>The camera's distance and field of view, and the spheres' centres and diameter in world units.</summary>
    public const float Distance = 10f;
    public const float FieldOfView = 60f;
    public const float Diameter = 0.5f;
    public static readonly Vector3 Round = new(-1.5f, 0, 0);
    public static readonly Vector3 Squashed = new(1.5f, 0, 0);
    public static readonly Vector3 Emissive = new(0, -2f, 0);
    public static readonly Vector3 FadingParticle = new(-1.5f, 2f, 0);
    public static readonly Vector3 OpaqueParticle = new(1.5f, 2f, 0);
    public static readonly Color ParticleGreen = new(0.1f, 0.8f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.3f, 0.9f);

    /// <summary>The capsule's centre and size (an enemy's: 0.25 in radius, 1.2 tall), and the blue balls' centres and diameter.</summary>
    public static readonly Vector3 Capsule = Vector3.Zero;
    public static readonly Vector3 CapsuleSize = new(0.5f, 0.6f, 0.5f);
    public static readonly Vector3 BallInFront = new(0f, 0.25f, -0.35f);
    public static readonly Vector3 BallInside = new(0f, -0.25f, -0.15f);
    public const float BallDiameter = 0.2f;

    /// <summary>The fading particle's alpha (it lives so long that it has not yet faded).</summary>
    public const float ParticleAlpha = 0.5f;

    public static void Register(GameHost host) => host.Scenes.Register(new SceneDefinition(BuildIndex, "Sphere check", Build));

    /// <summary>Pixels per world unit at the spheres' distance in a window <paramref name="height"/> pixels tall.</summary>
    public static float PixelsPerUnit(int height) => height / (2f * Distance * MathF.Tan(FieldOfView * MathF.PI / 360f));

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -Distance);
        camera.AddComponent<Camera>(c => { c.ClearColor = Sky; c.FieldOfView = FieldOfView; });
        var grey = new Material("Grey", Grey);
        Sphere(scene, "Round", Round, new Vector3(Diameter), grey);
        Sphere(scene, "Squashed", Squashed, new Vector3(Diameter, Diameter / 2, Diameter), grey);
        Sphere(scene, "Emissive", Emissive, new Vector3(Diameter), new Material("Glowing", Glowing) { Emissive = true });
        var body = scene.CreateObject("Capsule");
        body.Transform.Position = Capsule;
        body.Transform.LocalScale = CapsuleSize;
        body.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Capsule; r.SharedMaterial = grey; });
        var blue = new Material("Blue", Blue);
        Sphere(scene, "Ball in front", BallInFront, new Vector3(BallDiameter), blue);
        Sphere(scene, "Ball inside", BallInside, new Vector3(BallDiameter), blue);
        Particle(scene, "Fading particle", FadingParticle, Color.White.WithAlpha(ParticleAlpha));
        Particle(scene, "Opaque particle", OpaqueParticle, ParticleGreen);
    }

    private static void Particle(Scene scene, string name, Vector3 position, Color color)
    {
        var emitter = scene.CreateObject(name);
        emitter.Transform.Position = position;
        emitter.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = color;
            p.StartSize = Diameter;
            p.StartSpeed = 0f;
            p.StartLifetime = 100_000f;
            p.BurstCount = 1;
            p.PlayOnEnable = true;
        });
    }

    private static void Sphere(Scene scene, string name, Vector3 position, Vector3 size, Material material)
    {
        var sphere = scene.CreateObject(name);
        sphere.Transform.Position = position;
        sphere.Transform.LocalScale = size;
        sphere.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Sphere; r.SharedMaterial = material; });
    }
}
