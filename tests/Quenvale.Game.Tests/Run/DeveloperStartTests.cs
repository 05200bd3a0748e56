/*
 * Covers two ways past the normal clicks: starting directly on a chosen level, and a shortcut that
 * triggers whatever action fits the moment. The first test sets up its own host, because the auto
 * start must be attached after the scenes are registered and before the game scene loads; the
 * second works on a ready game world.
 */
using Quenvale.Game.Economy;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Run;

public sealed class DeveloperStartTests
{
    private static Quenvale.Game.Content.GameContent ThreeQuietLevels() => Levels(
        Straight([Plain(1)], spawnDelay: 500f, name: "a"),
        Straight([Plain(1)], spawnDelay: 500f, name: "b"),
        Straight([Plain(1)], spawnDelay: 500f, name: "c"));

    [Fact]
    public void Auto_start_plays_the_chosen_level_without_a_click_and_leaves_the_saved_level_alone()
    {
        var platform = InMemoryPlatform.Create();
        using var run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, Platform = platform });
        QuenvaleScenes.Register(run.Host, ThreeQuietLevels());
        // The level number counts from one, so 3 selects index 2 below.
        LevelAutoStart.Attach(run.Host, 3);
        run.Host.Scenes.LoadScene(QuenvaleScenes.Game);

        // The property patterns fail on null as well, so the wait cannot end before both the
        // screen and the loader exist.
        Assert.True(run.RunUntil(() => UpgradeCanvasManager.Instance is { IsOpen: false } && LevelLoader.Instance is { IsLoading: false }, 5));
        var loader = LevelLoader.Instance!;
        Assert.Equal(2, loader.GetCurrentLevelIdx);
        Assert.True(loader.Levels[2].SceneObject.ActiveSelf);
        // Auto start must not write the save; otherwise a trial of level 3 would replace the
        // player's own progress.
        Assert.False(platform.SaveFile.Has(Keys.CurrentLevel));
        Assert.Null(run.Host.Scenes.ActiveScene.Find("LevelAutoStart"));
    }

    [Fact]
    public void The_shortcut_presses_the_showing_screen_action_or_restarts_a_level_in_play()
    {
        using var world = new GameWorld(ThreeQuietLevels());

        DeveloperShortcuts.PressScreenAction(world.Host);
        world.RunUntil(() => !world.Screen.IsOpen && !world.Loader.IsLoading, 2, "the start");

        // No screen is open now, so the same call reloads the current level instead of pressing a
        // control.
        DeveloperShortcuts.PressScreenAction(world.Host);
        Assert.True(world.Loader.IsLoading);
        world.RunUntil(() => !world.Loader.IsLoading, 2, "the restart");

        // Winning opens the screen again, and the shortcut then acts as its next-level control,
        // which is why the new index is saved.
        FinishAction.Instance!.ActivateWin();
        DeveloperShortcuts.PressScreenAction(world.Host);
        world.RunUntil(() => !world.Loader.IsLoading && world.Loader.Levels[1].SceneObject.ActiveSelf, 2, "the next level");
        Assert.Equal(1, world.Platform.SaveFile.GetInt(Keys.CurrentLevel));
    }
}
