using System.Numerics;
using Quenvale.Game.Enemies;
using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The run's heads-up display under the top row of controls (settings at the left, money at the
/// right): the level number and the enemies' progress bar, on a canvas below the upgrade screen and
/// the pause panel, taking no pointer events.
/// </summary>
internal static class RunHudBuilder
{
    public const int CanvasOrder = 5;

    private static readonly Color Track = Color.Black.WithAlpha(0.45f);
    private static readonly Color Fill = Color.FromHex("#FFD54F");

    public static RunHud Build(Scene scene, UpgradeCanvasManager upgradeScreen, EnemySpawner spawner)
    {
        var canvas = UiShapes.Canvas(scene, "HudCanvas", CanvasOrder).SceneObject;
        var root = UiShapes.Fill(canvas, "Hud");
        var top = new Vector2(0.5f, 0f);
        var level = UiShapes.Text(UiShapes.Box(root, "HudLevel", top, new Vector2(240f, 44f), new Vector2(0f, 104f)), "LEVEL 1", 34f, Color.White);
        level.RaycastTarget = false;
        var track = UiShapes.Box(root, "HudProgress", top, new Vector2(260f, 16f), new Vector2(0f, 140f));
        track.AddComponent<Image>(i =>
        {
            i.Color = Track;
            i.RaycastTarget = false;
        });
        var fill = UiShapes.Fill(track, "Fill").AddComponent<Image>(i =>
        {
            i.Color = Fill;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        root.SetActive(false);
        return canvas.AddComponent<RunHud>(h =>
        {
            h._root = root;
            h._levelText = level;
            h._progressFill = fill;
            h._upgradeScreen = upgradeScreen;
            h._spawner = spawner;
        });
    }
}
