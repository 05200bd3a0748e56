/*
 * Covers the string tables and the translation service that serves them: completeness of the
 * shipped languages, fallback for missing texts, change notification and refusal of malformed
 * files. The first test collects keys from the live game scene, while the next two install tiny
 * tables over a bare headless host so that each lookup is predictable. The last one parses text
 * directly and needs no host.
 */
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
        // Inactive objects are included because captions on hidden panels need texts too.
        world.Host.Scenes.ActiveScene.FindComponents(captions, includeInactive: true);
        var keys = captions.Select(c => c.Key).Distinct().ToList();
        Assert.NotEmpty(keys);

        var tables = Translations.Tables.Tables;
        Assert.Equal(["English", "Russian"], tables.Select(t => t.Language).Order());
        foreach (var table in tables)
        {
            Assert.All(keys, key => Assert.True(table.TryGet(key, out var text) && text.Length > 0, $"{table.Language} has no text for '{key}'"));
            // Comparing the sorted keys with those of the first table catches a key that is extra
            // in either language, even one no caption uses.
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
        // The Russian table holds \"a\" with a Cyrillic letter, so it differs from the English
        // text. \"b\" is found in English, and \"c\", which is in neither table, comes back as the
        // key itself.
        Assert.Equal(("А", "B", "c"), (Translations.Get("a"), Translations.Get("b"), Translations.Get("c")));
        Assert.False(Translations.SetLanguage("French"));
        // A refused language leaves the previous choice in force.
        Assert.Equal("Russian", Translations.CurrentLanguage);
    }

    [Fact]
    public void A_language_change_reaches_the_handlers_subscribed_then_in_order_and_each_leaving_ends_one_subscription()
    {
        using var host = new HeadlessHost();
        Translations.Install(StringTables.FromTables(
        [
            new StringTable("English", new Dictionary<string, string>()),
            new StringTable("Russian", new Dictionary<string, string>()),
        ]));
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        Action twice = () => heard.Add("twice");
        Action late = () => heard.Add("late");
        // A handler that subscribes another and leaves while the change goes out: both count from the next change.
        Action churn = null!;
        // The variable is declared first because the handler has to name itself in order to leave.
        churn = () =>
        {
            heard.Add("churn");
            Translations.LanguageChanged += late;
            Translations.LanguageChanged -= churn;
        };
        Translations.LanguageChanged += first;
        Translations.LanguageChanged += twice;
        Translations.LanguageChanged += churn;
        Translations.LanguageChanged += twice;

        Translations.SetLanguage("Russian");
        // \"late\" joined during this change and is not called, and the second \"twice\" still
        // runs after churn has left. The call list is fixed when the change goes out.
        Assert.Equal(["first", "twice", "churn", "twice"], heard);

        heard.Clear();
        Translations.LanguageChanged -= twice;
        Translations.LanguageChanged -= first;
        Translations.LanguageChanged -= first;
        Translations.SetLanguage("English");
        // After the first change the list is first, twice, twice, late. Removing one \"twice\" and
        // \"first\" leaves twice, late; the second removal of \"first\" finds nothing and has no
        // effect.
        Assert.Equal(["twice", "late"], heard);
    }

    /// <summary>
    /// The cases are a missing field, an empty language, a value that is not text and an unknown
    /// field. A fault inside the strings is named by its path, as in strings.a.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"English\" }", "strings")]
    [InlineData("{ \"language\": \"\", \"strings\": {} }", "language")]
    [InlineData("{ \"language\": \"English\", \"strings\": { \"a\": 3 } }", "strings.a")]
    [InlineData("{ \"language\": \"English\", \"strings\": {}, \"extra\": 1 }", "extra")]
    public void A_wrong_string_table_is_refused_naming_the_field(string json, string field) =>
        Assert.Equal(field, Assert.Throws<DataFileException>(() => StringTables.Read(DataFile.Parse(json, "t.json"))).Field);
}
