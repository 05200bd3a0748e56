using Quenvale.Host.Physics;

namespace Quenvale.Game.Contracts;

/// <summary>
/// The game's physics layers and which of them meet, in one table. Missiles pass through each other;
/// arches and portals meet only missiles and barriers only enemies, so neither is asked about
/// contacts it would ignore.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Walls that bounce missiles.</summary>
    public const int Wall = 6;

    /// <summary>Enemies.</summary>
    public const int Enemy = 8;

    /// <summary>Missiles.</summary>
    public const int Missile = 9;

    /// <summary>Objects that swallow missiles.</summary>
    public const int Absorber = 11;

    /// <summary>Arches and portals.</summary>
    public const int MissileFixture = 12;

    /// <summary>Barriers.</summary>
    public const int Barrier = 13;

    /// <summary>Sets the whole layer matrix of <paramref name="physics"/> (every other pair meets, the host's default).</summary>
    public static void SetUp(PhysicsWorld physics)
    {
        physics.SetLayerCollision(Missile, Missile, false);
        for (var layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(MissileFixture, layer, layer == Missile);
            physics.SetLayerCollision(Barrier, layer, layer == Enemy);
        }
    }
}
