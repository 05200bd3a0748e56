using Quenvale.Host.Rendering;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// What the game scene shows at start, read from the scene itself built headless at the window's
/// size, so the window tests follow the game's palette and layout as they change: the camera's
/// clear colour, the mesh colours, the controls on screen with their rectangles and colours, and
/// among them the upgrade screen's start control.
/// </summary>
internal sealed record GameSceneColours(Color Sky, IReadOnlyList<Color> Meshes, IReadOnlyList<(UiRect Rect, Color Color)> Buttons, (UiRect Rect, Color Color) Start)
{
    public static GameSceneColours Read(int width = 540, int height = 960)
    {
        using var scene = HeadlessGameScene.Loaded(width: width, height: height);
        var render = scene.Host.Render;
        var sky = render.MainCamera?.ClearColor ?? throw new InvalidOperationException("The game scene has no camera.");
        var meshes = new List<Color>();
        foreach (var mesh in render.Meshes.AsSpan()) meshes.Add(mesh.DrawnMaterial?.Color ?? Color.White);
        var live = scene.Components<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable && b.TargetGraphic is Image { IsActiveAndEnabled: true }).ToList();
        // An icon control's graphic is its small icon; what fills its rectangle is the plate on its own object.
        // A folded settings option rests under the settings control, which hides it: only uncovered controls show.
        var shown = live.Where(b => !live.Any(o => o != b && Inside(b.Widget.ScreenRect, o.Widget.ScreenRect)))
            .Select(b => (b.Widget.ScreenRect, (b.GetComponent<Image>() ?? (Image)b.TargetGraphic!).DrawColor)).ToList();
        var start = live.Single(b => b.SceneObject.Name == "StartButton");
        return new GameSceneColours(sky, meshes.Distinct().ToList(), shown, (start.Widget.ScreenRect, start.TargetGraphic!.DrawColor));
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;
}
