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
    /// <summary>The rasterised sizes in pixels of the text font.</summary>
    public static readonly int[] AtlasSizes = [18, 26, 36, 52, 80];

    /// <summary>The rasterised sizes in pixels of an icon font: icons are drawn from 20 to some 150 pixels.</summary>
    public static readonly int[] IconAtlasSizes = [32, 64, 128];

    private readonly Font[] _fonts;
    private readonly int[] _sizes;
    private readonly Utf8Text _utf8 = new();

    private FontSet(Font[] fonts, int[] sizes)
    {
        _fonts = fonts;
        _sizes = sizes;
    }

    /// <summary>Loads the font file at every atlas size, or returns null with the reason when the file is no usable font.</summary>
    public static FontSet? Load(string path, out string? error) => Upload(Rasterise(path, TextCodepoints.All(), AtlasSizes), path, out error);

    /// <summary>
    /// Rasterises the font at every atlas size on worker threads, without a window: the slow half of
    /// loading (reading the file, rendering some 700 glyphs five times, packing the atlases), started
    /// before the window opens. <see cref="Upload"/> finishes it on the window's thread.
    /// </summary>
    public static Task<RasterisedFont?> RasteriseAsync(string path) => Task.Run(() => Rasterise(path, TextCodepoints.All(), AtlasSizes));

    /// <summary>Rasterises only <paramref name="codepoints"/> of an icon font at the icon sizes, on a worker thread.</summary>
    public static Task<RasterisedFont?> RasteriseIconsAsync(string path, int[] codepoints) => Task.Run(() => Rasterise(path, codepoints, IconAtlasSizes));

    /// <summary>Turns the rasterised atlases into textures (window thread), or returns null with the reason when the file was no usable font.</summary>
    public static FontSet? Upload(RasterisedFont? rasterised, string path, out string? error)
    {
        if (rasterised is null)
        {
            error = $"quenvale: '{path}' could not be loaded as a TrueType font";
            return null;
        }
        var fonts = new Font[rasterised.Atlases.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            var atlas = rasterised.Atlases[i];
            fonts[i] = atlas.Font;
            fonts[i].Texture = Raylib.LoadTextureFromImage(atlas.Image);
            Raylib.UnloadImage(atlas.Image);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        error = null;
        return new FontSet(fonts, rasterised.Sizes);
    }

    private static RasterisedFont? Rasterise(string path, int[] codepoints, int[] sizes)
    {
        var file = File.Exists(path) ? File.ReadAllBytes(path) : [];
        if (file.Length == 0 || codepoints.Length == 0) return null;
        var atlases = new (Font Font, Image Image)?[sizes.Length];
        // stb_truetype keeps no state between calls, so each size renders on a thread of its own.
        Parallel.For(0, sizes.Length, i => atlases[i] = RasteriseAt(file, sizes[i], codepoints));
        if (atlases.All(a => a is not null)) return new RasterisedFont([.. atlases.Select(a => a!.Value)], sizes);
        foreach (var atlas in atlases)
        {
            if (atlas is not { } made) continue;
            Raylib.UnloadFontData(made.Font.Glyphs, made.Font.GlyphCount);
            Raylib.MemFree(made.Font.Recs);
            Raylib.UnloadImage(made.Image);
        }
        return null;
    }

    /// <summary>What raylib's own font loading does before the texture upload, at one size.</summary>
    private static (Font Font, Image Image)? RasteriseAt(byte[] file, int size, int[] codepoints)
    {
        const int padding = 4;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs };
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            font.Recs = recs;
            return (font, image);
        }
    }

    /// <summary>Draws one glyph with its top-left corner at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    public void DrawGlyph(int codepoint, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (size <= 0) return;
        Raylib.DrawTextCodepoint(Pick(size), codepoint, Snap(position), size, color);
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
        for (var i = 0; i < _sizes.Length; i++)
        {
            if (_sizes[i] >= size * 0.95f) return _fonts[i];
        }
        return _fonts[^1];
    }

    // Whole-pixel positions keep glyph edges sharp at native atlas sizes.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}

/// <summary>A font rendered into one atlas image per size, ready for <see cref="FontSet.Upload"/>.</summary>
internal sealed class RasterisedFont((Font Font, Image Image)[] atlases, int[] sizes)
{
    public (Font Font, Image Image)[] Atlases { get; } = atlases;

    /// <summary>The pixel size of each atlas, smallest first.</summary>
    public int[] Sizes { get; } = sizes;
}
