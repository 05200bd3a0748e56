using System.Numerics;
using Quenvale.Game;
using Quenvale.Game.Content;
using Quenvale.Game.Players;
using Quenvale.Game.Scenes;
using Quenvale.Game.Weapons;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;

namespace Quenvale.Bench.Arches;

/// <summary>The real game scene on <see cref="ArchLevel"/>, firing a seven-missile volley every 0.1 s at the arches.</summary>
internal sealed class ArchesGameScene : IDisposable
{
    /// <summary>Frames between volleys: 0.1 s at 60 frames a second.</summary>
    private const int VolleyFrames = 6;

    private readonly HeadlessHost _run;
    private readonly PlayerShootingModule _shooting;
    private readonly int _staticBodies;
    private long _frames;

    public ArchesGameScene(bool closed)
    {
        _run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, RandomSeed = 7 });
        QuenvaleScenes.Register(_run.Host, GameContent.FromLevels([ArchLevel.Create(closed)]));
        _run.Host.Scenes.LoadScene(QuenvaleScenes.Game);
        // The load happens at the end of the first frame; the level's arches come to life in the second.
        _run.Step(3);
        _shooting = Player.Instance!.ShootingModule!;
        _staticBodies = _run.Host.Physics.BodyCount;
        MinMissiles = int.MaxValue;
    }

    /// <summary>Missiles in flight (engine bodies beyond the scene's static ones).</summary>
    public int MissileCount => _run.Host.Physics.BodyCount - _staticBodies;

    public int ArchMissiles => FixtureCounters.Instance?.ArchMissiles ?? 0;

    public int MinMissiles { get; private set; }

    public int MaxMissiles { get; private set; }

    /// <summary>One frame of the game, with a volley every sixth frame, as the rainbow buff's firing loop fires it.</summary>
    public void Frame()
    {
        if (_frames++ % VolleyFrames == 0)
        {
            var euler = _shooting.Transform.EulerAnglesDegrees;
            var offsets = VolleyPattern.YawOffsets(7);
            for (var i = 0; i < offsets.Length; i++) _shooting.SpawnBullet(new Vector3(euler.X, euler.Y + offsets[i], euler.Z));
        }
        _run.Step();
        var count = MissileCount;
        if (count < MinMissiles) MinMissiles = count;
        if (count > MaxMissiles) MaxMissiles = count;
    }

    /// <summary>Where every missile in flight is and how fast it goes, with its contact radius; and the arch triggers.</summary>
    public ArchesSnapshot Snapshot()
    {
        var missiles = new List<MissileBase>();
        _run.Host.Scenes.FindComponents(missiles);
        var balls = new List<(Vector3 Position, Vector3 Velocity, float Radius)>();
        foreach (var m in missiles)
        {
            if (m.IsDestroyed) continue;
            var s = m.Transform.LossyScale;
            balls.Add((m.Transform.Position, m.Velocity, 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
        }
        var arches = new List<(Vector3 Center, Vector3 Size)>();
        foreach (var x in ArchLevel.ArchX)
            arches.Add((new Vector3(x, FixtureTemplates.ArchHeight / 2f, ArchLevel.ArchZ), new Vector3(ArchLevel.ArchWidth, FixtureTemplates.ArchHeight, FixtureTemplates.TriggerDepth)));
        MinMissiles = int.MaxValue;
        MaxMissiles = 0;
        return new ArchesSnapshot(balls, arches);
    }

    public void Dispose()
    {
        _run.Dispose();
    }
}

/// <summary>The bodies of the game scene at one moment.</summary>
internal sealed record ArchesSnapshot(
    IReadOnlyList<(Vector3 Position, Vector3 Velocity, float Radius)> Missiles,
    IReadOnlyList<(Vector3 Center, Vector3 Size)> Arches);
