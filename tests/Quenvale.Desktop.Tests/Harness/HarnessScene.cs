using System.Numerics;
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Harness;

/// <summary>
/// A scene whose picture the window tests know exactly: a red block before a dark blue sky, a grey
/// status panel along the top, a text field under it and a yellow button at the bottom, and a
/// small glowing cyan ball in the sky to the right of the block. Clicking the button turns the
/// status panel green.
/// </summary>
internal static class HarnessScene
{
    public const int BuildIndex = 0;

    public static readonly Color Sky = Color.FromBytes(30, 40, 90);
    public static readonly Color Block = new(0.9f, 0.1f, 0.1f);
    public static readonly Color StatusIdle = new(0.5f, 0.5f, 0.5f);
    public static readonly Color StatusClicked = new(0.1f, 0.8f, 0.2f);
    public static readonly Color ButtonColor = new(1f, 0.85f, 0.1f);
    public static readonly Color FieldColor = Color.White;
    public static readonly Color Glow = new(0.2f, 0.9f, 1f);

    /// <summary>Layout in screen pixels of a 540×960 window (the canvas's reference size).</summary>
    public static readonly (int X, int Y, int W, int H) StatusRect = (0, 0, 540, 120);
    public static readonly (int X, int Y, int W, int H) FieldRect = (70, 160, 400, 70);
    public static readonly (int X, int Y, int W, int H) ButtonRect = (120, 780, 300, 120);

    public static void Register(GameHost host) => host.Scenes.Register(new SceneDefinition(BuildIndex, "Window check", Build));

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 4, -8);
        camera.Transform.LookAlong(-camera.Transform.Position);
        camera.AddComponent<Camera>(c => c.ClearColor = Sky);

        var block = scene.CreateObject("Block");
        block.Transform.LocalScale = new Vector3(3f);
        block.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Block", Block));

        var ball = scene.CreateObject("Glowing ball");
        ball.Transform.Position = new Vector3(2.3f, 1.2f, 0f);
        ball.Transform.LocalScale = new Vector3(0.6f);
        ball.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Sphere;
            r.SharedMaterial = new Material("Glow", Glow) { Emissive = true };
        });

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var status = Box(canvas, "Status", StatusRect, StatusIdle);
        var field = Box(canvas, "Field", FieldRect, FieldColor);
        var text = field.SceneObject.CreateChild("Text");
        text.AddComponent<Widget>(w => w.Stretch());
        var label = text.AddComponent<Label>(l =>
        {
            l.Color = Color.Black;
            l.FontSize = 36f;
            l.Alignment = TextAlignment.Left;
        });
        field.SceneObject.AddComponent<InputField>(f => f.TextLabel = label);
        var button = Box(canvas, "Button", ButtonRect, ButtonColor);
        button.SceneObject.AddComponent<Button>().Clicked += () => status.Color = StatusClicked;
    }

    private static Image Box(SceneObject canvas, string name, (int X, int Y, int W, int H) rect, Color color)
    {
        var obj = canvas.CreateChild(name);
        obj.AddComponent<Widget>(w =>
        {
            w.SetAnchors(Vector2.Zero, Vector2.Zero);
            w.Pivot = Vector2.Zero;
            w.Size = new Vector2(rect.W, rect.H);
            w.AnchoredPosition = new Vector2(rect.X, rect.Y);
        });
        return obj.AddComponent<Image>(i => i.Color = color);
    }
}
