/*
 * Checks the reading of level files, both those shipped with the game and small JSON texts written
 * here. Shipped files are listed from the content folder at run time, so a new level is tested
 * without touching this code. Parsing tests hand the text and a file name straight to the parser,
 * which takes the level's name from that file name and puts the file name into its errors.
 * Malformed input must raise a format exception naming the file and the exact field.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Tests.Support;

namespace Quenvale.Game.Tests.Content;

public sealed class LevelFileTests
{
    /// <summary>
    /// Passes bare file names, which keeps test names short; the test joins them to the folder
    /// again.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.DefaultDirectory, "levels"), "*.json")) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_level_loads_with_a_path_to_the_player_and_enemies(string file)
    {
        var level = LevelFile.Load(Path.Combine(GameContent.DefaultDirectory, "levels", file));

        Assert.True(level.Path.Count >= 2);
        Assert.NotEmpty(level.Enemies);
        Assert.True(level.Walls.Count >= 2, "every level has walls for missiles to bounce off");
        Assert.NotEmpty(level.Absorbers);
        // The end of the path need not match the player's point exactly, but must lie within 3
        // units of it.
        Assert.True(System.Numerics.Vector3.Distance(level.Path[^1], level.PlayerPoint) < 3f, "the path ends at the player");
    }

    [Fact]
    public void The_shipped_levels_come_in_file_order_and_show_every_colour_and_enemy_kind()
    {
        var content = GameContent.Load();

        Assert.True(content.Levels.Count >= 3);
        // Order is ordinal by file name, not numeric: "10.json" would come before "2.json", so
        // level numbers need leading zeros to play in sequence.
        Assert.Equal(content.Levels.Select(l => l.File).Order(StringComparer.Ordinal), content.Levels.Select(l => l.File));
        // Compares against the whole enum, so adding a colour, or an enemy kind below, fails this
        // test until some shipped level uses it.
        Assert.Equal(Enum.GetValues<Quenvale.Game.Contracts.LevelColor>(), content.Levels.Select(l => l.Color).Distinct().Order());
        Assert.Equal(Enum.GetValues<EnemyKind>(), content.Levels.SelectMany(l => l.Enemies).Select(e => e.Kind).Distinct().Order());
        Assert.Contains(content.Levels, l => l.Walls.Any(w => w.AppearAfter > 0));
    }

    /// <summary>
    /// Holds just the colour, a path of two points and one enemy entry. Everything else the test
    /// below sees is a default.
    /// </summary>
    private const string Valid = """
        { "color": "Blue", "path": [[0,0,40],[0,0,1]], "enemies": [{ "type": "plain", "count": 2 }] }
        """;

    [Fact]
    public void A_minimal_level_takes_the_defaults()
    {
        var level = LevelFile.Parse(Valid, "05.json");

        Assert.Equal(("05", 20, 1f, 2f), (level.Name, level.MaxEnemyHp, level.EnemiesSpeedMultiplier, level.SpawnDelay));
        // With no spawn point given, enemies start at the first point of the path.
        Assert.Equal(level.Path[0], level.SpawnPoint);
        Assert.Equal(new EnemyEntryData(EnemyKind.Plain, 2, 0), level.Enemies.Single());
    }

    /// <summary>
    /// Each row gives the text, the exact field and a fragment of the message. Problems with the
    /// text as a whole are reported under "(file)". Indexes count from zero, so path[1][1] is the
    /// second number of the second point. An enemy count of 0 is allowed while -1 is not, and a
    /// misspelt field such as "wals" is rejected rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"color\": \"Blue\"", "(file)", "not valid JSON")]
    [InlineData("[]", "(file)", "one JSON object")]
    [InlineData("{ \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 2 }] }", "color", "missing")]
    [InlineData("{ \"color\": \"Red\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 2 }] }", "color", "Green, GreenDark, Blue, Pink")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40]], \"enemies\": [{ \"type\": \"plain\", \"count\": 2 }] }", "path", "at least 2")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,\"x\",1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 2 }] }", "path[1][1]", "number")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 2 }, { \"type\": \"boss\", \"count\": 1 }] }", "enemies[1].type", "plain, runner, rainbow")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": -1 }] }", "enemies[0].count", "at least 0")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 1.5 }] }", "enemies[0].count", "whole number")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [] }", "enemies", "non-empty")]
    [InlineData("{ \"color\": \"Blue\", \"spawnDelay\": 0, \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 1 }] }", "spawnDelay", "above 0")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 1 }], \"walls\": [{ \"position\": [0,1,5], \"size\": [1,0,1] }] }", "walls[0].size", "above 0")]
    [InlineData("{ \"color\": \"Blue\", \"path\": [[0,0,40],[0,0,1]], \"enemies\": [{ \"type\": \"plain\", \"count\": 1 }], \"wals\": [] }", "wals", "not a known field")]
    public void A_malformed_level_names_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(json, "07.json"));

        Assert.Equal("07.json", e.File);
        Assert.Equal(field, e.Field);
        // Fixes the layout of the message, for example "07.json: path: " followed by the problem.
        Assert.StartsWith($"07.json: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_content_folder_without_levels_is_reported()
    {
        using var empty = new TempFolder();
        // The levels folder exists but is empty, so the error concerns the missing files and not a
        // missing folder.
        Directory.CreateDirectory(Path.Combine(empty.Path, "levels"));
        var e = Assert.Throws<LevelFormatException>(() => GameContent.Load(empty.Path));
        Assert.Contains("no level file", e.Message);
    }
}
