using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// One TrueType font rasterised at a few pixel sizes, so text is crisp both at the UI's 25–40 px
/// and at headline sizes: each request draws with the nearest atlas at or above the asked size,
/// scaled down with bilinear filtering. Needs an open window (the atlases are GPU textures).
/// </summary>
internal sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    /// <summary>The rasterised sizes in pixels.</summary>
    public static readonly int[] AtlasSizes = [18, 26, 36, 52, 80];

    private readonly Font[] _fonts;
    private readonly Utf8Text _utf8 = new();

    private FontSet(Font[] fonts) => _fonts = fonts;

    /// <summary>Loads the font file at every atlas size, or returns null with the reason when the file is no usable font.</summary>
    public static FontSet? Load(string path, out string? error)
    {
        var codepoints = TextCodepoints.All();
        var fonts = new Font[AtlasSizes.Length];
        // stb_truetype warns about every glyph taller than the nominal size (accents, Cyrillic descenders); those glyphs draw fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                fonts[i] = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(fonts[i]) || fonts[i].GlyphCount < codepoints.Length / 2)
                {
                    for (var j = 0; j <= i; j++) Raylib.UnloadFont(fonts[j]);
                    error = $"quenvale: '{path}' could not be loaded as a TrueType font";
                    return null;
                }
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        error = null;
        return new FontSet(fonts);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels), <paramref name="size"/> pixels tall.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (text.IsEmpty || size <= 0) return;
        var font = Pick(size);
        fixed (byte* p = _utf8.Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, Snap(position), size, 0, color);
    }

    /// <summary>The width and height <paramref name="text"/> takes at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0) return new Vector2(0, size);
        var font = Pick(size);
        fixed (byte* p = _utf8.Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
    }

    /// <inheritdoc />
    public float Width(ReadOnlySpan<char> text, float size) => Measure(text, size).X;

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var font in _fonts) Raylib.UnloadFont(font);
    }

    private Font Pick(float size)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size * 0.95f) return _fonts[i];
        }
        return _fonts[^1];
    }

    // Whole-pixel positions keep glyph edges sharp at native atlas sizes.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
