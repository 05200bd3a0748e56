/*
 * Assembles the effects as one object tree under a single "Effects" root, then wires it up by
 * reference. Build configures the emitters first and collects them in locals, and the
 * ImpactEffects component added last receives them all, together with the labels from
 * DamageNumbersOf. Nothing here plays an effect; the code only sets up the components and hands
 * them over. GameSceneBuilder calls it once the player and the upgrade screen exist, because
 * RunBeats takes references to both.
 */
using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>The game scene's short effects: the muzzle-flash, hit-flash, spark and confetti emitters, the floating damage numbers and the loss's red flash (<see cref="ImpactEffects"/>), and the run's end beats (<see cref="RunBeats"/>).</summary>
internal static class EffectsBuilder
{
    /// <summary>
    /// Both optional arguments go unchanged to RunBeats, null included; the emitters and labels do
    /// not depend on them. The returned component sits on the root, beside RunBeats.
    /// </summary>
    public static ImpactEffects Build(Scene scene, Economy.PlayerResourcesManager? resources = null, UpgradeCanvasManager? screen = null)
    {
        var root = scene.CreateObject("Effects");
        var muzzle = root.CreateChild("Muzzle flash").AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = Color.FromHex("#FFF176");
            p.StartSize = 0.22f;
            p.StartSpeed = 6f;
            p.StartLifetime = 0.09f;
            p.ConeAngle = 22f;
            p.MaxParticles = 48;
            p.UseWallClock = true;
        });
        var sparks = root.CreateChild("Wall sparks").AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = Color.FromHex("#FFE0B2");
            p.StartSize = 0.12f;
            p.StartSpeed = 5f;
            p.StartLifetime = 0.18f;
            p.ConeAngle = 70f;
            p.GravityModifier = 0.5f;
            p.MaxParticles = 160;
            p.UseWallClock = true;
        });
        var hits = root.CreateChild("Hit flash").AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = Color.White;
            p.StartSize = 0.32f;
            p.StartSpeed = 2.5f;
            p.StartLifetime = 0.08f;
            // A half-angle of 180 degrees opens the cone to a full sphere, so the flash spreads in
            // every direction from the hit, unlike the 22-degree muzzle cone.
            p.ConeAngle = 180f;
            p.MaxParticles = 120;
            p.UseWallClock = true;
        });
        // An emitter has one start colour, so each colour gets its own: five emitters of at most
        // 48 particles, 240 pieces in all.
        var confetti = new List<ParticleSystem>();
        foreach (var hex in new[] { "#FF5252", "#FFD740", "#69F0AE", "#40C4FF", "#E040FB" })
        {
            confetti.Add(root.CreateChild("Confetti " + hex).AddComponent<ParticleSystem>(p =>
            {
                p.StartColor = Color.FromHex(hex);
                p.StartSize = 0.16f;
                p.StartSpeed = 7f;
                p.StartLifetime = 1.6f;
                p.ConeAngle = 30f;
                p.GravityModifier = 0.6f;
                p.MaxParticles = 48;
                p.UseWallClock = true;
            }));
            // The cone's axis (+Z) turned upwards.
            confetti[^1].Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -MathF.PI / 2f);
        }
        var flash = root.CreateChild("Loss flash").AddComponent<ScreenFade>();
        root.AddComponent<RunBeats>(b =>
        {
            b._resources = resources;
            b._screen = screen;
        });
        // Built before ImpactEffects is added, because the callback below stores the reference.
        var numbers = DamageNumbersOf(root);
        return root.AddComponent<ImpactEffects>(e =>
        {
            e._damageNumbers = numbers;
            e._muzzle = muzzle;
            e._sparks = sparks;
            e._lossFlash = flash;
            e._hits = hits;
            e._confetti = confetti;
        });
    }

    /// <summary>Labels a hit's damage floats up on, taken in turn; as many as a busy wave's hits in a number's lifetime.</summary>
    private const int DamageLabels = 32;

    /// <summary>
    /// Creates the whole pool of labels up front under one holder, so showing a number needs no new
    /// object.
    /// </summary>
    private static DamageNumbers DamageNumbersOf(SceneObject root)
    {
        var holder = root.CreateChild("Damage numbers");
        var labels = new WorldLabel[DamageLabels];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = holder.CreateChild("Damage").AddComponent<WorldLabel>(l =>
            {
                // Starts disabled, so a label that has no number yet is not drawn.
                l.Enabled = false;
                // Converts 30 font points to world units, three quarters of the 40 points used for
                // an enemy's own number.
                l.FontSize = 30 * Enemies.EnemyBase.WorldUnitsPerFontPoint;
            });
        }
        // Added after the loop, so the component receives an array with no empty slots.
        return holder.AddComponent<DamageNumbers>(d => d._labels = labels);
    }
}
