using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.UI;

/// <summary>
/// The layout of one UI object: a rectangle placed inside its parent widget's rectangle by anchors,
/// a pivot, an anchored position and a size. Every object of a UI tree carries one; the root of a
/// tree carries a <see cref="Canvas"/> as well.
/// </summary>
/// <remarks>
/// <para>Coordinates: origin at the top-left, x to the right, y downwards, everywhere in the UI.
/// Anchors and the pivot are fractions of a rectangle, (0, 0) = top-left, (1, 1) = bottom-right.
/// Positions and sizes are canvas units (reference pixels); the canvas scales them to screen pixels.</para>
/// <para>Placement inside the parent's rectangle of size P: the anchor corners are
/// <c>P × AnchorMin</c> and <c>P × AnchorMax</c>; the rectangle's size is the anchor span plus
/// <see cref="Size"/> (so with equal anchors <see cref="Size"/> is the size, with stretched anchors
/// it grows or shrinks the span); the pivot sits at the point of the anchor span given by
/// <see cref="Pivot"/>, moved by <see cref="AnchoredPosition"/>.</para>
/// <para>The object's <see cref="Transform"/> carries the rest: <see cref="AnchoredPosition"/> is
/// stored in <c>Transform.LocalPosition</c> (x, y; z is ignored), so position tweens move widgets;
/// <c>LocalScale</c> (x, y) scales the widget and its children about its pivot; the rotation about
/// z turns them about the pivot, positive degrees clockwise on the screen. The transform's world
/// position means nothing on the screen: use <see cref="SetScreenPosition"/> and
/// <see cref="SetParent"/> to move widgets by screen position.</para>
/// <para>Layout is computed when asked, from the current screen size, so it always reflects the
/// latest values and resizes (inside a <see cref="UiSystem.BeginLayoutPass"/> it is computed once per widget). Objects without a widget between two widgets are passed through.
/// A disabled widget is laid out but neither it nor its children are drawn or hit.
/// Main thread only.</para>
/// </remarks>
public sealed class Widget : Component
{
    internal int RegistrySlot = -1;
    internal Transform? KnownParent;
    private long _memoPass;
    private Vector2 _memoSize;
    private Matrix3x2 _memoToScreen;

    /// <summary>Lower anchor corner as a fraction of the parent's rectangle; default (0.5, 0.5).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    /// <summary>Upper anchor corner as a fraction of the parent's rectangle; default (0.5, 0.5).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f);

    /// <summary>The point of the rectangle that is placed and that scale and rotation turn about, as a fraction; default the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>Size in canvas units added to the anchor span; with equal anchors, the size. Default 100 × 100.</summary>
    public Vector2 Size { get; set; } = new(100f);

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y downwards). Stored in <c>Transform.LocalPosition</c>.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The nearest ancestor's widget, or null at the top of a tree.</summary>
    public Widget? ParentWidget
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Widget>() is { } w) return w;
            }
            return null;
        }
    }

    /// <summary>The rectangle's size in canvas units, as currently laid out.</summary>
    public Vector2 RectSize => GetPlacement().Size;

    /// <summary>The widget's axis-aligned bounds on the screen, in pixels.</summary>
    public UiRect ScreenRect => GetPlacement().ScreenBounds;

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Makes the rectangle fill its parent's: anchors (0, 0)–(1, 1), no size change, no offset.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Where the widget is on the screen now (computed from the current screen size, canvas scale,
    /// anchors and the transforms up to the canvas). Only valid for an object in a running scene.
    /// </summary>
    public WidgetPlacement GetPlacement()
    {
        Compute(Host.Ui, out var size, out var toScreen);
        return new WidgetPlacement(size, Pivot, toScreen);
    }

    /// <summary>True when the screen point (pixels) lies on the widget's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetPlacement().Contains(screenPoint);

    /// <summary>
    /// Moves the widget so that its pivot lands on <paramref name="screenPoint"/> (pixels), by
    /// changing <see cref="AnchoredPosition"/>. The root widget of a canvas always covers the screen
    /// and does not move.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        if (!ComputeParentSpace(Host.Ui, out var parentSize, out var parentToScreen)) return;
        if (!Matrix3x2.Invert(parentToScreen, out var toParent)) return;
        var inParent = Vector2.Transform(screenPoint, toParent);
        AnchoredPosition = inParent - AnchorReference(parentSize);
    }

    /// <summary>
    /// Attaches the widget's object under <paramref name="parent"/> (null: the top level of the scene).
    /// With <paramref name="keepScreenPosition"/> the pivot stays where it is on the screen; otherwise
    /// the anchored position is kept. Local scale and rotation are always kept.
    /// </summary>
    public void SetParent(Widget? parent, bool keepScreenPosition = true)
    {
        var screen = keepScreenPosition ? GetPlacement().ScreenPivot : default;
        Transform.SetParent(parent?.Transform, keepWorldPosition: false);
        if (keepScreenPosition) SetScreenPosition(screen);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Ui.Registry.Join(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Ui.Registry.Leave(this);

    private void Compute(UiSystem ui, out Vector2 size, out Matrix3x2 toScreen)
    {
        // Inside a layout pass nothing moves, so each widget is computed once and its children reuse it.
        var pass = ui.LayoutPass;
        if (pass != 0 && _memoPass == pass)
        {
            size = _memoSize;
            toScreen = _memoToScreen;
            return;
        }
        ComputeFresh(ui, out size, out toScreen);
        if (pass == 0) return;
        _memoPass = pass;
        _memoSize = size;
        _memoToScreen = toScreen;
    }

    private void ComputeFresh(UiSystem ui, out Vector2 size, out Matrix3x2 toScreen)
    {
        if (!ComputeParentSpace(ui, out var parentSize, out var parentToScreen))
        {
            // The root of a canvas covers the screen, in canvas units.
            var scale = SceneObject.GetComponent<Canvas>()!.ScaleFactor;
            size = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / scale;
            toScreen = Matrix3x2.CreateScale(scale);
            return;
        }

        var anchorMin = parentSize * AnchorMin;
        var anchorMax = parentSize * AnchorMax;
        size = Vector2.Max(Vector2.Zero, anchorMax - anchorMin + Size);
        var pivotInParent = AnchorReference(parentSize) + AnchoredPosition;

        var local = Matrix3x2.CreateTranslation(-size * Pivot);
        var scale3 = Transform.LocalScale;
        if (scale3.X != 1f || scale3.Y != 1f) local *= Matrix3x2.CreateScale(scale3.X, scale3.Y);
        var rotation = Transform.LocalRotation;
        if (!rotation.IsIdentity)
        {
            var axis = Vector3.Transform(Vector3.UnitX, rotation);
            local *= Matrix3x2.CreateRotation(MathF.Atan2(axis.Y, axis.X));
        }
        local *= Matrix3x2.CreateTranslation(pivotInParent);
        toScreen = local * parentToScreen;
    }

    /// <summary>The space the widget is placed in; false for the root widget of a canvas.</summary>
    private bool ComputeParentSpace(UiSystem ui, out Vector2 parentSize, out Matrix3x2 parentToScreen)
    {
        var parent = ParentWidget;
        if (parent is not null)
        {
            parent.Compute(ui, out parentSize, out parentToScreen);
            return true;
        }
        parentSize = new Vector2(ui.ScreenWidth, ui.ScreenHeight);
        parentToScreen = Matrix3x2.Identity;
        // A widget outside any canvas is placed on the screen at one unit per pixel.
        return SceneObject.GetComponent<Canvas>() is null;
    }

    private Vector2 AnchorReference(Vector2 parentSize)
    {
        var anchorMin = parentSize * AnchorMin;
        var anchorMax = parentSize * AnchorMax;
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }
}
