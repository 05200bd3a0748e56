using Quenvale.Host.Physics;

namespace Quenvale.Game.Weapons;

/// <summary>
/// The physics layers of the level's trigger fixtures: arches and portals meet only missiles, and
/// barriers meet only enemies, so neither is asked about contacts it would ignore.
/// </summary>
public static class FixtureLayers
{
    /// <summary>Layer of arches and portals.</summary>
    public const int MissileFixtureLayer = 12;

    /// <summary>Layer of barriers.</summary>
    public const int BarrierLayer = 13;

    /// <summary>Sets the layer matrix: <see cref="MissileFixtureLayer"/> meets only <paramref name="missileLayer"/>, <see cref="BarrierLayer"/> only <paramref name="enemyLayer"/>.</summary>
    public static void SetUp(PhysicsWorld physics, int missileLayer, int enemyLayer)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(MissileFixtureLayer, layer, layer == missileLayer);
            physics.SetLayerCollision(BarrierLayer, layer, layer == enemyLayer);
        }
    }
}
