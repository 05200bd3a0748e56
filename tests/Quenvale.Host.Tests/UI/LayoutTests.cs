/*
 * Checks how widgets turn anchors, pivot, position, size and canvas scale into rectangles in
 * screen pixels. Each test builds a small tree with the shared UI fixture, which xUnit creates
 * anew for each case, then reads the placement without stepping the host. Layout must therefore be
 * current as soon as a property, the parent or the screen size has changed. Coordinates start at
 * the top left and y grows downwards.
 */
using System.Numerics;
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Allows each edge value to be off by less than a hundredth of a pixel, for rounding in the
    /// scale.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    // A 540 × 960 layout on a fitted canvas, at the reference size, at twice it, and in a wider window (scale 1, extra width).
    [Theory]
    // centred 100 × 50
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 540, 960, 220f, 455f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1080, 1920, 440f, 910f, 200f, 100f)]
    // top-right corner, inset 10 units
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 40f, 540, 960, 430f, 10f, 100f, 40f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 40f, 1080, 1920, 860f, 20f, 200f, 80f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 40f, 1280, 960, 1170f, 10f, 100f, 40f)]
    // bar stretched along the bottom edge, 80 high
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 540, 960, 0f, 880f, 540f, 80f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 1280, 960, 0f, 880f, 1280f, 80f)]
    // full stretch with a 20-unit margin (size shrinks the span)
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 1080, 1920, 40f, 40f, 1000f, 1840f)]
    public void Rect_follows_anchors_pivot_and_the_canvas_scale(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, int screenW, int screenH, float x, float y, float w, float h)
    {
        // For the second row the scale is 1080 / 540 = 2. The centre (270, 480) less half of 100 ×
        // 50 is (220, 455), which doubles to (440, 910). Between separate anchors the size is
        // added to the span, so in the last row the width is (540 - 40) × 2 = 1000.
        _ui.Ui.SetScreenSize(screenW, screenH);
        var canvas = _ui.Canvas(mode: CanvasScaleMode.FitReference);
        var widget = canvas.SceneObject.CreateChild("w").AddComponent<Widget>(wd =>
        {
            wd.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
            wd.Pivot = new Vector2(pivotX, pivotY);
            wd.AnchoredPosition = new Vector2(posX, posY);
            wd.Size = new Vector2(sizeX, sizeY);
        });

        Near(new UiRect(x, y, w, h), widget.ScreenRect);
    }

    [Fact]
    public void Resizing_notifies_once_and_the_layout_follows_at_once()
    {
        var canvas = _ui.Canvas(mode: CanvasScaleMode.FitReference);
        var corner = UiFixture.Box(canvas, "corner", 0, 0, 10, 10).GetComponent<Widget>()!;
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        var sizes = new List<(int, int)>();
        _ui.Ui.ScreenResized += (w, h) => sizes.Add((w, h));

        _ui.Ui.SetScreenSize(1080, 1920);
        // Setting the same size again must not raise the event.
        _ui.Ui.SetScreenSize(1080, 1920);

        Assert.Equal([(1080, 1920)], sizes);
        // At scale 2 the 10-unit box is 20 pixels wide, and with anchors and pivot at the bottom
        // right it starts at 1080 - 20 and 1920 - 20.
        Near(new UiRect(1060, 1900, 20, 20), corner.ScreenRect);
        Assert.Throws<ArgumentOutOfRangeException>(() => _ui.Ui.SetScreenSize(-1, 10));
    }

    /// <summary>
    /// FitReference takes the smaller ratio to 540 × 960: for 1280 × 720 that is 0.75, not 2.37.
    /// MatchWidthOrHeight lies between the ratios 2 and 1 at their geometric mean, √2. An empty
    /// screen gives 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.FitReference, 1080, 1920, 2f)]
    [InlineData(CanvasScaleMode.FitReference, 1280, 720, 0.75f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1080, 960, 1.41421f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1080, 1920, 1f)]
    [InlineData(CanvasScaleMode.FitReference, 0, 0, 1f)]
    public void Canvas_scale_factor(CanvasScaleMode mode, int screenW, int screenH, float expected)
    {
        _ui.Ui.SetScreenSize(screenW, screenH);
        Assert.Equal(expected, _ui.Canvas(mode: mode).ScaleFactor, 4);
    }

    [Fact]
    public void Children_are_placed_in_their_parent_and_follow_its_scale_and_rotation()
    {
        var canvas = _ui.Canvas();
        var panel = UiFixture.Box(canvas, "panel", 100, 100, 200, 100);
        var child = UiFixture.Box(panel.GetComponent<Widget>()!, "child", 10, 20, 50, 30).GetComponent<Widget>()!;
        Near(new UiRect(110, 120, 50, 30), child.ScreenRect);

        // Pivot at the panel's top-left: half scale pulls the child towards it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The child's offset and size are both halved: 100 + 10 × 0.5 = 105 and 100 + 20 × 0.5 =
        // 110.
        Near(new UiRect(105, 110, 25, 15), child.ScreenRect);

        // A quarter turn clockwise about the top-left: the child's top-left (10, 20) goes to (-20, 10).
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var placement = child.GetPlacement();
        // The turned corner (-20, 10) is added to the panel's origin (100, 100).
        Near(new Vector2(80, 110), placement.ToScreen(Vector2.Zero));
        Assert.Equal(90f, placement.RotationDegrees, 2);
        // After the turn the child covers x from 50 to 80 and y from 110 to 160. The second point
        // lies where it was before the turn, so a hit test that ignored rotation would fail both
        // checks.
        Assert.True(child.ContainsScreenPoint(new Vector2(70, 130)));
        Assert.False(child.ContainsScreenPoint(new Vector2(130, 130)));
    }

    [Fact]
    public void Reparenting_can_keep_the_screen_position_and_a_zeroed_position_lands_on_the_new_parent()
    {
        var canvas = _ui.Canvas(mode: CanvasScaleMode.FitReference);
        // Resized after the canvas was made, so screen pixels and canvas units differ by a factor
        // of 2 below.
        _ui.Ui.SetScreenSize(1080, 1920);
        var anchor = UiFixture.Box(canvas, "anchor", 400, 50, 40, 40).GetComponent<Widget>()!;
        var icon = canvas.SceneObject.CreateChild("icon").AddComponent<Widget>(w => w.Size = new Vector2(20, 20));
        icon.SetScreenPosition(new Vector2(300, 900));
        Near(new Vector2(300, 900), icon.GetPlacement().ScreenPivot);

        icon.SetParent(anchor);
        // The new parent has another origin, so the anchored position must have been recomputed to
        // keep the icon in place.
        Near(new Vector2(300, 900), icon.GetPlacement().ScreenPivot);

        icon.AnchoredPosition = Vector2.Zero;
        // The icon keeps its default anchors, which put a zero position at the parent's centre:
        // unit (420, 70), or pixel (840, 140).
        Near(anchor.GetPlacement().ToScreen(anchor.RectSize * 0.5f), icon.GetPlacement().ScreenPivot);
    }
}
