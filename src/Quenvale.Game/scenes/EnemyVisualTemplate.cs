using System.Numerics;
using Quenvale.Game.Enemies;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>
/// Builds the visual part of an enemy template from its <see cref="EnemyLook"/>: a "Visual" object
/// carrying the <see cref="EnemyVisualModule"/> (it scales with the hit points), the body renderer on
/// a child (punched by hits) with its outline and optional trail, the death particles, and the
/// block template a hit knocks off.
/// </summary>
internal static class EnemyVisualTemplate
{
    /// <summary>Adds the visual part under <paramref name="root"/>, centred at <paramref name="center"/>, <paramref name="size"/> units across at creation.</summary>
    public static EnemyVisualModule Attach(SceneObject root, EnemyLook look, Vector3 center, float size, bool trail)
    {
        var visual = Shapes.Point(root, "Visual", center);
        visual.Transform.LocalScale = new Vector3(size);
        var ramp = look.Ramp;
        var body = Shapes.Mesh(visual, "Body", look.BodyMesh, ramp[0], Vector3.Zero, Vector3.One);
        var renderer = body.GetComponent<MeshRenderer>()!;
        var outline = body.AddComponent<Outline>(o => o.Color = look.OutlineColor);
        TrailRenderer? trailRenderer = null;
        if (trail)
        {
            trailRenderer = body.AddComponent<TrailRenderer>(t =>
            {
                t.Time = 0.4f;
                t.StartWidth = 0.5f;
                t.StartColor = Color.White;
                t.EndColor = Color.White.WithAlpha(0f);
                t.SharedMaterial = ramp[0];
            });
        }
        var burst = look.Burst;
        var particles = visual.CreateChild("Death particles").AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = burst.Count;
            p.MaxParticles = burst.Count;
            p.StartSpeed = burst.Speed;
            p.StartSize = burst.Size;
            p.StartLifetime = burst.Lifetime;
            p.GravityModifier = burst.Gravity;
            p.ConeAngle = 180f;
            p.Duration = 0.1f;
        });
        var block = Block(look);
        return visual.AddComponent<EnemyVisualModule>(v =>
        {
            v._meshRenderer = renderer;
            v._outline = outline;
            v._trailRenderer = trailRenderer;
            v._colorsPerNumber.AddRange(ramp);
            v._onDeadParticles.Add(particles);
            v._blockToDrop = block;
        });
    }

    // The template's root is placed at scale 1 when knocked off; the shape below it sets the size.
    private static SceneObject Block(EnemyLook look)
    {
        var block = SceneObject.CreateTemplate($"Block ({look.Name})");
        // Every hit knocks blocks off: their copies are reused once gone.
        block.RecyclesCopies = true;
        block.WarmCopies = CrowdSizes.Blocks;
        var shape = Shapes.Mesh(block, "Shape", look.BlockMesh, look.Ramp[0], Vector3.Zero, new Vector3(look.BlockSize), new Vector3(0, 45, 0));
        // A knocked-off block wears a copy of the body's look of its own.
        shape.GetComponent<MeshRenderer>()!.TakesReusedMaterial = true;
        return block;
    }
}
