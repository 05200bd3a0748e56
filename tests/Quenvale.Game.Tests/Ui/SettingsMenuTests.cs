/*
 * Exercises the settings menu in a full game world: language, sound, vibration, the opening and
 * folding of its options, and the two controls that lead elsewhere. Most tests call the menu's
 * methods directly and compare its own state with the system behind it, such as the translations
 * or the master volume. The fan-out test also sends a real tap, which proves that the moved
 * controls can be hit. Animations and scene loads need the host to be stepped before their results
 * can be read.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Localisation;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;
using Quenvale.Services.Haptics;

namespace Quenvale.Game.Tests.Ui;

public sealed class SettingsMenuTests
{
    [Fact]
    public void Two_taps_on_the_language_control_go_to_Russian_and_back_to_English_and_the_captions_follow()
    {
        using var world = new GameWorld();
        var menu = Menu(world);
        var play = world.Screen._startButton!.GetComponentInChildren<Label>()!;
        Assert.Equal("PLAY", play.Text);

        menu.SwitchLanguage();
        Assert.Equal((SettingsMenu.LanguageType.Russian, "Russian", "ИГРАТЬ"), (menu.CurrentLanguage, Translations.CurrentLanguage, play.Text));

        menu.SwitchLanguage();
        Assert.Equal((SettingsMenu.LanguageType.English, "English", "PLAY"), (menu.CurrentLanguage, Translations.CurrentLanguage, play.Text));
    }

    [Fact]
    public void A_language_without_a_table_is_skipped_but_the_menu_still_moves_on()
    {
        using var world = new GameWorld();
        var menu = Menu(world);
        // With the English table alone, the first switch moves the menu to Russian while the texts
        // stay English, and the second brings the menu round to English again. The menu's position
        // and the language in use are therefore separate values.
        Translations.Install(StringTables.FromTables([Translations.Tables.Find("English")!]));

        menu.SwitchLanguage();
        Assert.Equal((SettingsMenu.LanguageType.Russian, "English"), (menu.CurrentLanguage, Translations.CurrentLanguage));
        menu.SwitchLanguage();
        Assert.Equal(SettingsMenu.LanguageType.English, menu.CurrentLanguage);
    }

    [Fact]
    public void Sound_off_silences_everything_and_on_restores_volume_one_whatever_it_was_before()
    {
        using var world = new GameWorld();
        var menu = Menu(world);
        // Starting from 0.3 separates the two possible results: switching back on gives 1, not the
        // earlier volume.
        world.Host.Audio.MasterVolume = 0.3f;
        var icon = (Image)menu._soundButton!.TargetGraphic!;

        menu.SwitchSound();
        Assert.Equal((0f, menu._disabledSoundSprite), (world.Host.Audio.MasterVolume, icon.SpriteName));
        menu.SwitchSound();
        Assert.Equal((1f, menu._enabledSoundSprite), (world.Host.Audio.MasterVolume, icon.SpriteName));
    }

    [Fact]
    public void With_vibration_off_neither_a_kill_nor_the_end_of_a_run_vibrates_and_switching_it_on_acts_at_the_next_event()
    {
        // The 5 hit points match the 5 damage dealt below, so a single hit is enough for the kill.
        using var world = new GameWorld(TestLevels.Levels(TestLevels.Straight([TestLevels.Plain(2, hp: 5)], spawnDelay: 0.5f)));
        var haptics = new NoHaptics();
        VibrationManager.Haptics = haptics;
        var menu = Menu(world);
        world.StartLevel();
        // The wait that follows needs an enemy to appear while this flag is set, so spawning must
        // carry on during a pause.
        Pause.IsPaused = true;
        world.RunUntil(() => world.Spawner.CreatedEnemies.Count == 1, 2, "an enemy");

        menu.SwitchVibration();
        world.Spawner.CreatedEnemies[0].TakeDamage(5);
        FinishAction.Instance!.ActivateLose();
        Assert.Equal(0, haptics.Pulses);
        Assert.Equal(menu._disabledVibrationSprite, ((Image)menu._vibrationButton!.TargetGraphic!).SpriteName);

        menu.SwitchVibration();
        FinishAction.Instance!.ActivateWin();
        // The kill and the loss came while vibration was off, so the single pulse belongs to the
        // win.
        Assert.Equal(1, haptics.Pulses);
    }

    [Fact]
    public void The_options_fan_out_each_to_its_own_point_and_fold_back_onto_one_resting_point()
    {
        using var world = new GameWorld();
        var menu = Menu(world);
        menu.SwitchSettingsMenu();
        // The extra 0.1 seconds lets the movement finish, since the pivots are compared exactly.
        world.Headless.RunSeconds(menu._openTime + 0.1);

        Assert.True(menu.IsOpen);
        for (var i = 0; i < menu._buttons.Count; i++) Assert.Equal(Pivot(menu._pointsForButtons[i]), menu._buttons[i].Widget.GetPlacement().ScreenPivot);
        // Guards against two target points sharing a pivot, which the pairwise check above would
        // accept.
        Assert.Equal(menu._buttons.Count, menu._buttons.Select(b => b.Widget.GetPlacement().ScreenPivot).Distinct().Count());

        // Fanned out, the language control takes a real tap.
        world.Host.Ui.Script.Tap(menu._buttons[2].Widget.ScreenRect.Center);
        world.Headless.Step(3);
        Assert.Equal("Russian", Translations.CurrentLanguage);

        menu.SwitchSettingsMenu();
        world.Headless.RunSeconds(menu._openTime + 0.1);
        Assert.False(menu.IsOpen);
        // Folded, the buttons all share one pivot, unlike the distinct ones they had when open.
        Assert.All(menu._buttons, b => Assert.Equal(Pivot(menu._defaultButtonsPosition!), b.Widget.GetPlacement().ScreenPivot));
    }

    [Fact]
    public void The_privacy_control_opens_the_configured_page_and_the_menu_control_loads_the_main_menu()
    {
        using var world = new GameWorld();
        var menu = Menu(world);

        menu.ShowPolicy();
        // The expected address comes from the loaded content, so changing the configured page does
        // not break the test. The list comparison also fails if the page is opened twice.
        Assert.Equal([Quenvale.Game.Content.GameContent.Load().Economy.Ui.PrivacyPolicyUrl.AbsoluteUri], ((RecordingUrlOpener)world.Platform.UrlOpener).Opened);

        menu.BackToMain();
        world.Headless.Step(2);
        Assert.Equal(Quenvale.Game.Scenes.QuenvaleScenes.Menu, world.Host.Scenes.ActiveScene.BuildIndex);
    }

    private static SettingsMenu Menu(GameWorld world) => world.Host.Scenes.ActiveScene.Find("SettingsMenu")!.GetComponent<SettingsMenu>()!;

    /// <summary>
    /// Target points are transforms, so the pivot is read from the widget on the same scene object;
    /// a marker without a widget would fail here.
    /// </summary>
    private static System.Numerics.Vector2 Pivot(Quenvale.Host.Scenes.Transform marker) => marker.SceneObject.GetComponent<Widget>()!.GetPlacement().ScreenPivot;
}
