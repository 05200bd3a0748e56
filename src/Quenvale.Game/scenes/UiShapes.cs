using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Scenes;

/// <summary>Small helpers that lay out the game's screens: boxes, texts and buttons in canvas units (540 × 960 reference).</summary>
internal static class UiShapes
{
    public static Canvas Canvas(Scene scene, string name, int sortOrder) =>
        scene.CreateObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>A child widget anchored at <paramref name="anchor"/> of its parent, <paramref name="size"/> big, offset by <paramref name="position"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Widget>(w =>
        {
            w.SetAnchors(anchor, anchor);
            w.Size = size;
            w.AnchoredPosition = position;
        });
        return obj;
    }

    /// <summary>A child widget covering its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Widget>(w => w.Stretch());
        return obj;
    }

    public static Label Text(SceneObject obj, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center) =>
        obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.WordWrap = false;
        });

    /// <summary>A button with a coloured background and a caption; <paramref name="onClick"/> runs on each tap.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Color background, Vector2 anchor, Vector2 size, Vector2 position, Action onClick)
    {
        var obj = Box(parent, name, anchor, size, position);
        var image = obj.AddComponent<Image>(i => i.Color = background);
        var button = obj.AddComponent<Button>(b => b.TargetGraphic = image);
        button.Clicked += onClick;
        var label = Fill(obj, "Caption");
        Text(label, caption, 30f, Color.White);
        return button;
    }
}
