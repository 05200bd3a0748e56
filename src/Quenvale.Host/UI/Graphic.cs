using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.UI;

/// <summary>
/// A visible UI element (an <see cref="Image"/> or a <see cref="Label"/>): a colour, a tint applied
/// by the control that uses it, and whether it takes pointer events. It is laid out by the
/// <see cref="Widget"/> on its object, which it adds if there is none.
/// </summary>
/// <remarks>Graphics join their canvas's draw list when enabled and leave it when disabled. Main thread only.</remarks>
public abstract class Graphic : Component, IColored
{
    private Widget? _widget;

    private protected Graphic()
    {
    }

    /// <summary>The graphic's own colour, set by the game (colour tweens drive it); default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The tint a control (<see cref="Selectable"/>) puts over the colour for its state; white when no control uses the graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>, channel by channel.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Whether the graphic takes pointer events (and so blocks those below it), even when fully transparent.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The widget that lays the graphic out.</summary>
    public Widget Widget => _widget is { IsDestroyed: false } w ? w : _widget = WidgetOf(SceneObject);

    /// <inheritdoc />
    protected sealed override void OnCreated() => _widget = WidgetOf(SceneObject);

    /// <inheritdoc />
    protected sealed override void OnEnabled() => Host.Ui.Registry.MarkOrderChanged();

    /// <inheritdoc />
    protected sealed override void OnDisabled() => Host.Ui.Registry.MarkOrderChanged();

    /// <summary>The widget of an object, added when missing.</summary>
    internal static Widget WidgetOf(SceneObject obj) => obj.GetComponent<Widget>() ?? obj.AddComponent<Widget>();
}
