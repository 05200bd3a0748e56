using System.Numerics;

namespace Quenvale.Host.UI;

/// <summary>
/// Where a widget is on the screen: its size in canvas units and the mapping from its own space
/// (canvas units, origin at the top-left of its rectangle, y downwards) to screen pixels (origin
/// at the top-left of the window, y downwards). The mapping includes the canvas scale and every
/// ancestor's scale and rotation, so a rotated or scaled widget is a rotated or scaled quad.
/// </summary>
public readonly struct WidgetPlacement
{
    internal WidgetPlacement(Vector2 size, Vector2 pivot, Matrix3x2 localToScreen)
    {
        Size = size;
        Pivot = pivot;
        LocalToScreen = localToScreen;
    }

    /// <summary>The rectangle's size in canvas units (never negative).</summary>
    public Vector2 Size { get; }

    /// <summary>The pivot as a fraction of the size, (0, 0) = top-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Maps a point of the widget's own space to screen pixels.</summary>
    public Matrix3x2 LocalToScreen { get; }

    /// <summary>The widget's own rectangle in its own space: (0, 0, width, height).</summary>
    public UiRect LocalRect => new(0, 0, Size.X, Size.Y);

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Size * Pivot, LocalToScreen);

    /// <summary>Width and height in screen pixels, before rotation.</summary>
    public Vector2 ScreenSize => Size * ScreenScale;

    /// <summary>Screen pixels per canvas unit along the widget's own x and y axes.</summary>
    public Vector2 ScreenScale => new(
        MathF.Sqrt(LocalToScreen.M11 * LocalToScreen.M11 + LocalToScreen.M12 * LocalToScreen.M12),
        MathF.Sqrt(LocalToScreen.M21 * LocalToScreen.M21 + LocalToScreen.M22 * LocalToScreen.M22));

    /// <summary>The on-screen rotation in degrees; positive turns clockwise (y points down).</summary>
    public float RotationDegrees => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * (180f / MathF.PI);

    /// <summary>The axis-aligned bounds of the widget on the screen, in pixels.</summary>
    public UiRect ScreenBounds => BoundsOf(LocalRect);

    /// <summary>Maps a point of the widget's own space to screen pixels.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Maps a screen point into the widget's own space; false when the widget is collapsed (zero scale).</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when the screen point lies on the widget's rectangle (its rotated quad).</summary>
    public bool Contains(Vector2 screen) => TryToLocal(screen, out var local) && LocalRect.Contains(local);

    /// <summary>The four screen corners of a rectangle given in the widget's own space, clockwise from the top-left.</summary>
    public void GetScreenCorners(UiRect local, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        topLeft = ToScreen(local.Min);
        topRight = ToScreen(new Vector2(local.Right, local.Top));
        bottomRight = ToScreen(local.Max);
        bottomLeft = ToScreen(new Vector2(local.Left, local.Bottom));
    }

    /// <summary>The axis-aligned screen bounds of a rectangle given in the widget's own space.</summary>
    public UiRect BoundsOf(UiRect local)
    {
        GetScreenCorners(local, out var a, out var b, out var c, out var d);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
