using System.Numerics;
using Quenvale.Game.Contracts;

namespace Quenvale.Game.Content;

/// <summary>One level as read from its data file (see docs/levels.md).</summary>
/// <param name="File">The file it came from (for messages).</param>
/// <param name="Name">A display name.</param>
/// <param name="Color">Colour theme; picks the gun look.</param>
/// <param name="MaxEnemyHp">Hit-point scale of the level's enemies.</param>
/// <param name="EnemiesSpeedMultiplier">Factor on the enemies' path speed.</param>
/// <param name="SpawnDelay">Game seconds between spawns.</param>
/// <param name="Path">Points the enemies' path passes through, from the spawn end to the player.</param>
/// <param name="SpawnPoint">Where enemies appear.</param>
/// <param name="PlayerPoint">Where the player stands.</param>
/// <param name="Enemies">The enemy presets, in spawn order.</param>
/// <param name="Walls">Boxes that bounce missiles.</param>
/// <param name="Absorbers">Boxes that swallow missiles.</param>
/// <param name="WinParticles">Where win particles burst.</param>
/// <remarks>Arches, portals and barriers are set by initialisers (empty by default).</remarks>
public sealed record LevelData(
    string File,
    string Name,
    LevelColor Color,
    int MaxEnemyHp,
    float EnemiesSpeedMultiplier,
    float SpawnDelay,
    IReadOnlyList<Vector3> Path,
    Vector3 SpawnPoint,
    Vector3 PlayerPoint,
    IReadOnlyList<EnemyEntryData> Enemies,
    IReadOnlyList<BoxData> Walls,
    IReadOnlyList<BoxData> Absorbers,
    IReadOnlyList<Vector3> WinParticles)
{
    /// <summary>Multiply arches.</summary>
    public IReadOnlyList<ArchData> Arches { get; init; } = [];

    /// <summary>Portals; each names its exit by its index in this list.</summary>
    public IReadOnlyList<PortalData> Portals { get; init; } = [];

    /// <summary>Trigger boxes that remove the enemies that touch them.</summary>
    public IReadOnlyList<BoxData> Barriers { get; init; } = [];
}

/// <summary>The kinds of enemy a level can spawn.</summary>
public enum EnemyKind
{
    /// <summary>Walks the path.</summary>
    Plain,

    /// <summary>Faster; overtakes the enemy ahead of it.</summary>
    Runner,

    /// <summary>Grants the rainbow buff when killed.</summary>
    Rainbow,
}

/// <summary>One enemy preset of a level.</summary>
/// <param name="Kind">Which template.</param>
/// <param name="Count">How many.</param>
/// <param name="Hp">Fixed hit points; 0 draws them under the difficulty cap.</param>
public sealed record EnemyEntryData(EnemyKind Kind, int Count, int Hp);

/// <summary>A box in the level: a wall or an absorbing object.</summary>
/// <param name="Position">Centre, world units.</param>
/// <param name="Size">Full extents along its own axes, world units.</param>
/// <param name="Yaw">Turn about the vertical axis, degrees.</param>
/// <param name="AppearAfter">Seconds after the level start at which it appears; 0: there from the start.</param>
public sealed record BoxData(Vector3 Position, Vector3 Size, float Yaw, float AppearAfter);
