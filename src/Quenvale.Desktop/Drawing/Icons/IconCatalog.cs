using System.Globalization;
using System.Text.Json;
using Quenvale.Game.Content;

namespace Quenvale.Desktop.Drawing.Icons;

/// <summary>A picture drawn in code: the money marks, and the stand-ins for glyphs when the icon font is missing.</summary>
internal enum IconShape
{
    /// <summary>A gold coin with a rim and a raised centre.</summary>
    Coin,

    /// <summary>A disc with the sats mark (a bar crossed by three strokes).</summary>
    Sats,

    /// <summary>A hexagonal token with a star-like centre.</summary>
    Token,

    /// <summary>A circle outline.</summary>
    Ring,

    /// <summary>A circle outline struck through: the "off" of a ring.</summary>
    SlashedRing,

    /// <summary>A filled circle.</summary>
    Dot,
}

/// <summary>How one sprite is drawn: a glyph of the icon font when it has one and the font is loaded, else the shape.</summary>
internal readonly record struct IconLook(int Glyph, IconShape Shape)
{
    /// <summary>True when the look has a glyph of the icon font.</summary>
    public bool HasGlyph => Glyph != 0;
}

/// <summary>
/// The sprite names the scenes use, resolved to what the window draws for each (content/ui/icons.json):
/// a glyph of the system's icon font, or a shape drawn in code. Read once at start; read-only after.
/// </summary>
internal sealed class IconCatalog
{
    private static readonly string[] Top = ["font", "icons"];
    private static readonly string[] EntryFields = ["glyph", "shape"];

    private readonly Dictionary<string, IconLook> _looks;

    private IconCatalog(string fontFileName, Dictionary<string, IconLook> looks)
    {
        FontFileName = fontFileName;
        _looks = looks;
    }

    /// <summary>A catalog that knows no sprite: every image is a plain rectangle.</summary>
    public static IconCatalog Empty { get; } = new("", new Dictionary<string, IconLook>());

    /// <summary>The icon font's file name, looked up in the system's font folders.</summary>
    public string FontFileName { get; }

    /// <summary>Every glyph codepoint the catalog uses, each once (what the icon font is rasterised with).</summary>
    public int[] Glyphs() => [.. _looks.Values.Where(l => l.HasGlyph).Select(l => l.Glyph).Distinct().Order()];

    /// <summary>The sprite names the catalog knows.</summary>
    public IEnumerable<string> Names => _looks.Keys;

    /// <summary>Reads <paramref name="contentDirectory"/>/ui/icons.json.</summary>
    /// <exception cref="DataFileException">The file is missing or an entry is wrong.</exception>
    public static IconCatalog Load(string contentDirectory) => Read(DataFile.Load(Path.Combine(contentDirectory, "ui", "icons.json")));

    /// <summary>Reads the catalog from a parsed file.</summary>
    /// <exception cref="DataFileException">An entry is missing its shape, names an unknown shape or has a glyph that is no hex codepoint.</exception>
    public static IconCatalog Read(DataFile file)
    {
        var root = file.Root;
        file.NoUnknown(root, "", Top);
        var font = file.Text(root, "font", "");
        var icons = file.Required(root, "icons", "");
        if (icons.ValueKind != JsonValueKind.Object) throw file.Fail("icons", "must be an object");
        var looks = new Dictionary<string, IconLook>(StringComparer.Ordinal);
        foreach (var entry in icons.EnumerateObject())
        {
            var at = "icons." + entry.Name;
            if (entry.Value.ValueKind != JsonValueKind.Object) throw file.Fail(at, "must be an object");
            file.NoUnknown(entry.Value, at, EntryFields);
            var shape = ParseShape(file, file.Text(entry.Value, "shape", at), at + ".shape");
            var glyph = 0;
            if (entry.Value.TryGetProperty("glyph", out var g))
            {
                var text = file.AsText(g, at + ".glyph");
                if (!int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out glyph) || glyph <= 0 || glyph > 0xFFFF)
                    throw file.Fail(at + ".glyph", $"'{text}' is not a hexadecimal codepoint of the basic plane");
            }
            looks[entry.Name] = new IconLook(glyph, shape);
        }
        return new IconCatalog(font, looks);
    }

    /// <summary>The look of <paramref name="spriteName"/>; false for a name the catalog does not know (drawn as a plain rectangle).</summary>
    public bool TryGet(string? spriteName, out IconLook look)
    {
        if (spriteName is null)
        {
            look = default;
            return false;
        }
        return _looks.TryGetValue(spriteName, out look);
    }

    private static IconShape ParseShape(DataFile file, string name, string at) => name switch
    {
        "coin" => IconShape.Coin,
        "sats" => IconShape.Sats,
        "token" => IconShape.Token,
        "ring" => IconShape.Ring,
        "slashed-ring" => IconShape.SlashedRing,
        "dot" => IconShape.Dot,
        _ => throw file.Fail(at, $"'{name}' is no shape (coin, sats, token, ring, slashed-ring, dot)"),
    };
}
