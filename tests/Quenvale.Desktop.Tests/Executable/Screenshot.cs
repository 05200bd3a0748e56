using Raylib_cs;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The pixels of a PNG the window wrote, read with raylib's CPU-only image loader (safe without a window).</summary>
internal sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => _pixels[y * Width + x];

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written to {path}.");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image.");
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many distinct colours (to 4 bits per channel) cover at least <paramref name="minShare"/> of the picture.</summary>
    public int ProminentColours(double minShare)
    {
        var counts = new Dictionary<int, int>();
        foreach (var p in _pixels)
        {
            var key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Count(c => c >= minShare * _pixels.Length);
    }

    /// <summary>How many distinct colours (to 4 bits per channel) cover at least <paramref name="minShare"/> of the rectangle.</summary>
    public int ProminentColoursIn((int X, int Y, int W, int H) rect, double minShare)
    {
        var counts = new Dictionary<int, int>();
        for (var j = rect.Y; j < rect.Y + rect.H; j++)
        {
            for (var i = rect.X; i < rect.X + rect.W; i++)
            {
                var p = this[i, j];
                var key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        return counts.Values.Count(c => c >= minShare * rect.W * rect.H);
    }

    /// <summary>The share of pixels in the rectangle (x, y, width, height) that satisfy <paramref name="match"/>.</summary>
    public double Share((int X, int Y, int W, int H) rect, Func<Color, bool> match) => Share(rect.X, rect.Y, rect.W, rect.H, match);

    /// <summary>The share of pixels in the rectangle that satisfy <paramref name="match"/>.</summary>
    public double Share(int x, int y, int width, int height, Func<Color, bool> match)
    {
        var hits = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                if (match(this[i, j])) hits++;
            }
        }
        return (double)hits / (width * height);
    }

    /// <summary>A widget's rectangle less a border of two pixels (its edges are blended into what lies around).</summary>
    public static (int X, int Y, int W, int H) Inner(Quenvale.Host.UI.UiRect r) => ((int)r.X + 2, (int)r.Y + 2, (int)r.Width - 4, (int)r.Height - 4);

    /// <summary>The share of the whole picture that satisfies <paramref name="match"/>.</summary>
    public double Share(Func<Color, bool> match) => Share(0, 0, Width, Height, match);
}
