using Quenvale.Game.Content;
using Quenvale.Game.Localisation;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Headless;

namespace Quenvale.Game.Tests.Ui;

public sealed class StringTableTests
{
    [Fact]
    public void Every_caption_of_the_game_scene_has_a_text_in_each_shipped_language()
    {
        using var world = new GameWorld();
        var captions = new List<LocalizedLabel>();
        world.Host.Scenes.ActiveScene.FindComponents(captions, includeInactive: true);
        var keys = captions.Select(c => c.Key).Distinct().ToList();
        Assert.NotEmpty(keys);

        var tables = Translations.Tables.Tables;
        Assert.Equal(["English", "Russian"], tables.Select(t => t.Language).Order());
        foreach (var table in tables)
        {
            Assert.All(keys, key => Assert.True(table.TryGet(key, out var text) && text.Length > 0, $"{table.Language} has no text for '{key}'"));
            Assert.Equal(tables[0].Entries.Keys.Order(), table.Entries.Keys.Order());
        }
    }

    [Fact]
    public void A_caption_missing_from_the_current_language_falls_back_to_English_then_to_its_key()
    {
        using var host = new HeadlessHost();
        Translations.Install(StringTables.FromTables(
        [
            new StringTable("English", new Dictionary<string, string> { ["a"] = "A", ["b"] = "B" }),
            new StringTable("Russian", new Dictionary<string, string> { ["a"] = "А" }),
        ]));
        Assert.True(Translations.SetLanguage("Russian"));
        Assert.Equal(("А", "B", "c"), (Translations.Get("a"), Translations.Get("b"), Translations.Get("c")));
        Assert.False(Translations.SetLanguage("French"));
        Assert.Equal("Russian", Translations.CurrentLanguage);
    }

    [Theory]
    [InlineData("{ \"language\": \"English\" }", "strings")]
    [InlineData("{ \"language\": \"\", \"strings\": {} }", "language")]
    [InlineData("{ \"language\": \"English\", \"strings\": { \"a\": 3 } }", "strings.a")]
    [InlineData("{ \"language\": \"English\", \"strings\": {}, \"extra\": 1 }", "extra")]
    public void A_wrong_string_table_is_refused_naming_the_field(string json, string field) =>
        Assert.Equal(field, Assert.Throws<DataFileException>(() => StringTables.Read(DataFile.Parse(json, "t.json"))).Field);
}
