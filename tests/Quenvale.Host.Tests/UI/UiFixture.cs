using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.UI;

/// <summary>A headless host with a 540 × 960 screen and helpers to build UI trees in it.</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessHost Run { get; } = new();

    public GameHost Host => Run.Host;

    public UiSystem Ui => Host.Ui;

    public void Dispose() => Run.Dispose();

    /// <summary>A root canvas; one unit is one pixel unless a scale mode is given.</summary>
    public Canvas Canvas(string name = "canvas", int sortOrder = 0, CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize) =>
        Host.Scenes.ActiveScene.CreateObject(name).AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.ScaleMode = mode;
        });

    /// <summary>A widget placed by its top-left corner inside the parent's top-left corner.</summary>
    public static SceneObject Box(Component parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.SceneObject.CreateChild(name);
        obj.AddComponent<Widget>(w =>
        {
            w.SetAnchors(Vector2.Zero, Vector2.Zero);
            w.Pivot = Vector2.Zero;
            w.AnchoredPosition = new Vector2(x, y);
            w.Size = new Vector2(width, height);
        });
        return obj;
    }

    public static Image ImageBox(Component parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height).AddComponent<Image>();

    public static Button ButtonBox(Component parent, string name, float x, float y, float width, float height)
    {
        var obj = Box(parent, name, x, y, width, height);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Plays the queued pointer script to its end.</summary>
    public void PlayScript()
    {
        while (!Ui.Script.IsIdle) Run.Step();
    }
}

/// <summary>Records the pointer events it receives, like a drag-to-move touch pad.</summary>
internal sealed class PadProbe : Component, IPointerDownReceiver, IPointerUpReceiver, IDragReceiver
{
    public readonly List<string> Journal = new();
    public readonly List<PointerEvent> Drags = new();

    public void OnPointerDown(in PointerEvent e) => Journal.Add($"down {e.Position.X},{e.Position.Y}");

    public void OnPointerUp(in PointerEvent e) => Journal.Add($"up {e.Position.X},{e.Position.Y}");

    public void OnBeginDrag(in PointerEvent e) => Journal.Add("begin");

    public void OnDrag(in PointerEvent e) => Drags.Add(e);

    public void OnEndDrag(in PointerEvent e) => Journal.Add("end");
}
