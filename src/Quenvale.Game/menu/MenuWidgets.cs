/*
 * Builds the menu's basic widgets as children of a given parent, so that screens only state
 * colours, anchors, sizes and handlers. Box, Text, Button and Entry go through Place, which pins a
 * widget to one point of its parent; FullPanel and the inner labels stretch instead and follow
 * their parent's size. Offsets are in canvas units with y growing downward: anchor y 0 with a
 * positive offset measures from the top edge, anchor y 1 with a negative offset from the bottom.
 * Apart from the shared colours, nothing is kept between calls.
 */
using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Menu;

/// <summary>Small builders of the menu's widgets: panels, texts, buttons and a text entry, placed by anchors.</summary>
internal static class MenuWidgets
{
    /// <summary>
    /// The alpha of 0.8 lets the menu show faintly through a full panel or dialog backdrop.
    /// </summary>
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 0.8f);
    public static readonly Color Card = new(0.13f, 0.17f, 0.27f);
    public static readonly Color Accent = new(0.98f, 0.68f, 0.18f);
    public static readonly Color Ink = new(0.95f, 0.96f, 1f);
    public static readonly Color Warning = new(1f, 0.45f, 0.4f);

    /// <summary>A panel stretched over its parent (inset by <paramref name="inset"/> canvas units on every side).</summary>
    public static SceneObject FullPanel(SceneObject parent, string name, Color color, float inset = 0f)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Panel>(p => p.Color = color);
        // Reuses a Widget that came with the Panel and adds one only if there is none, so the
        // object does not end up with two.
        var widget = obj.GetComponent<Widget>() ?? obj.AddComponent<Widget>();
        widget.Stretch();
        // On a stretched widget Size is relative to the parent: an inset of 10 gives -20, which
        // leaves 10 units free on each side.
        widget.Size = new Vector2(-2 * inset);
        return obj;
    }

    /// <summary>A panel of a fixed size whose centre sits at <paramref name="anchor"/> (a fraction of the parent) moved by <paramref name="offset"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Panel>(p => p.Color = color);
        Place(obj, anchor, size, offset);
        return obj;
    }

    /// <summary>A text label.</summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize = 24f,
        TextAlignment alignment = TextAlignment.Center, Color? color = null, Vector2 offset = default)
    {
        var obj = parent.CreateChild(name);
        var label = obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Alignment = alignment;
            l.Color = color ?? Ink;
        });
        Place(obj, anchor, size, offset);
        return label;
    }

    /// <summary>A button with a caption; <paramref name="onClick"/> runs on each tap.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Action onClick,
        Vector2 offset = default, Color? color = null, float captionSize = 26f)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Image>(i => i.Color = color ?? Accent);
        var button = obj.AddComponent<Button>();
        button.Clicked += onClick;
        Place(obj, anchor, size, offset);
        // The caption is the first child the button gets. TournamentScreen.BuildEntryArea finds it
        // with GetChild(0), so a child created before it would break that lookup.
        var captionLabel = Text(obj, "Caption", caption, new Vector2(0.5f), size, captionSize, TextAlignment.Center, new Color(0.1f, 0.08f, 0.05f));
        captionLabel.Widget.Stretch();
        return button;
    }

    /// <summary>A single-line text entry with a placeholder.</summary>
    public static InputField Entry(SceneObject parent, string name, string placeholder, Vector2 anchor, Vector2 size, int characterLimit,
        Vector2 offset = default)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Image>(i => i.Color = new Color(0.9f, 0.92f, 0.97f));
        Place(obj, anchor, size, offset);
        var text = Text(obj, "Text", "", new Vector2(0.5f), size, 26f, TextAlignment.Left, new Color(0.08f, 0.08f, 0.1f));
        text.Widget.Stretch();
        // Leaves a margin of 12 units left and right (24 in all). The placeholder below takes the
        // same bounds, so the hint and the typed text start at the same spot.
        text.Widget.Size = new Vector2(-24f, 0f);
        var hint = Text(obj, "Placeholder", placeholder, new Vector2(0.5f), size, 26f, TextAlignment.Left, new Color(0.45f, 0.47f, 0.52f));
        hint.Widget.Stretch();
        hint.Widget.Size = new Vector2(-24f, 0f);
        return obj.AddComponent<InputField>(f =>
        {
            f.TextLabel = text;
            f.PlaceholderLabel = hint;
            f.Placeholder = placeholder;
            f.CharacterLimit = characterLimit;
        });
    }

    private static void Place(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var widget = obj.GetComponent<Widget>() ?? obj.AddComponent<Widget>();
        // Equal anchors make a point instead of a span, so Size is the widget's real size and does
        // not change with the parent's.
        widget.SetAnchors(anchor, anchor);
        widget.Size = size;
        widget.AnchoredPosition = offset;
    }
}
