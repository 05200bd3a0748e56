/*
 * Validates the shipped level data against the limits the game depends on. The set is loaded once
 * and shared; Files turns it into one test case per level file, and the theories check that
 * level's path, enemies, walls, arches and portals. The two facts look at the set as a whole: that
 * it covers the format's mechanics and that it grows harder. OnFloor is the common test for
 * positions.
 */
using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;

namespace Quenvale.Game.Tests.LevelSet;

/// <summary>The shipped level set against the rules the game relies on when it builds and plays a level.</summary>
public sealed class LevelSetTests
{
    /// <summary>Half the floor's width and its far end: everything of a level lies on the floor.</summary>
    private const float FloorHalfWidth = 7.7f;
    private const float FloorFar = 48f;

    private static readonly IReadOnlyList<LevelData> Set = GameContent.Load().Levels;

    /// <summary>
    /// Rows carry the file name and not the level, so a failing case names its file. The theories
    /// find the level again with Single, which also fails if two levels share a file name.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var level in Set) data.Add(level.File);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_level_has_a_walkable_path_from_its_spawn_point_to_its_player(string file)
    {
        var level = Set.Single(l => l.File == file);

        Assert.True(Enum.IsDefined(level.Color), $"{file}: colour {level.Color} is not one of the four");
        Assert.True(level.Path.Count >= 2, $"{file}: the path needs two points");
        Assert.True(Vector3.Distance(level.SpawnPoint, level.Path[0]) < 0.5f, $"{file}: enemies appear at the start of the path");
        Assert.True(Vector3.Distance(level.Path[^1], level.PlayerPoint) < 3f, $"{file}: the path ends at the player");
        // Enemies come from high Z towards the player at low Z, so the difference is taken without
        // an absolute value; a level laid out the other way round fails.
        Assert.True(level.SpawnPoint.Z - level.PlayerPoint.Z > 20f, $"{file}: the spawn point is far enough to shoot at");
        foreach (var p in level.Path) Assert.True(OnFloor(p), $"{file}: path point {p} is off the floor");
        // Both bounds are exclusive here, while the spawn delay below may equal its limits.
        Assert.True(level.EnemiesSpeedMultiplier is > 0.5f and < 2f, $"{file}: speed multiplier {level.EnemiesSpeedMultiplier}");
        Assert.True(level.SpawnDelay is >= 0.8f and <= 4f, $"{file}: spawn delay {level.SpawnDelay}");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_level_spawns_enemies_inside_an_arena_that_keeps_missiles(string file)
    {
        var level = Set.Single(l => l.File == file);

        Assert.NotEmpty(level.Enemies);
        // Later presets may have a count of 0, but the first must bring someone, or the level
        // would open empty.
        Assert.True(level.Enemies[0].Count > 0, $"{file}: the first preset spawns nobody");
        Assert.All(level.Enemies, e => Assert.True(Enum.IsDefined(e.Kind) && e.Hp >= 0 && e.Count >= 0));
        Assert.True(level.Enemies.Sum(e => e.Count) is >= 5 and <= 40, $"{file}: enemy count");
        // The side walls keep missiles in play; an absorber at the far end ends those that miss.
        Assert.Contains(level.Walls, w => w.Position.X < -7f && w.AppearAfter == 0);
        Assert.Contains(level.Walls, w => w.Position.X > 7f && w.AppearAfter == 0);
        Assert.Contains(level.Absorbers, a => a.Position.Z > 44f && a.Size.X >= 14f);
        // Tests the centre of a box and not its edges, so a wide box may reach beyond the floor.
        foreach (var box in level.Walls.Concat(level.Absorbers))
            Assert.True(OnFloor(box.Position), $"{file}: a box at {box.Position} is off the floor");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_arch_portal_and_barrier_stands_on_the_floor_and_every_portal_exit_is_in_the_level(string file)
    {
        var level = Set.Single(l => l.File == file);

        foreach (var arch in level.Arches)
        {
            Assert.InRange(arch.Multiply, 1, 3);
            Assert.True(arch.Uses >= 1, $"{file}: an arch without uses");
            Assert.True(OnFloor(arch.Position), $"{file}: an arch at {arch.Position} is off the floor");
            // Both ends of the glide are tested. The floor is a rectangle, so a straight line
            // between two points on it stays on it.
            if (arch.Glide is { } glide) Assert.True(OnFloor(glide.Left) && OnFloor(glide.Right) && glide.Seconds > 0, $"{file}: an arch glides off the floor");
        }
        for (var i = 0; i < level.Portals.Count; i++)
        {
            var portal = level.Portals[i];
            Assert.True(OnFloor(portal.Position), $"{file}: portal {i} at {portal.Position} is off the floor");
            // A portal may have no exit of its own, for example as the last of a chain; the checks
            // below do not apply to it.
            if (portal.Exit is not { } exit) continue;
            // Must come before the indexing below, so a bad exit is reported as out of range and
            // not as an index exception. A portal leading to itself is refused too.
            Assert.InRange(exit, 0, level.Portals.Count - 1);
            Assert.NotEqual(i, exit);
            Assert.True(OnFloor(level.Portals[exit].Position), $"{file}: portal {i} sends missiles off the floor");
        }
        Assert.All(level.Barriers, b => Assert.True(OnFloor(b.Position), $"{file}: a barrier at {b.Position} is off the floor"));
    }

    [Fact]
    public void The_set_has_twenty_levels_and_uses_every_mechanic_of_the_format()
    {
        // Twenty is a minimum, so levels can be added without touching this test.
        Assert.True(Set.Count >= 20, $"{Set.Count} levels");
        // Sorted distinct values are compared with the whole enum, so a new colour needs a level
        // that uses it. The enemy kinds below work the same way.
        Assert.Equal(Enum.GetValues<LevelColor>(), Set.Select(l => l.Color).Distinct().Order());
        Assert.Equal(Enum.GetValues<EnemyKind>(), Set.SelectMany(l => l.Enemies).Select(e => e.Kind).Distinct().Order());
        var entries = Set.SelectMany(l => l.Enemies).ToList();
        // Both ways of giving hit points must occur: a fixed number, and 0, which Weight below
        // estimates from the level's maximum.
        Assert.Contains(entries, e => e.Hp > 0);
        Assert.Contains(entries, e => e.Hp == 0);
        Assert.Contains(Set, l => l.EnemiesSpeedMultiplier > 1.2f);
        Assert.Contains(Set, l => l.SpawnDelay < 1.5f);
        Assert.Contains(Set, l => l.Walls.Any(w => w.AppearAfter > 0));
        Assert.Contains(Set, l => l.Absorbers.Any(a => a.AppearAfter > 0));
        Assert.Contains(Set, l => l.Walls.Any(w => w.Yaw != 0));
        Assert.Contains(Set, l => l.Path.Count == 3 && l.Path.All(p => p.X == 0));
        var arches = Set.SelectMany(l => l.Arches).ToList();
        Assert.Equal([1, 2, 3], arches.Select(a => a.Multiply).Distinct().Order());
        Assert.Contains(arches, a => a.Glide is null);
        Assert.Contains(arches, a => a.Glide is not null);
        // A pair sends missiles both ways; a chain passes them on from portal to portal.
        Assert.Contains(Set, l => l.Portals.Select((p, i) => p.Exit is { } e && l.Portals[e].Exit == i).Any(x => x));
        // A chain is 0 leading to 1 and 1 leading to 2: the second exit exists and is not the
        // starting portal.
        Assert.Contains(Set, l => l.Portals.Select((p, i) => p.Exit is { } e && l.Portals[e].Exit is { } next && next != i).Any(x => x));
        Assert.Contains(Set, l => l.Barriers.Count > 0);
    }

    [Fact]
    public void The_first_levels_are_gentle_and_the_last_ones_the_hardest()
    {
        // A rough measure of difficulty: total hit points times speed, divided by the spawn delay.
        // Ten enemies of 2 points at speed 1.2 and a delay of 2 seconds weigh 10 * 2 * 1.2 / 2 =
        // 12. Where the hit points are 0, 60 percent of the level's maximum is used.
        static float Weight(LevelData l) => l.Enemies.Sum(e => e.Count * (e.Hp > 0 ? e.Hp : l.MaxEnemyHp * 0.6f)) * l.EnemiesSpeedMultiplier / l.SpawnDelay;

        var first = Set.Take(3).Max(Weight);
        var last = Set.TakeLast(3).Min(Weight);
        // Compares the lightest of the last three with the heaviest of the first three, so one
        // hard level at the end is not enough. If the first reach 12, each of the last must exceed
        // 36.
        Assert.True(last > first * 3, $"the last levels weigh {last}, the first {first}");
        Assert.All(Set.Take(3), l => Assert.DoesNotContain(l.Enemies, e => e.Kind != EnemyKind.Plain || e.Hp == 0));
    }

    /// <summary>
    /// Height is ignored. X is symmetric around the middle, while Z runs from slightly behind zero,
    /// -2, to the far end, with the edges included.
    /// </summary>
    private static bool OnFloor(Vector3 p) => MathF.Abs(p.X) <= FloorHalfWidth && p.Z >= -2f && p.Z <= FloorFar;
}
