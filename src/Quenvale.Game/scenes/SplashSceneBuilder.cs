using System.Numerics;
using Quenvale.Game.Shell;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The splash (build index 0): the game's name set large in its colours over the menu's night blue,
/// a progress bar with its percentage, and the hand-over to the menu once the bar is about full.
/// </summary>
internal static class SplashSceneBuilder
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 2f;

    /// <summary>Whole seconds before the menu is loaded.</summary>
    public const int LoadDelaySeconds = 2;

    private static readonly Color BarBack = new(0.2f, 0.24f, 0.36f);

    public static void Build(Scene scene)
    {
        var canvas = UiShapes.Canvas(scene, "Splash Canvas", 0).SceneObject;
        FullPanel(canvas, "Background", new Color(0.08f, 0.1f, 0.16f));
        Text(canvas, "Title", "QUENVALE", new Vector2(0.5f, 0.38f), new Vector2(520f, 120f), 84f, TextAlignment.Center, Accent);
        Text(canvas, "Tagline", "aim, bounce, multiply", new Vector2(0.5f, 0.47f), new Vector2(480f, 50f), 28f, TextAlignment.Center, Ink);
        var track = Box(canvas, "Bar Track", BarBack, new Vector2(0.5f, 0.7f), new Vector2(400f, 28f));
        var fillObject = track.CreateChild("Bar Fill");
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = Accent;
            i.FillDirection = FillDirection.LeftToRight;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        fill.Widget.Stretch();
        var label = Text(canvas, "Bar Text", "%", new Vector2(0.5f, 0.75f), new Vector2(200f, 44f), 28f, TextAlignment.Center, Ink);
        canvas.AddComponent<LoadingSplash>(s =>
        {
            s.bar = fill;
            s.barText = label;
            s.sceneName = Menu.MenuScene.Name;
            s.loadDelay = LoadDelaySeconds;
            s.fillDuration = FillSeconds;
        });
        canvas.AddComponent<ProgressBarAutoInitializer>();
    }
}
