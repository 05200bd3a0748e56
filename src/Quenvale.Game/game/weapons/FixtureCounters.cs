using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>What the level's arches and portals did since the scene started, for reports such as the simulation's.</summary>
/// <remarks>One per game scene. Main thread only.</remarks>
public sealed class FixtureCounters : SceneSingleton<FixtureCounters>
{
    /// <summary>Missiles created by arches.</summary>
    public int ArchMissiles { get; private set; }

    /// <summary>Missiles moved by portals.</summary>
    public int Teleports { get; private set; }

    internal void CountArchMissile() => ArchMissiles++;

    internal void CountTeleport() => Teleports++;
}
