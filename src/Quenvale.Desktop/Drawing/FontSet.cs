using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// One TrueType font rasterised at a few pixel sizes, so text is crisp both at the UI's 25–40 px
/// and at headline sizes: each request draws with the nearest atlas at or above the asked size,
/// scaled down with bilinear filtering. Needs an open window (the atlases are GPU textures).
/// </summary>
/// <remarks>
/// An atlas becomes a texture when text is first drawn with it, so the first frame uploads only the
/// sizes it shows (the large atlases take some 20 ms to upload under software GL); the window hands
/// over the rest one per frame afterwards through <see cref="UploadNext"/>. Measuring needs no texture.
/// Drawing with an atlas also lends it to raylib's shapes, which then sample its white corner: panels
/// and the text on them share one texture and so one draw call.
/// </remarks>
internal sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    /// <summary>The rasterised sizes in pixels of the text font.</summary>
    public static readonly int[] AtlasSizes = [18, 26, 36, 52, 80];

    /// <summary>The rasterised sizes in pixels of an icon font: icons are drawn from 20 to some 150 pixels.</summary>
    public static readonly int[] IconAtlasSizes = [32, 64, 128];

    /// <summary>The texels drawn round each glyph (the atlas has more between them).</summary>
    public const int DrawnPadding = 1;

    private readonly Font[] _fonts;
    private readonly int[] _sizes;
    private readonly Image[] _images;
    private readonly PendingUploads _pending;
    private readonly Action<int> _upload;
    private readonly Utf8Text _utf8 = new();
    // Per atlas: the texel in the middle of the white square the atlas maker puts in its bottom-right corner, or an empty rectangle.
    private readonly Rectangle[] _white;

    private FontSet(Font[] fonts, Image[] images, int[] sizes)
    {
        _fonts = fonts;
        _images = images;
        _sizes = sizes;
        _pending = new PendingUploads(fonts.Length);
        _upload = UploadAtlas;
        _white = new Rectangle[fonts.Length];
    }

    /// <summary>True while some atlas is not yet a texture.</summary>
    public bool HasPendingUploads => _pending.Remaining > 0;

    /// <summary>Uploads one atlas not yet drawn with (smallest first); false when every atlas is already a texture.</summary>
    public bool UploadNext() => _pending.UploadNext(_upload);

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
        error = null;
        // A plain loop: on the window's thread before the first frame, a query over these structs would be compiled first.
        var atlases = rasterised.Atlases;
        var fonts = new Font[atlases.Length];
        var images = new Image[atlases.Length];
        for (var i = 0; i < atlases.Length; i++) (fonts[i], images[i]) = atlases[i];
        return new FontSet(fonts, images, rasterised.Sizes);
    }

    private void UploadAtlas(int index)
    {
        _white[index] = WhiteTexel(_images[index]);
        _fonts[index].Texture = Raylib.LoadTextureFromImage(_images[index]);
        Raylib.UnloadImage(_images[index]);
        _images[index] = default;
        Raylib.SetTextureFilter(_fonts[index].Texture, TextureFilter.Bilinear);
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
            // The atlas keeps 4 texels between glyphs; raylib draws each glyph's quad with the font's
            // padding round it, and one texel is all bilinear filtering reads beyond a glyph's edge.
            // The rest of the border is empty texels: software GL would blend them, some half of a
            // small glyph's area, without changing a pixel.
            var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = DrawnPadding, Glyphs = glyphs };
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            font.Recs = recs;
            return (font, image);
        }
    }

    /// <summary>The middle texel of the 3×3 white square in the atlas's bottom-right corner, or an empty rectangle when it has none.</summary>
    private static Rectangle WhiteTexel(Image image)
    {
        if (image.Width < 3 || image.Height < 3) return default;
        for (var y = image.Height - 3; y < image.Height; y++)
        {
            for (var x = image.Width - 3; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R != 255 || c.A != 255) return default;
            }
        }
        return new Rectangle(image.Width - 2, image.Height - 2, 1, 1);
    }

    /// <summary>
    /// Has raylib's shapes (panels, bars, icon marks) sample the white texel of the atlas at <paramref name="index"/>
    /// instead of their own white texture: shapes and the text between them then go to the graphics driver as one
    /// draw call rather than one per switch (software GL pays some 35 µs for each), and from one shader variant.
    /// </summary>
    private void LendToShapes(int index)
    {
        if (_white[index].Width <= 0f) return;
        var texture = _fonts[index].Texture;
        if (Raylib.GetShapesTexture().Id != texture.Id) Raylib.SetShapesTexture(texture, _white[index]);
    }

    /// <summary>Draws one glyph with its top-left corner at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    public void DrawGlyph(int codepoint, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (size <= 0) return;
        Raylib.DrawTextCodepoint(Drawable(size), codepoint, Snap(position), size, color);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels), <paramref name="size"/> pixels tall.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (text.IsEmpty || size <= 0) return;
        var font = Drawable(size);
        fixed (byte* p = _utf8.Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, Snap(position), size, 0, color);
    }

    /// <summary>The width and height <paramref name="text"/> takes at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0) return new Vector2(0, size);
        var font = _fonts[Pick(size)];
        fixed (byte* p = _utf8.Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
    }

    /// <inheritdoc />
    public float Width(ReadOnlySpan<char> text, float size) => Measure(text, size).X;

    /// <inheritdoc />
    public void Dispose()
    {
        var shapes = Raylib.GetShapesTexture().Id;
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_pending.IsDone(i))
            {
                // Shapes go back to their own texture before the atlas they sample goes.
                if (_fonts[i].Texture.Id == shapes) Raylib.SetShapesTexture(default, default);
                Raylib.UnloadFont(_fonts[i]);
                continue;
            }
            Raylib.UnloadFontData(_fonts[i].Glyphs, _fonts[i].GlyphCount);
            Raylib.MemFree(_fonts[i].Recs);
            Raylib.UnloadImage(_images[i]);
        }
    }

    /// <summary>The atlas for <paramref name="size"/>, uploaded now if nothing was drawn with it yet; the shapes drawn next sample it too.</summary>
    private Font Drawable(float size)
    {
        var index = Pick(size);
        if (!_pending.IsDone(index)) _pending.Ensure(index, _upload);
        LendToShapes(index);
        return _fonts[index];
    }

    private int Pick(float size)
    {
        for (var i = 0; i < _sizes.Length; i++)
        {
            if (_sizes[i] >= size * 0.95f) return i;
        }
        return _sizes.Length - 1;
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
