/*
 * Builds the play surface and the screens around a run, and returns their main components in one
 * Screens record. The touch pad fills the canvas at order 0; the upgrade panel lies above it at
 * order 10 and holds the captions, cards and three buttons. Build creates the windows and widgets
 * first, then the UpgradeCanvasManager that refers to the widgets, then the cards, and last the
 * UpgradeScreenActions that joins manager, start window and loader. The buttons reach that last
 * component through a captured variable.
 */
using System.Numerics;
using Quenvale.Game.Economy;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The game scene's screens: the play surface (the touch pad under everything, and the money
/// counter) and, above it, the upgrade screen with the level caption, the win and loss labels, the
/// upgrade cards and the start, next-level and restart controls; the start, win and lose windows.
/// </summary>
internal static class ScreenBuilder
{
    /// <summary>
    /// Handles to the built components, so a caller can wire up other builders without searching
    /// the scene; GameShellBuilder, for one, takes an upgrade manager and a touch pad.
    /// </summary>
    public sealed record Screens(UpgradeCanvasManager Upgrade, StartWindow Start, WinWindow Win, LoseWindow Lose, UpgradeScreenActions Actions, TouchPad TouchPad);

    private static readonly Color Ink = Color.FromHex("#FFFFFF");
    private static readonly Color Go = Color.FromHex("#43A047");
    private static readonly Color Again = Color.FromHex("#E53935");

    /// <summary>A window object with an animator of the states "Hidden", "Open" and "Close" (wall-clock, so it plays over a paused game).</summary>
    private static Quenvale.Host.Scenes.SceneObject Window(Quenvale.Host.Scenes.SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        // Close lasts 0.3 seconds and then moves on to Hidden by itself. Open has no transition
        // out, so a window stays open until another state is requested.
        var controller = new AnimatorController(name).AddState("Hidden").AddState("Open", 0.3f).AddState("Close", 0.3f).AddTransition("Close", "Hidden", atEnd: true);
        obj.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.UseWallClock = true;
        });
        return obj;
    }

    public static Screens Build(Scene scene, LevelLoader loader, PlayerResourcesManager resources, float fieldWidth, UpgradesManager upgrades, EconomyContent economy)
    {
        var hud = UiShapes.Canvas(scene, "PlayCanvas", 0).SceneObject;
        var pad = UiShapes.Fill(hud, "TouchPad");
        // The fully transparent image gives the pad an area that takes pointer events without
        // being seen.
        pad.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        var touchPad = pad.AddComponent<TouchPad>(t =>
        {
            t._fieldWidth = fieldWidth;
            t._playerDefaultPosition = Vector3.Zero;
        });
        EconomyScreens.BuildMoneyHud(scene, resources, economy.Ui.Icons);

        var windows = scene.CreateObject("Windows");
        var start = Window(windows, "StartWindow").AddComponent<StartWindow>();
        var win = Window(windows, "WinWindow").AddComponent<WinWindow>();
        var lose = Window(windows, "LoseWindow").AddComponent<LoseWindow>();

        var canvas = UiShapes.Canvas(scene, "UpgradeCanvas", 10).SceneObject;
        var panel = UiShapes.Fill(canvas, "Panel");
        // As a raycast target above the play canvas, the dimmed panel keeps pointer events from
        // the touch pad while it is shown.
        panel.AddComponent<Panel>(p =>
        {
            p.Color = Color.Black.WithAlpha(0.45f);
            p.RaycastTarget = true;
        });
        var caption = UiShapes.Box(panel, "LevelNumber", new Vector2(0.5f, 0.18f), new Vector2(460f, 90f));
        // The caption's box is what grows in and shrinks away; the text sits inside it.
        var levelNumber = UiShapes.Text(UiShapes.Fill(caption, "Text"), "LEVEL 1", 64f, Ink);
        var winLabel = UiShapes.Box(panel, "WinLabel", new Vector2(0.5f, 0.3f), new Vector2(460f, 70f));
        EconomyScreens.Localize(UiShapes.Text(winLabel, "LEVEL COMPLETE", 44f, Color.FromHex("#FFD54F")), "screen.level_complete");
        var scoreLabel = UiShapes.Box(panel, "ScoreLabel", new Vector2(0.5f, 0.36f), new Vector2(460f, 50f));
        var scoreText = UiShapes.Text(scoreLabel, "SCORE 0", 34f, Ink);
        // Shares its anchor and size with the win label, so the two would overlap if shown
        // together.
        var loseLabel = UiShapes.Box(panel, "LoseLabel", new Vector2(0.5f, 0.3f), new Vector2(460f, 70f));
        EconomyScreens.Localize(UiShapes.Text(loseLabel, "LEVEL FAILED", 44f, Color.FromHex("#FF8A80")), "screen.level_failed");

        // The buttons need the actions, the actions need the upgrade manager, and the manager
        // needs the buttons. The click lambdas break this circle by capturing the variable and
        // reading it at click time, so it may be null here but must be set before the first click.
        UpgradeScreenActions? actions = null;
        // The three buttons share one place and size; the manager receives each as its own object,
        // so they can be shown and hidden separately.
        var anchor = new Vector2(0.5f, 0.82f);
        var size = new Vector2(320f, 96f);
        var startButton = EconomyScreens.Localize(UiShapes.Button(panel, "StartButton", "PLAY", Go, anchor, size, Vector2.Zero, () => actions!.OnStartClicked()), "screen.play");
        var nextButton = EconomyScreens.Localize(UiShapes.Button(panel, "NextLevelButton", "NEXT LEVEL", Go, anchor, size, Vector2.Zero, () => actions!.OnNextLevelClicked()), "screen.next_level");
        var restartButton = EconomyScreens.Localize(UiShapes.Button(panel, "RestartButton", "TRY AGAIN", Again, anchor, size, Vector2.Zero, () => actions!.OnRestartClicked()), "screen.try_again");

        var upgrade = canvas.AddComponent<UpgradeCanvasManager>(u =>
        {
            u._upgradeParent = panel;
            u._levelNumber = levelNumber;
            u._winLabel = winLabel;
            u._scoreLabel = scoreLabel;
            u._scoreText = scoreText;
            u._looseLabel = loseLabel;
            u._startButton = startButton.SceneObject;
            u._nextLevelButton = nextButton.SceneObject;
            u._restartButton = restartButton.SceneObject;
        });
        // Has to follow the creation of the manager, which the cards are built with.
        EconomyScreens.BuildUpgradeCards(panel, upgrade, upgrades, economy.Upgrades, economy.Ui.Icons);
        actions = canvas.AddComponent<UpgradeScreenActions>(a =>
        {
            a._screen = upgrade;
            a._startWindow = start;
            a._levelLoader = loader;
        });
        return new Screens(upgrade, start, win, lose, actions, touchPad);
    }
}
