using Quenvale.Game.Content;
using Quenvale.Game.Weapons;

namespace Quenvale.Game.Scenes;

/// <summary>
/// How many of the game's short-lived objects a level can have at once: the copies their recycling
/// templates make ahead (<see cref="Host.Scenes.SceneObject.WarmCopies"/>) the first time each is
/// copied in the game scene, so a crowd reaching a new high in the middle of a level takes copies
/// made at its start instead of new ones. Nothing is capped: a larger crowd still gets new copies.
/// </summary>
internal static class CrowdSizes
{
    // The fastest fire a level sees: the rainbow buff's 0.1 s interval, with the most missiles a volley
    // holds (seven, the widest fan of VolleyPattern).
    private const int VolleysPerSecond = 10;
    private const int MissilesPerVolley = 7;

    // A gone copy is handed out again only after two physics steps; one volley more covers those.
    private const int NotYetReady = MissilesPerVolley;

    /// <summary>Splats: one where a rainbow missile meets a wall, shrinking away over 3 s.</summary>
    public const int Splats = 3 * VolleysPerSecond * MissilesPerVolley + NotYetReady;

    /// <summary>Missiles of one gun: the fastest fire over a missile's whole life.</summary>
    public const int Missiles = (int)MissileBase.LifetimeSeconds * VolleysPerSecond * MissilesPerVolley + NotYetReady;

    /// <summary>
    /// Knocked-off blocks of one enemy look: one or two a hit, lying 6 s. Short of every hit a level's
    /// enemies can take there is no tighter bound from the rules; the most of one look measured at
    /// once in any shipped level with strong upgrades is about 200 (level 23's plain enemies), and
    /// this leaves room above it.
    /// </summary>
    public const int Blocks = 300;

    /// <summary>The most enemies a level brings: the money icons that fly from kills.</summary>
    public static int MostEnemies(IReadOnlyList<LevelData> levels)
    {
        var most = 0;
        foreach (var level in levels)
        {
            var enemies = 0;
            foreach (var entry in level.Enemies) enemies += entry.Count;
            most = Math.Max(most, enemies);
        }
        return most;
    }

    /// <summary>Tweens at once: a splat's shrink, a block's shrink, jump and flash, a missile's squash.</summary>
    public const int Tweens = Splats + 3 * Blocks + Missiles;

    /// <summary>Delayed calls at once: a missile's end of life, its flattening and its ricochet's.</summary>
    public const int Routines = 3 * Missiles;
}
