using System.Numerics;

namespace Quenvale.Bench.Render;

/// <summary>
/// Where the stress frame's objects stand: missiles scattered over the play field in flight,
/// enemies in rows along the path. Fixed-seed, so every scenario draws the very same picture.
/// </summary>
internal static class StressLayout
{
    public const int Missiles = 1000;
    public const int Enemies = 100;

    public static Vector3[] MissilePositions()
    {
        var random = new Random(7);
        var positions = new Vector3[Missiles];
        for (var i = 0; i < positions.Length; i++)
            positions[i] = new Vector3(random.NextSingle() * 8f - 4f, 0.3f + random.NextSingle() * 0.4f, random.NextSingle() * 18f - 2f);
        return positions;
    }

    public static Vector3[] EnemyPositions()
    {
        var positions = new Vector3[Enemies];
        for (var i = 0; i < positions.Length; i++)
            positions[i] = new Vector3((i % 10) * 0.8f - 3.6f, 0.5f, 4f + (i / 10) * 1.4f);
        return positions;
    }
}
