using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing.Icons;

/// <summary>
/// Draws a sprite's look centred in a square: its glyph from the icon font when it has one and the
/// font is loaded, else its shape drawn in code, so an icon is never a blank square.
/// </summary>
internal sealed class IconDrawer
{
    // Glyphs of the Material icon font fill about five sixths of their em square.
    private const float GlyphScale = 1.15f;

    private readonly IconCatalog _catalog;
    private readonly FontSet? _font;

    /// <param name="font">The icon font rasterised with the catalog's glyphs; null draws every icon as its shape.</param>
    public IconDrawer(IconCatalog catalog, FontSet? font)
    {
        _catalog = catalog;
        _font = font;
    }

    /// <summary>The look of <paramref name="spriteName"/>; false for a name the catalog does not know.</summary>
    public bool TryGet(string? spriteName, out IconLook look) => _catalog.TryGet(spriteName, out look);

    /// <summary>Draws <paramref name="look"/> in the square of side <paramref name="side"/> pixels around <paramref name="center"/>.</summary>
    public void Draw(in IconLook look, Vector2 center, float side, Color color)
    {
        if (side < 1f) return;
        if (look.HasGlyph && _font is not null)
        {
            var size = side * GlyphScale;
            _font.DrawGlyph(look.Glyph, center - new Vector2(size * 0.5f), size, color);
            return;
        }
        DrawShape(look.Shape, center, side * 0.5f, color);
    }

    /// <summary>Draws <paramref name="shape"/> of radius <paramref name="r"/> around <paramref name="c"/>.</summary>
    public static void DrawShape(IconShape shape, Vector2 c, float r, Color color)
    {
        var dark = Shade(color, 0.62f);
        var light = Shade(color, 1.35f);
        switch (shape)
        {
            case IconShape.Coin:
                Raylib.DrawCircleV(c, r, dark);
                Raylib.DrawCircleV(c, r * 0.86f, color);
                Raylib.DrawRing(c, r * 0.52f, r * 0.64f, 0f, 360f, 24, dark);
                Raylib.DrawCircleV(c - new Vector2(r * 0.32f), r * 0.14f, light);
                break;
            case IconShape.Sats:
                Raylib.DrawCircleV(c, r, color);
                var stroke = MathF.Max(1f, r * 0.16f);
                Raylib.DrawLineEx(c + new Vector2(0f, -r * 0.72f), c + new Vector2(0f, r * 0.72f), stroke, dark);
                for (var i = -1; i <= 1; i++)
                {
                    var y = i * r * 0.34f;
                    Raylib.DrawLineEx(c + new Vector2(-r * 0.42f, y), c + new Vector2(r * 0.42f, y), stroke, dark);
                }
                break;
            case IconShape.Token:
                Raylib.DrawPoly(c, 6, r, 30f, dark);
                Raylib.DrawPoly(c, 6, r * 0.8f, 30f, color);
                Raylib.DrawPoly(c, 4, r * 0.36f, 45f, light);
                break;
            case IconShape.Ring:
                Raylib.DrawRing(c, r * 0.62f, r * 0.9f, 0f, 360f, 32, color);
                break;
            case IconShape.SlashedRing:
                Raylib.DrawRing(c, r * 0.62f, r * 0.9f, 0f, 360f, 32, color);
                Raylib.DrawLineEx(c + new Vector2(-r, -r) * 0.8f, c + new Vector2(r, r) * 0.8f, MathF.Max(1f, r * 0.2f), color);
                break;
            default:
                Raylib.DrawCircleV(c, r * 0.8f, color);
                Raylib.DrawCircleV(c, r * 0.3f, dark);
                break;
        }
    }

    private static Color Shade(Color c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);
}
