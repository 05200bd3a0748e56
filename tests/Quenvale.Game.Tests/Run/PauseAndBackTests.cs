/*
 * Covers pausing and the back control in the game and on the menu, and repeated taps on the level
 * screen's controls. The pause menu freezes the host's clock and audio and shows its panel, and
 * the back control acts on the topmost open thing first. A back request is made on the host's UI
 * and takes effect on the next frame, so the Back helpers always pair it with a step.
 */
using Quenvale.Game.Menu;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Shell;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Run;

public sealed class PauseAndBackTests
{
    [Fact]
    public void Escape_during_a_run_freezes_the_game_and_shows_the_panel_and_Escape_again_resumes_at_the_time_scale_it_had()
    {
        using var world = new GameWorld();
        world.StartLevel();
        // A scale other than 1 tells restoring the earlier value apart from simply setting it back
        // to 1.
        world.Host.Clock.TimeScale = 0.5f;
        var pause = PauseOf(world);
        var panel = world.Host.Scenes.ActiveScene.Find("Pause Panel")!;

        Back(world);
        Assert.Equal((true, 0f, true, true), (pause.IsPaused, world.Host.Clock.TimeScale, world.Host.Audio.Paused, panel.ActiveSelf));
        var gameTime = world.Host.Clock.Time;
        world.Headless.RunSeconds(1);
        // Frames still run while paused, but game time must not move at all, hence the exact
        // comparison.
        Assert.Equal(gameTime, world.Host.Clock.Time);

        Back(world);
        Assert.Equal((false, 0.5f, false, false), (pause.IsPaused, world.Host.Clock.TimeScale, world.Host.Audio.Paused, panel.ActiveSelf));
    }

    [Fact]
    public void Losing_the_focus_pauses_a_run_but_not_the_upgrade_screen_and_getting_it_back_leaves_the_panel_up_until_resumed()
    {
        using var world = new GameWorld();
        var pause = PauseOf(world);

        // The upgrade screen is still open here and no run is in progress, so losing the focus
        // must not bring up the pause.
        world.Host.SetFocus(false);
        world.Headless.Step();
        Assert.False(pause.IsPaused);
        world.Host.SetFocus(true);

        world.StartLevel();
        world.Host.SetFocus(false);
        world.Headless.Step();
        // Regaining the focus does not resume by itself; the clock stays at 0 until the resume
        // button is clicked.
        world.Host.SetFocus(true);
        world.Headless.Step();
        Assert.Equal((true, 0f), (pause.IsPaused, world.Host.Clock.TimeScale));

        world.Host.Scenes.ActiveScene.Find("ResumeButton")!.GetComponent<Button>()!.Click();
        Assert.Equal((false, 1f), (pause.IsPaused, world.Host.Clock.TimeScale));
    }

    [Fact]
    public void The_back_control_folds_the_settings_over_the_pause_panel_first_then_resumes_and_opening_settings_pauses_the_run()
    {
        using var world = new GameWorld();
        world.StartLevel();
        var pause = PauseOf(world);
        var settings = world.Host.Scenes.ActiveScene.Find("SettingsMenu")!.GetComponent<SettingsMenu>()!;

        settings.SwitchSettingsMenu();
        Assert.True(pause.IsPaused);
        // Settings lie over the pause panel, so the first back closes only them and the game stays
        // frozen; the second one resumes.
        Back(world);
        Assert.Equal((false, true), (settings.IsOpen, pause.IsPaused));
        Back(world);
        Assert.Equal((false, 1f), (pause.IsPaused, world.Host.Clock.TimeScale));

        // With nothing open over the run, back pauses again, which sets up the settings and menu
        // steps.
        Back(world);
        pause.OpenSettings();
        Assert.True(settings.IsOpen);
        // The menu control leaves nothing frozen for the menu.
        pause.ToMenu();
        world.Headless.Step(2);
        Assert.Equal((QuenvaleScenes.Menu, 1f, false), (world.Host.Scenes.ActiveScene.BuildIndex, world.Host.Clock.TimeScale, world.Host.Audio.Paused));
    }

    [Fact]
    public void On_the_menu_the_back_control_closes_the_open_dialog_first_and_with_nothing_open_asks_before_quitting()
    {
        // The menu needs no game world, so the host is built directly; rethrowing component
        // exceptions makes an error inside a component fail the test.
        using var headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true });
        QuenvaleScenes.Register(headless.Host, TestLevels.Shipped, new MenuSettings());
        headless.Host.Scenes.LoadScene(QuenvaleScenes.Menu);
        headless.Step(2);
        var scene = headless.Host.Scenes.ActiveScene;
        var intro = scene.Find("Earn Sats Panel")!;
        var quit = scene.Find("Quit Panel")!;
        Assert.True(intro.ActiveSelf);

        Back(headless);
        // One back closes only the panel that was open on arrival; the quit question must not
        // appear in the same step.
        Assert.Equal((false, false), (intro.ActiveSelf, quit.ActiveSelf));
        scene.Find("Invite Control")!.GetComponent<Button>()!.Click();
        Back(headless);
        Assert.False(scene.Find("Referral Panel")!.ActiveSelf);

        Back(headless);
        Assert.True(quit.ActiveSelf);
        // Back on the quit question means no: it closes the panel and the host keeps running. Only
        // the Quit button ends it.
        Back(headless);
        Assert.False(quit.ActiveSelf);
        Assert.False(headless.Host.IsQuitting);

        Back(headless);
        scene.Find("Quit")!.GetComponent<Button>()!.Click();
        Assert.True(headless.Host.IsQuitting);
    }

    [Theory]
    [InlineData("start", 0.2)]
    [InlineData("start", 0.5)]
    [InlineData("start", 0.65)]
    [InlineData("next", 0.2)]
    [InlineData("next", 0.5)]
    [InlineData("next", 0.65)]
    [InlineData("restart", 0.2)]
    [InlineData("restart", 0.5)]
    [InlineData("restart", 0.65)]
    public void A_second_tap_on_a_screen_control_before_the_screen_hides_loads_the_level_once(string control, double secondTapAfter)
    {
        using var world = new GameWorld(TestLevels.Levels(TestLevels.Straight([TestLevels.Plain(3)], name: "a"), TestLevels.Straight([TestLevels.Plain(3)], name: "b")));
        Action tap = control switch
        {
            "start" => world.Actions.OnStartClicked,
            "next" => world.Actions.OnNextLevelClicked,
            _ => world.Actions.OnRestartClicked,
        };
        // Next and restart need the screen that follows a win or a loss, while start uses the one
        // already open in a new world.
        if (control != "start")
        {
            world.StartLevel();
            if (control == "next") FinishAction.Instance!.ActivateWin();
            else world.LoseAndOpenScreen();
        }
        // Read after the win, which has already advanced the index, so a second next tap that
        // advanced it again would show up as a difference.
        var levelBefore = world.Loader.GetCurrentLevelIdx;

        var loads = 0;
        var wasLoading = false;
        // Counts the changes of IsLoading from false to true, so a long load counts once. It has
        // to be called after each tap and on each frame, or a load that starts and ends between
        // two calls would be missed.
        void Count()
        {
            if (world.Loader.IsLoading && !wasLoading) loads++;
            wasLoading = world.Loader.IsLoading;
        }
        tap();
        Count();
        var tappedAt = world.Now;
        // The predicate doubles as a per-frame hook: it samples the loader and ends the wait when
        // the second tap is due. The limit of 1 s lies above the longest delay, 0.65.
        world.Headless.RunUntil(() =>
        {
            Count();
            return world.Now - tappedAt >= secondTapAfter;
        }, 1);
        tap();
        Count();
        // Returning false keeps this going for the full 1.5 s, long enough for a load started by
        // the second tap to be counted.
        world.Headless.RunUntil(() =>
        {
            Count();
            return false;
        }, 1.5);

        Assert.Equal(1, loads);
        Assert.Equal(levelBefore, world.Loader.GetCurrentLevelIdx);
    }

    [Fact]
    public void After_the_last_level_is_won_the_screen_names_the_level_that_will_be_played_next()
    {
        using var world = new GameWorld(TestLevels.Levels(TestLevels.Straight([TestLevels.Plain(1)], name: "a"), TestLevels.Straight([TestLevels.Plain(1)], name: "b")));
        // Index 1 is the last of the two levels, so the win moves past the end; the label must
        // already show level 1, not 3.
        world.Loader.GetCurrentLevelIdx = 1;
        world.StartLevel();

        FinishAction.Instance!.ActivateWin();
        Assert.Equal("LEVEL 1", world.Screen._levelNumber!.Text);
        world.Actions.OnNextLevelClicked();
        world.Headless.RunUntil(() => !world.Loader.IsLoading, 2);
        Assert.Equal(0, world.Loader.GetCurrentLevelIdx);
    }

    private static PauseMenu PauseOf(GameWorld world) => world.Host.Scenes.ActiveScene.Find("PauseCanvas")!.GetComponent<PauseMenu>()!;

    private static void Back(GameWorld world) => Back(world.Headless);

    private static void Back(HeadlessHost headless)
    {
        headless.Host.Ui.RequestBack();
        headless.Step();
    }
}
