using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>The game scene's short effects: the muzzle-flash, hit-flash and spark emitters and the loss's red flash (<see cref="ImpactEffects"/>).</summary>
internal static class EffectsBuilder
{
    public static ImpactEffects Build(Scene scene)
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
            p.ConeAngle = 180f;
            p.MaxParticles = 120;
            p.UseWallClock = true;
        });
        var flash = root.CreateChild("Loss flash").AddComponent<ScreenFade>();
        return root.AddComponent<ImpactEffects>(e =>
        {
            e._muzzle = muzzle;
            e._sparks = sparks;
            e._lossFlash = flash;
            e._hits = hits;
        });
    }
}
