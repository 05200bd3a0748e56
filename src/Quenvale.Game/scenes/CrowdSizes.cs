using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Weapons;

namespace Quenvale.Game.Scenes;

/// <summary>
/// How many of the game's short-lived objects a level can have at once: the copies their recycling
/// templates make ahead (<see cref="Host.Scenes.SceneObject.WarmCopies"/>) the first time each is
/// copied in the game scene, and the room the host's stores get for them, so a crowd reaching a new
/// high in the middle of a level takes what was made at its start instead of allocating. Nothing is
/// capped: a larger crowd still gets new copies.
/// </summary>
internal static class CrowdSizes
{
    // The fire the levels are played at: the player's volley every 0.1 s (the rainbow buff's interval),
    // or every 0.094 s at attack-rate level 20 (0.5 s × 0.92^20). Faster fire, at higher levels, can
    // bring more missiles than these; they are then made when needed.
    private const int VolleysPerSecond = 11;
    private const int MissilesPerVolley = GameSceneBuilder.BulletCount;

    // A gone copy is handed out again only after two physics steps; one volley more covers those.
    private const int NotYetReady = MissilesPerVolley;

    /// <summary>The gun's missiles: the fastest fire over a missile's whole life.</summary>
    private const int GunMissiles = (int)MissileBase.LifetimeSeconds * VolleysPerSecond * MissilesPerVolley + NotYetReady;

    /// <summary>
    /// Splats: one wherever a rainbow missile meets a wall, shrinking away over 3 s. A missile splats
    /// at every wall it meets, so the rules bound them only by every wall hit; the most measured at
    /// once in a shipped level with strong upgrades is 209 (level 23), and this leaves room above it.
    /// </summary>
    public const int Splats = 220;

    /// <summary>
    /// Knocked-off blocks of one enemy look: one or two a hit, lying 6 s. Short of every hit a level's
    /// enemies can take there is no tighter bound from the rules; the most of one look measured at
    /// once in a shipped level with strong upgrades is about 200 (level 23's plain enemies), and this
    /// leaves room above it.
    /// </summary>
    public const int Blocks = 300;

    /// <summary>
    /// Missiles of one look: the gun's own fire over a missile's life, and the missiles the arches of
    /// the busiest level in that look's colour (any level's for <paramref name="color"/> null) can add:
    /// each of an arch's uses takes one missile in and makes its count of them, so they add at most
    /// every use's missiles in a run, and no more than all of the gun's missiles each made that many.
    /// </summary>
    public static int Missiles(IReadOnlyList<LevelData> levels, LevelColor? color)
    {
        long added = 0;
        foreach (var level in levels)
        {
            if (color is { } only && level.Color != only) continue;
            long made = 0;
            var most = 1;
            foreach (var arch in level.Arches)
            {
                made += (long)arch.Uses * arch.Multiply;
                most = Math.Max(most, arch.Multiply);
            }
            added = Math.Max(added, Math.Min(made, (long)GunMissiles * (most - 1)));
        }
        return GunMissiles + (int)added;
    }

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

    /// <summary>
    /// Tweens at once: a splat's shrink; a block's shrink over its life, with its jump (0.6 s) and its
    /// flash and fade back (0.6 s) over a tenth of it; a missile's squash.
    /// </summary>
    public static int Tweens(IReadOnlyList<LevelData> levels) => Splats + Blocks + 2 * Blocks / 10 + Missiles(levels, null);

    /// <summary>Delayed calls at once: a missile's end of life and, now and then, a flattening or a reset.</summary>
    public static int Routines(IReadOnlyList<LevelData> levels) => 2 * Missiles(levels, null);
}
