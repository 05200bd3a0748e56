using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using Quenvale.Host.Scenes;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Weapons.Arches;

/// <summary>
/// The game scene on a straight level dressed with arches, portals or barriers. The level is active
/// from the start but not started, so nothing fires unless the test fires.
/// </summary>
internal static class FixtureWorld
{
    public static GameWorld With(
        ArchData[]? arches = null,
        PortalData[]? portals = null,
        BoxData[]? barriers = null,
        BoxData[]? walls = null,
        EnemyEntryData[]? enemies = null,
        float spawnDelay = 500f)
    {
        var level = Straight(enemies ?? [Plain(1)], spawnDelay: spawnDelay) with
        {
            Walls = walls ?? [],
            Arches = arches ?? [],
            Portals = portals ?? [],
            Barriers = barriers ?? [],
        };
        return new GameWorld(Levels(level));
    }

    /// <summary>A standing arch across the line of fire.</summary>
    public static ArchData Arch(float z, int multiply, int uses, float yaw = 0f, float x = 0f, float width = 3f) =>
        new(new Vector3(x, 0, z), yaw, multiply, uses, width, null);

    /// <summary>Fires one missile from the muzzle with the given yaw (degrees) and returns it.</summary>
    public static MissileBase Fire(this GameWorld world, float yaw = 0f)
    {
        world.Shooting.SpawnBullet(new Vector3(0, yaw, 0));
        var parent = world.Shooting._missileParent!;
        return parent.GetChild(parent.ChildCount - 1).SceneObject.GetComponent<MissileBase>()!;
    }

    /// <summary>The missiles at the scene's top level, where arches put theirs, in creation order.</summary>
    public static List<MissileBase> ArchMissiles(this GameWorld world)
    {
        var list = new List<MissileBase>();
        foreach (var root in world.Host.Scenes.ActiveScene.RootObjects)
        {
            if (!root.IsDestroyed && root.GetComponent<MissileBase>() is { } missile) list.Add(missile);
        }
        return list;
    }

    /// <summary>The live arches of the level, in data order.</summary>
    public static List<MultiplyArch> LiveArches(this GameWorld world)
    {
        var list = new List<MultiplyArch>();
        world.Host.Scenes.FindComponents(list);
        return list;
    }

    public static int Multiplied(this GameWorld world) => FixtureCounters.Instance!.ArchMissiles;

    public static int Teleported(this GameWorld world) => FixtureCounters.Instance!.Teleports;

    public static SceneObject? FindObject(this GameWorld world, string name) => world.Host.Scenes.ActiveScene.Find(name);
}
