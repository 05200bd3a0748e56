using System.Numerics;
using Quenvale.Host;
using Quenvale.Host.UI;
using Quenvale.Desktop.Drawing.Icons;
using Raylib_cs;
using Image = Quenvale.Host.UI.Image;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Draws the host's UI over the world: every enabled canvas back to front, each one's graphics in
/// drawing order. Images (panels, buttons, bars) are filled quads in their draw colour (state tints
/// included) cut to their fill amount, following the widget's scale and rotation; labels are laid
/// out in their rectangle with alignment and word wrap; the focused input field shows a blinking
/// caret; module grids (QR codes) are drawn upright as whole-pixel squares. An image whose sprite
/// the icon catalog knows is drawn as that icon (<see cref="IconDrawer"/>): alone in its colour when
/// the image is about square, or, on a wide image (a captioned control), in white at the left end of
/// a plate in the image's colour; an image with no sprite or an unknown one is a plain rectangle.
/// Cards and controls are drawn with rounded corners, controls with a soft shadow, shrinking a little
/// while pressed (<see cref="DrawPlate"/>). Every label uses the one font (its font name is not looked up) and is drawn upright about its
/// rectangle's centre.
/// </summary>
internal sealed class UiDrawer
{
    private const float LineSpacing = 1.2f;
    private const double CaretBlinkSeconds = 0.53;

    // Wider than this (width over height), an image with an icon is a plate with the icon at its left.
    private const float PlateAspect = 1.6f;
    private const float PlateIconShare = 0.72f;

    // Cards and controls: corner radius in pixels, its segments, and how far a pressed control shrinks.
    private const float CornerRadius = 10f;
    private const int CornerSegments = 6;
    private const float PressedScale = 0.94f;

    private GameHost _host = null!;
    private readonly FontSet _fonts;
    private readonly IconDrawer _icons;
    private readonly TextLayout _layout = new();

    public UiDrawer(FontSet fonts, IconDrawer icons)
    {
        _fonts = fonts;
        _icons = icons;
    }

    /// <summary>Draws every canvas of <paramref name="host"/> in order.</summary>
    public void Draw(GameHost host)
    {
        _host = host;
        var ui = _host.Ui;
        ui.BeginLayoutPass();
        try
        {
            var canvases = ui.Canvases;
            for (var c = 0; c < canvases.Count; c++)
            {
                var list = canvases[c].DrawList;
                for (var i = 0; i < list.Count; i++)
                {
                    var graphic = list[i];
                    if (!graphic.IsActiveAndEnabled || graphic.IsDestroyed) continue;
                    var placement = graphic.Widget.GetPlacement();
                    switch (graphic)
                    {
                        case Image image:
                            DrawImage(image, placement);
                            break;
                        case Label label:
                            DrawLabel(label, placement, ui.FocusedInput);
                            break;
                        case ModuleGrid grid:
                            DrawModules(grid, placement);
                            break;
                    }
                }
            }
        }
        finally
        {
            ui.EndLayoutPass();
        }
    }

    private void DrawImage(Image image, in WidgetPlacement placement)
    {
        var color = image.DrawColor;
        if (color.A <= 0.002f || image.FillAmount <= 0f) return;
        if (_icons.TryGet(image.SpriteName, out var look))
        {
            DrawIcon(look, image, placement, Colors.ToRaylib(color));
            return;
        }
        DrawQuad(image, placement, color);
    }

    private void DrawIcon(in IconLook look, Image image, in WidgetPlacement placement, Raylib_cs.Color color)
    {
        var box = placement.ScreenSize;
        if (box.X <= 0f || box.Y <= 0f) return;
        if (box.X > box.Y * PlateAspect)
        {
            DrawPlate(image, placement, placement.LocalRect, color);
            var height = placement.Size.Y;
            var center = placement.ToScreen(new Vector2(height * 0.5f, height * 0.5f));
            _icons.Draw(look, center, box.Y * PlateIconShare, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, color.A));
            return;
        }
        var side = MathF.Min(box.X, box.Y) * (IsPressed(image) ? PressedScale : 1f);
        _icons.Draw(look, placement.ToScreen(placement.Size * 0.5f), side, color);
    }

    private static void DrawQuad(Image image, in WidgetPlacement placement, Quenvale.Host.Rendering.Color color)
    {
        image.GetFillRegion(placement.Size, out var local, out _);
        if (local.Width <= 0f || local.Height <= 0f) return;
        DrawPlate(image, placement, local, Colors.ToRaylib(color));
    }

    /// <summary>
    /// A filled part of an image: an upright card or control gets rounded corners, a control a soft
    /// shadow and, while pressed, shrinks a little about its centre; a turned one (or one covering
    /// most of the screen, a backdrop) stays a plain quad following its rotation.
    /// </summary>
    private static void DrawPlate(Image image, in WidgetPlacement placement, UiRect local, Raylib_cs.Color c)
    {
        var bounds = placement.BoundsOf(local);
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var backdrop = bounds.Width >= screen.X * 0.9f && bounds.Height >= screen.Y * 0.9f;
        if (MathF.Abs(placement.RotationDegrees) > 0.5f || backdrop)
        {
            placement.GetScreenCorners(local, out var topLeft, out var topRight, out var bottomRight, out var bottomLeft);
            // raylib fills triangles given counter-clockwise on the screen.
            Raylib.DrawTriangle(topLeft, bottomLeft, bottomRight, c);
            Raylib.DrawTriangle(topLeft, bottomRight, topRight, c);
            return;
        }
        var control = image.SceneObject.GetComponent<Selectable>();
        var rect = new Rectangle(bounds.X, bounds.Y, bounds.Width, bounds.Height);
        if (control is not null && ReferenceEquals(control.TargetGraphic, image) && control.IsPointerDown && control.Interactable)
        {
            var shrink = new Vector2(rect.Width, rect.Height) * (1f - PressedScale) * 0.5f;
            rect = new Rectangle(rect.X + shrink.X, rect.Y + shrink.Y, rect.Width - 2f * shrink.X, rect.Height - 2f * shrink.Y);
        }
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest < 2f)
        {
            Raylib.DrawRectangleRec(rect, c);
            return;
        }
        var roundness = Math.Clamp(2f * CornerRadius / shortest, 0f, 0.5f);
        if (control is not null && c.A > 128)
        {
            var lift = MathF.Max(2f, shortest * 0.05f);
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + lift * 1.5f, rect.Width, rect.Height), roundness, CornerSegments, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.12f)));
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + lift, rect.Width, rect.Height), roundness, CornerSegments, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.22f)));
        }
        Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, c);
    }

    private static bool IsPressed(Image image) =>
        image.SceneObject.GetComponent<Selectable>() is { } control && ReferenceEquals(control.TargetGraphic, image) && control.IsPointerDown && control.Interactable;

    /// <summary>A module grid upright in the largest centred square of its rectangle, each module a whole number of pixels so a camera reads it cleanly.</summary>
    private static void DrawModules(ModuleGrid grid, in WidgetPlacement placement)
    {
        if (grid.Size == 0) return;
        var box = placement.ScreenSize;
        var side = grid.Size + 2 * grid.QuietZone;
        var pixels = MathF.Floor(MathF.Min(box.X, box.Y) / side);
        if (pixels < 1f) return;
        var origin = placement.ToScreen(Vector2.Zero) + (box - new Vector2(pixels * side)) * 0.5f;
        origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        Raylib.DrawRectangleV(origin, new Vector2(pixels * side), Colors.ToRaylib(grid.DrawColor));
        var dark = Colors.ToRaylib(grid.DarkColor);
        var start = origin + new Vector2(grid.QuietZone * pixels);
        for (var row = 0; row < grid.Size; row++)
        {
            for (var column = 0; column < grid.Size; column++)
            {
                if (grid.IsDark(row, column)) Raylib.DrawRectangleV(start + new Vector2(column, row) * pixels, new Vector2(pixels), dark);
            }
        }
    }

    private void DrawLabel(Label label, in WidgetPlacement placement, InputField? focused)
    {
        var color = label.DrawColor;
        var caretHere = focused is not null && ReferenceEquals(focused.TextLabel, label);
        if (color.A <= 0.002f || (label.Text.Length == 0 && !caretHere)) return;
        var scale = placement.ScreenScale;
        var size = label.FontSize * scale.Y;
        if (size < 1f) return;
        var box = placement.ScreenSize;
        _layout.Layout(label.Text, size, box.X, label.WordWrap, _fonts);
        var lines = _layout.Lines;
        var lineHeight = size * LineSpacing;
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var top = Offset(Vertical(label.Alignment), box.Y - blockHeight);
        // Upright about the rectangle's centre, so a label on a turned widget stays on it.
        var origin = placement.ToScreen(placement.Size * 0.5f) - box * 0.5f;
        var c = Colors.ToRaylib(color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var left = Offset(Horizontal(label.Alignment), box.X - line.Width);
            _fonts.Draw(label.Text.AsSpan(line.Start, line.Length), origin + new Vector2(left, top + i * lineHeight), size, c);
        }
        if (caretHere && focused!.Interactable) DrawCaret(label, focused.CaretPosition, origin, box, top, lineHeight, size, c);
    }

    private void DrawCaret(Label label, int caret, Vector2 origin, Vector2 box, float top, float lineHeight, float size, Raylib_cs.Color color)
    {
        if ((long)(_host.Clock.UnscaledTime / CaretBlinkSeconds) % 2 == 1) return;
        // A layout always has a line, an empty text's included.
        var lines = _layout.Lines;
        var row = lines.Count - 1;
        for (var i = 0; i < lines.Count; i++)
        {
            if (caret <= lines[i].Start + lines[i].Length)
            {
                row = i;
                break;
            }
        }
        var line = lines[row];
        var upTo = Math.Clamp(caret - line.Start, 0, line.Length);
        var x = Offset(Horizontal(label.Alignment), box.X - line.Width) + _fonts.Width(label.Text.AsSpan(line.Start, upTo), size);
        var at = origin + new Vector2(x, top + row * lineHeight);
        var width = MathF.Max(1f, size / 14f);
        Raylib.DrawRectangleV(new Vector2(MathF.Round(at.X), at.Y), new Vector2(width, size), color);
    }

    // Alignment thirds: 0 left/top, 1 centre/middle, 2 right/bottom.
    private static int Horizontal(TextAlignment a) => (int)a % 3;

    private static int Vertical(TextAlignment a) => (int)a / 3;

    // Where a run starts along one axis, given the room left over beside it and its alignment third.
    private static float Offset(int third, float spare) => third switch
    {
        0 => 0f,
        1 => spare * 0.5f,
        _ => spare,
    };
}
