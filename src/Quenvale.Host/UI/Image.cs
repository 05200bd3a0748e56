namespace Quenvale.Host.UI;

/// <summary>Which way a partly filled image grows as its fill amount rises.</summary>
public enum FillDirection
{
    /// <summary>From the left edge to the right.</summary>
    LeftToRight,

    /// <summary>From the right edge to the left.</summary>
    RightToLeft,

    /// <summary>From the top edge down.</summary>
    TopToBottom,

    /// <summary>From the bottom edge up.</summary>
    BottomToTop,
}

/// <summary>
/// A rectangle drawn with a sprite (by name; none draws a plain colour) tinted by
/// <see cref="Graphic.DrawColor"/>, optionally only partly filled. Takes pointer events by default.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Creates an image that takes pointer events.</summary>
    public Image() => RaycastTarget = true;

    /// <summary>The name of the sprite to draw, as the content knows it; null draws a plain rectangle.</summary>
    public string? SpriteName { get; set; }

    /// <summary>The drawn part of the image, 0 (nothing) to 1 (all); values outside are clamped, NaN is 0. Default 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which way the fill grows; default left to right.</summary>
    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>
    /// The filled part for a rectangle of <paramref name="size"/> (canvas units): where to draw it in
    /// the widget's own space, and the part of the sprite to show there (0..1 texture fractions, y down).
    /// </summary>
    public void GetFillRegion(System.Numerics.Vector2 size, out UiRect localRect, out UiRect spriteRect)
    {
        var f = _fillAmount;
        switch (FillDirection)
        {
            case FillDirection.RightToLeft:
                localRect = new UiRect(size.X * (1f - f), 0, size.X * f, size.Y);
                spriteRect = new UiRect(1f - f, 0, f, 1);
                break;
            case FillDirection.TopToBottom:
                localRect = new UiRect(0, 0, size.X, size.Y * f);
                spriteRect = new UiRect(0, 0, 1, f);
                break;
            case FillDirection.BottomToTop:
                localRect = new UiRect(0, size.Y * (1f - f), size.X, size.Y * f);
                spriteRect = new UiRect(0, 1f - f, 1, f);
                break;
            default:
                localRect = new UiRect(0, 0, size.X * f, size.Y);
                spriteRect = new UiRect(0, 0, f, 1);
                break;
        }
    }
}

/// <summary>An image used as a panel's background; it behaves exactly like <see cref="Image"/>.</summary>
public sealed class Panel : Image
{
}
