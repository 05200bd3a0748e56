using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;

namespace Quenvale.Bench.Arches;

/// <summary>
/// The level of the arches stress run: three triple arches side by side across the line of fire,
/// with uses that never run out, and a single enemy far too late to matter, in one of two fields.
/// The level's field is the shipped levels' own (side walls, an absorber across the far end), so
/// missiles leave as they do in play. The closed field adds solid walls at both ends instead, so
/// every missile bounces on until its lifetime ends: the most missiles the arches can keep in flight.
/// </summary>
internal static class ArchLevel
{
    public const float ArchZ = 10f;

    /// <summary>The far end: the absorber's face in the level's field, a wall's in the closed one.</summary>
    public const float FarZ = 45.5f;

    /// <summary>Behind the player: a wall's face in the closed field.</summary>
    public const float NearZ = -3.7f;

    public static readonly float[] ArchX = [-3.4f, 0f, 3.4f];

    public const float ArchWidth = 3.3f;

    public static (Vector3 Position, Vector3 Size)[] Walls(bool closed) => closed
        ?
        [
            (new Vector3(-7.3f, 1f, 21f), new Vector3(0.6f, 2f, 52f)),
            (new Vector3(7.3f, 1f, 21f), new Vector3(0.6f, 2f, 52f)),
            (new Vector3(0f, 1f, FarZ + 0.3f), new Vector3(15.2f, 2f, 0.6f)),
            (new Vector3(0f, 1f, NearZ - 0.3f), new Vector3(15.2f, 2f, 0.6f)),
        ]
        :
        [
            (new Vector3(-7.3f, 1f, 21f), new Vector3(0.6f, 2f, 46f)),
            (new Vector3(7.3f, 1f, 21f), new Vector3(0.6f, 2f, 46f)),
        ];

    public static LevelData Create(bool closed)
    {
        var walls = new List<BoxData>();
        foreach (var (position, size) in Walls(closed)) walls.Add(new BoxData(position, size, 0f, 0f));
        BoxData[] absorbers = closed ? [] : [new BoxData(new Vector3(0f, 0.5f, FarZ + 0.5f), new Vector3(14f, 1f, 1f), 0f, 0f)];
        var arches = new List<ArchData>();
        foreach (var x in ArchX) arches.Add(new ArchData(new Vector3(x, 0f, ArchZ), 0f, 3, 1_000_000, ArchWidth, null));
        return new LevelData("arches-bench.json", "Arches bench", LevelColor.Blue, 20, 1f, 4f,
            [new Vector3(0, 0, 40), new Vector3(0, 0, 1.5f)], new Vector3(0, 0, 40), Vector3.Zero,
            [new EnemyEntryData(EnemyKind.Plain, 1, 5)], walls, absorbers, [])
        {
            Arches = arches,
        };
    }
}
