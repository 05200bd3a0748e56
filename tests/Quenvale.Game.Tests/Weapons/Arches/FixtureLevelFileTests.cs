/*
 * Checks how arches, portals and barriers are read from level files. Level wraps a piece of JSON
 * in an otherwise complete level, which LevelFile.Parse turns into data or rejects with a
 * LevelFormatException. One test covers values and defaults, one looks at the levels that ship
 * with the game, and one goes through malformed fields and their messages.
 */
using System.Numerics;
using Quenvale.Game.Content;

namespace Quenvale.Game.Tests.Weapons.Arches;

public sealed class FixtureLevelFileTests
{
    /// <summary>
    /// The fixtures go in as bare properties without outer braces. Colour, path and enemies are
    /// already valid, so an error can come only from the fixtures.
    /// </summary>
    private static string Level(string fixtures) =>
        "{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 1 }], " + fixtures + " }";

    [Fact]
    public void Arches_portals_and_barriers_are_read_with_their_defaults()
    {
        var level = LevelFile.Parse(Level("""
            "arches": [
              { "position": [0, 0, 12], "multiply": 3, "uses": 4 },
              { "position": [2, 0, 20], "yaw": -15, "multiply": 1, "uses": 9, "width": 4,
                "glide": { "left": [-3, 0, 20], "right": [3, 0, 20], "seconds": 2.5 } }
            ],
            "portals": [{ "position": [0, 0.9, 10], "yaw": 180, "exit": 1 }, { "position": [5, 0.9, 25], "exit": null }, { "position": [1, 1, 1] }],
            "barriers": [{ "position": [0, 1, 30], "size": [14, 2, 1], "appearAfter": 8 }]
            """), "08.json");

        // The first arch leaves out yaw, width and glide, and gets 0, DefaultArchWidth and null.
        Assert.Equal(new ArchData(new Vector3(0, 0, 12), 0, 3, 4, LevelFile.DefaultArchWidth, null), level.Arches[0]);
        Assert.Equal(new GlideData(new Vector3(-3, 0, 20), new Vector3(3, 0, 20), 2.5f), level.Arches[1].Glide);
        Assert.Equal((-15f, 4f), (level.Arches[1].Yaw, level.Arches[1].Width));
        // An exit written as null and one left out both come back as null.
        Assert.Equal([1, null, null], level.Portals.Select(p => p.Exit));
        Assert.Equal(180f, level.Portals[0].Yaw);
        // The 0 is the yaw, which the file leaves out, and the 8 is appearAfter.
        Assert.Equal(new BoxData(new Vector3(0, 1, 30), new Vector3(14, 2, 1), 0, 8), level.Barriers.Single());
    }

    [Fact]
    public void The_shipped_levels_show_gliding_arches_of_each_count_a_portal_pair_a_one_way_chain_and_a_barrier()
    {
        var levels = GameContent.Load().Levels;
        var arches = levels.SelectMany(l => l.Arches).ToList();

        // Looks at gliding arches across all levels together, so the three counts may be spread
        // over several levels.
        Assert.Equal([1, 2, 3], arches.Where(a => a.Glide is not null).Select(a => a.Multiply).Distinct().Order());
        // A pair means exactly two portals that lead to each other.
        Assert.Contains(levels, l => l.Portals.Count == 2 && l.Portals[0].Exit == 1 && l.Portals[1].Exit == 0);
        // A one-way chain: a portal's exit sends its own missiles on to a third portal, not back.
        static bool Chained(IReadOnlyList<PortalData> p) =>
            Enumerable.Range(0, p.Count).Any(i => p[i].Exit is { } j && p[j].Exit is { } k && k != i);
        // Exits 0 to 1 and 1 to 2 form a chain, as i = 0 ends at k = 2. A pair does not, because 0
        // to 1 to 0 comes back to k = i.
        Assert.Contains(levels, l => Chained(l.Portals));
        Assert.Contains(levels, l => l.Barriers.Count > 0);
        Assert.Contains(levels, l => l.Arches.Count + l.Portals.Count > 0 && l.Enemies.Any(e => e.Kind == EnemyKind.Rainbow));
        // Everything stands on the floor, within reach of the player's missiles.
        var points = arches.Select(a => a.Position)
            .Concat(arches.Where(a => a.Glide is not null).SelectMany(a => new[] { a.Glide!.Left, a.Glide.Right }))
            .Concat(levels.SelectMany(l => l.Portals).Select(p => p.Position))
            .Concat(levels.SelectMany(l => l.Barriers).Select(b => b.Position));
        // Both ends of a glide are checked along with the resting position, since an arch could
        // start on the field and slide off it. The height is not checked.
        Assert.All(points, p => Assert.True(MathF.Abs(p.X) < 7f && p.Z is > 2f and < 45f, $"{p} is off the field"));
    }

    /// <summary>
    /// Each row gives the JSON, the path of the field to blame and a part of the message. Indexes
    /// count from 0, so with two portals the exits 0 and 1 exist and 2 is refused. A multiply of 0
    /// and one of 4 fail with different messages, one for each end of the range.
    /// </summary>
    [Theory]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 4, \"uses\": 2 }]", "arches[0].multiply", "1, 2 or 3")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 0, \"uses\": 2 }]", "arches[0].multiply", "at least 1")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 2 }]", "arches[0].uses", "missing")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 2, \"uses\": 0 }]", "arches[0].uses", "at least 1")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 2, \"uses\": 2, \"speed\": 3 }]", "arches[0].speed", "not a known field")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 2, \"uses\": 2, \"width\": 0 }]", "arches[0].width", "above 0")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 2, \"uses\": 2, \"glide\": { \"left\": [0,0,1], \"right\": [1,0,1] } }]", "arches[0].glide.seconds", "missing")]
    [InlineData("\"arches\": [{ \"position\": [0,0,12], \"multiply\": 2, \"uses\": 2, \"glide\": { \"left\": [0,0,1], \"right\": [0,0,1], \"seconds\": 1 } }]", "arches[0].glide.right", "same point")]
    [InlineData("\"arches\": { }", "arches", "list of arches")]
    [InlineData("\"portals\": [{ \"position\": [0,1,10], \"exit\": 1 }, { \"position\": [2,1,10], \"exit\": 2 }]", "portals[1].exit", "numbered 0 to 1")]
    [InlineData("\"portals\": [{ \"position\": [0,1,10], \"exit\": 0 }]", "portals[0].exit", "itself")]
    [InlineData("\"portals\": [{ \"position\": [0,1,10], \"exit\": \"b\" }]", "portals[0].exit", "whole number")]
    [InlineData("\"portals\": [{ \"yaw\": 90 }]", "portals[0].position", "missing")]
    [InlineData("\"barriers\": [{ \"position\": [0,1,20], \"size\": [0,2,1] }]", "barriers[0].size", "above 0")]
    public void A_malformed_fixture_names_the_file_and_the_field(string fixtures, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(Level(fixtures), "09.json"));

        Assert.Equal(field, e.Field);
        // The message starts with file and field, as in "09.json: arches[0].uses: ", so that
        // whoever edits a level can find the place. The rest is compared by a fragment, which
        // leaves its wording free.
        Assert.StartsWith($"09.json: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
