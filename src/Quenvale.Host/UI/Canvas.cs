using Quenvale.Host.Scenes;

namespace Quenvale.Host.UI;

/// <summary>How a root canvas turns its reference resolution into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,

    /// <summary>
    /// The smaller of width ratio and height ratio: the whole reference layout is always visible and the
    /// canvas is at least the reference size in both directions (the extra room goes to the longer side).
    /// </summary>
    FitReference,

    /// <summary>A logarithmic blend of the width ratio (match 0) and the height ratio (match 1).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a screen-space UI tree. Its widget covers the whole screen in canvas units (screen
/// pixels divided by <see cref="ScaleFactor"/>), so a layout made for the reference resolution scales
/// with the window. Canvases draw in <see cref="SortOrder"/> (higher on top); inside one canvas,
/// parents draw before their children and earlier siblings before later ones.
/// </summary>
/// <remarks>
/// A canvas under another widget is a nested canvas: it is laid out like any widget in its parent
/// and inherits the parent's scale (its own scale settings are not used), but it draws and takes
/// pointer events in its own sort order. The canvas adds a <see cref="Widget"/> to its object if
/// it has none. Main thread only.
/// </remarks>
public sealed class Canvas : Component
{
    internal readonly List<Graphic> DrawListStore = new();
    internal long EnableSerial;
    private int _sortOrder;

    /// <summary>Drawing and hit-testing order among canvases: higher is on top. Equal orders: the canvas enabled later is on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            SceneObject.Host?.Ui.Registry.MarkOrderChanged();
        }
    }

    /// <summary>Width of the layout's reference resolution in canvas units; default 540.</summary>
    public float ReferenceWidth { get; set; } = 540f;

    /// <summary>Height of the layout's reference resolution in canvas units; default 960.</summary>
    public float ReferenceHeight { get; set; } = 960f;

    /// <summary>How the reference resolution maps to the screen; default <see cref="CanvasScaleMode.FitReference"/>.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitReference;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height; default 0.5.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit of a root canvas at the current screen size (1 when the sizes are degenerate).</summary>
    public float ScaleFactor
    {
        get
        {
            var ui = Host.Ui;
            float w = ui.ScreenWidth, h = ui.ScreenHeight;
            var scale = ScaleMode switch
            {
                CanvasScaleMode.FitReference => MathF.Min(w / ReferenceWidth, h / ReferenceHeight),
                CanvasScaleMode.MatchWidthOrHeight => MathF.Exp(float.Lerp(
                    MathF.Log(w / ReferenceWidth), MathF.Log(h / ReferenceHeight), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
                _ => 1f,
            };
            return float.IsFinite(scale) && scale > 0f ? scale : 1f;
        }
    }

    /// <summary>True when the canvas is the top of its tree (not under another widget).</summary>
    public bool IsRoot => Widget.ParentWidget is null;

    /// <summary>The canvas's own widget.</summary>
    public Widget Widget => Graphic.WidgetOf(SceneObject);

    /// <summary>
    /// The enabled graphics of this canvas in drawing order, back to front (nested canvases excluded).
    /// Refreshed when widgets or graphics are enabled, disabled or moved to another parent.
    /// Read it with an index loop; the list is reused.
    /// </summary>
    public IReadOnlyList<Graphic> DrawList
    {
        get
        {
            Host.Ui.Registry.Refresh();
            return DrawListStore;
        }
    }

    /// <inheritdoc />
    protected override void OnCreated() => Graphic.WidgetOf(SceneObject);

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Ui.Registry.Join(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Ui.Registry.Leave(this);
}
