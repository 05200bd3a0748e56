/*
 * Checks the shipped icon catalog against the names the game uses, the parser's refusals, and the
 * installed icon font. One catalog, loaded from the default content directory, is shared by the
 * tests that look at shipped data; the refusal cases parse small JSON texts of their own. Names
 * are gathered from the economy content and from enum values, so the coverage grows with them. The
 * font test goes down to the native rasteriser and counts pixels.
 */
using Quenvale.Desktop.Drawing.Icons;
using Quenvale.Desktop.Platform;
using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using FortuneWheel;
using Raylib_cs;

namespace Quenvale.Desktop.Tests.Drawing;

public sealed class IconCatalogTests
{
    /// <summary>
    /// Loaded once for the class and only read afterwards. If the shipped file does not parse, the
    /// type initialiser fails and takes every test here with it.
    /// </summary>
    private static readonly IconCatalog Shipped = IconCatalog.Load(GameContent.DefaultDirectory);

    /// <summary>Every sprite name the scenes give an image: the screens' icons, the upgrade cards' and the wheel's prizes.</summary>
    public static TheoryData<string> SceneSpriteNames()
    {
        var content = GameContent.Load();
        var icons = content.Economy.Ui.Icons;
        var names = new TheoryData<string>
        {
            icons.SoundOn, icons.SoundOff, icons.VibrationOn, icons.VibrationOff, icons.Settings, icons.Language, icons.Privacy, icons.Menu, icons.Money,
        };
        foreach (var type in Enum.GetValues<UpgradeType>()) names.Add(content.Economy.Upgrades.Get(type).Icon);
        // The name is built from the enum member's own spelling, so renaming a prize also changes
        // the sprite name the catalog must hold.
        foreach (var prize in Enum.GetValues<GameController.RewardEnum>()) names.Add("icon_" + prize);
        return names;
    }

    [Theory]
    [MemberData(nameof(SceneSpriteNames))]
    public void Every_sprite_the_scenes_name_has_a_look(string name) =>
        Assert.True(Shipped.TryGet(name, out _), $"The sprite '{name}' has no entry in content/ui/icons.json: it would be drawn as a plain square.");

    [Fact]
    public void On_and_off_states_of_sound_and_vibration_look_different_with_and_without_the_icon_font()
    {
        var icons = GameContent.Load().Economy.Ui.Icons;
        foreach (var (on, off) in new[] { (icons.SoundOn, icons.SoundOff), (icons.VibrationOn, icons.VibrationOff) })
        {
            Shipped.TryGet(on, out var lookOn);
            Shipped.TryGet(off, out var lookOff);
            // Glyph and shape are compared separately because either may be what the player sees:
            // a difference in the glyph alone would vanish when the font is absent.
            Assert.NotEqual(lookOn.Glyph, lookOff.Glyph);
            Assert.NotEqual(lookOn.Shape, lookOff.Shape);
        }
    }

    [Theory]
    [InlineData("""{ "font": "f.ttf", "icons": { "a": { "glyph": "e050" } } }""", "icons.a.shape")]
    [InlineData("""{ "font": "f.ttf", "icons": { "a": { "shape": "square" } } }""", "square")]
    [InlineData("""{ "font": "f.ttf", "icons": { "a": { "glyph": "xyz", "shape": "dot" } } }""", "xyz")]
    [InlineData("""{ "font": "f.ttf", "icons": { "a": { "glyph": "1f600", "shape": "dot" } } }""", "1f600")]
    [InlineData("""{ "font": "f.ttf", "icons": { "a": { "shape": "dot", "colour": "red" } } }""", "colour")]
    [InlineData("""{ "icons": {} }""", "font")]
    public void A_wrong_entry_is_refused_naming_it(string json, string named)
    {
        // The message has to contain the offending key or value. For instance, 1f600 is valid
        // hexadecimal but lies above FFFF, and it is refused just as the unparsable xyz is.
        var e = Assert.Throws<DataFileException>(() => IconCatalog.Read(DataFile.Parse(json, "icons.json")));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public unsafe void Every_glyph_of_the_catalog_has_ink_in_the_installed_icon_font()
    {
        var path = FontLocator.Find(Shipped.FontFileName, FontLocator.DefaultFolders());
        Assert.True(path is not null, $"The icon font {Shipped.FontFileName} is not installed (scripts/setup.sh installs it).");
        var file = File.ReadAllBytes(path);
        var glyphs = Shipped.Glyphs();
        Assert.NotEmpty(glyphs);
        // Both arrays stay pinned while native code reads them through raw pointers.
        fixed (byte* data = file)
        fixed (int* points = glyphs)
        {
            var loaded = Raylib.LoadFontData(data, file.Length, 48, points, glyphs.Length, FontType.Default);
            Assert.True(loaded != null, "The icon font could not be read.");
            try
            {
                for (var i = 0; i < glyphs.Length; i++)
                {
                    var image = loaded[i].Image;
                    var pixels = (byte*)image.Data;
                    // Counts the pixels more than half covered, at one byte per pixel. The
                    // threshold 48 * 48 / 20 is 115 in integer arithmetic, so a glyph needs at
                    // least 116 of them.
                    var ink = 0;
                    for (var p = 0; p < image.Width * image.Height; p++) if (pixels[p] > 128) ink++;
                    // A missing codepoint comes back as an empty or fallback box; a real icon covers a fair part of its cell.
                    Assert.True(ink > 48 * 48 / 20, $"The glyph U+{glyphs[i]:X4} has no ink at 48 px: the font lacks it.");
                }
            }
            finally
            {
                // The glyph images live in native memory, which the garbage collector does not
                // free, so they are released even when an assertion throws.
                Raylib.UnloadFontData(loaded, glyphs.Length);
            }
        }
    }
}
