using Quenvale.Host.Rendering;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The looks of the three kinds of enemy, each distinct at a glance: plain enemies are warm cubes
/// that shed small cubes and burst in sparks; runners are cool capsules that shed spheres; rainbow
/// enemies are spheres in rainbow colours that shed cubes and burst in a big shower.
/// </summary>
/// <remarks>One instance per built scene: the ramp materials are shared by that scene's enemies only.</remarks>
internal sealed class EnemyLooks
{
    public EnemyLook Plain { get; } = new(
        "Plain", PrimitiveMesh.Cube, Ramp("Plain", "#FFE066", "#FFB347", "#FF7043", "#E53935", "#8E24AA"),
        PrimitiveMesh.Cube, 0.3f, new DeathBurstLook(24, 6f, 0.25f, 0.9f, 1f), Color.FromHex("#2B1A12"));

    public EnemyLook Runner { get; } = new(
        "Runner", PrimitiveMesh.Capsule, Ramp("Runner", "#B2EBF2", "#4DD0E1", "#00ACC1", "#00838F", "#004D40"),
        PrimitiveMesh.Sphere, 0.3f, new DeathBurstLook(20, 8f, 0.2f, 0.7f, 0.6f), Color.FromHex("#0B2530"));

    public EnemyLook Rainbow { get; } = new(
        "Rainbow", PrimitiveMesh.Sphere, Ramp("Rainbow", "#FF5252", "#FFEB3B", "#69F0AE", "#40C4FF", "#E040FB"),
        PrimitiveMesh.Cube, 0.35f, new DeathBurstLook(48, 9f, 0.3f, 1.2f, 0.8f), Color.White);

    private static Material[] Ramp(string name, params string[] hex)
    {
        var ramp = new Material[hex.Length];
        for (var i = 0; i < hex.Length; i++) ramp[i] = new Material($"{name} ramp {i}", Color.FromHex(hex[i]));
        return ramp;
    }
}
