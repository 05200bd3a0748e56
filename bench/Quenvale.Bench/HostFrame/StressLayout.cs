using System.Numerics;

namespace Quenvale.Bench.HostFrame;

/// <summary>
/// The stress scene both sides build: a closed box of solid walls with pillars, 1,000 small balls
/// flying through it and bouncing off the walls (missiles: they pass through one another), and 200
/// trigger boxes, half of them walking to and fro by their transforms (enemies on a path).
/// </summary>
internal sealed class StressLayout
{
    public const int Balls = 1000;
    public const int Triggers = 200;
    public const float BallRadius = 0.15f;
    public const float BallSpeed = 8f;
    public const float Half = 15f;
    public const int WallLayer = 6;
    public const int BallLayer = 9;
    public const float Step = 1f / 60f;

    public List<(Vector3 Position, Vector3 Size)> Walls { get; } = new();

    public List<(Vector3 Position, Vector3 Velocity)> BallStarts { get; } = new();

    public List<(Vector3 Position, bool Walks, float Phase)> TriggerStarts { get; } = new();

    public static Vector3 TriggerSize => new(2f, 2f, 2f);

    public static StressLayout Create(int seed)
    {
        var layout = new StressLayout();
        var random = new Random(seed);
        const float t = 1f;
        const float span = 2f * Half + 2f * t;
        layout.Walls.Add((new Vector3(-Half - t / 2, 0, 0), new Vector3(t, span, span)));
        layout.Walls.Add((new Vector3(Half + t / 2, 0, 0), new Vector3(t, span, span)));
        layout.Walls.Add((new Vector3(0, -Half - t / 2, 0), new Vector3(span, t, span)));
        layout.Walls.Add((new Vector3(0, Half + t / 2, 0), new Vector3(span, t, span)));
        layout.Walls.Add((new Vector3(0, 0, -Half - t / 2), new Vector3(span, span, t)));
        layout.Walls.Add((new Vector3(0, 0, Half + t / 2), new Vector3(span, span, t)));
        for (var i = 0; i < 30; i++)
            layout.Walls.Add((RandomPoint(random, Half - 3f), new Vector3(0.5f, 2f * Half, 0.5f)));

        for (var i = 0; i < Balls; i++)
        {
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            layout.BallStarts.Add((RandomPoint(random, Half - 1f), direction * BallSpeed));
        }
        for (var i = 0; i < Triggers; i++)
            layout.TriggerStarts.Add((RandomPoint(random, Half - 6f), i % 2 == 0, random.NextSingle() * MathF.Tau));
        return layout;
    }

    /// <summary>Where a walking trigger stands after <paramref name="steps"/> fixed steps: swinging ±5 units along x.</summary>
    public static Vector3 WalkerPosition(Vector3 start, float phase, long steps) =>
        start + new Vector3(5f * MathF.Sin(phase + steps * Step * 1.3f), 0f, 0f);

    private static Vector3 RandomPoint(Random random, float half) =>
        new((random.NextSingle() * 2f - 1f) * half, (random.NextSingle() * 2f - 1f) * half, (random.NextSingle() * 2f - 1f) * half);
}
