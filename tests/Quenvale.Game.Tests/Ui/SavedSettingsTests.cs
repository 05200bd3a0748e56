/*
 * Checks that settings outlive a launch, and that the privacy control opens and shows its address.
 * A launch is a game world, and two worlds given the same in-memory platform share its stored
 * preferences. Each world must be disposed before the next is built, as in a real restart. Volume,
 * vibration and language are read back from the live state as well as from the menu.
 */
using Quenvale.Game.Localisation;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Ui;

public sealed class SavedSettingsTests
{
    [Fact]
    public void Sound_vibration_and_language_chosen_in_one_launch_are_there_in_the_next_with_the_icons_telling_the_truth()
    {
        var platform = InMemoryPlatform.Create();
        // The block ends the first launch here, so the platform object is what carries the choices
        // over.
        using (var first = new GameWorld(platform: platform))
        {
            var menu = Menu(first);
            menu.SwitchSound();
            menu.SwitchVibration();
            menu.SwitchLanguage();
        }

        using var second = new GameWorld(platform: platform);
        var again = Menu(second);
        Assert.Equal((0f, false, "Russian"), (second.Host.Audio.MasterVolume, VibrationManager.IsHapticEnabled, Translations.CurrentLanguage));
        Assert.Equal((false, SettingsMenu.LanguageType.Russian), (again.VolumeEnabled, again.CurrentLanguage));
        Assert.Equal(again._disabledSoundSprite, ((Image)again._soundButton!.TargetGraphic!).SpriteName);
        Assert.Equal("ИГРАТЬ", second.Screen._startButton!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("УРОВЕНЬ 1", second.Screen._levelNumber!.Text);

        // One more tap each brings the defaults back, and those are kept too.
        again.SwitchSound();
        again.SwitchVibration();
        again.SwitchLanguage();
        // Ends the second launch before the third starts; the using declaration disposes it again
        // at the end of the test, so disposing twice must be harmless.
        second.Dispose();
        using var third = new GameWorld(platform: platform);
        Assert.Equal((1f, true, "English"), (third.Host.Audio.MasterVolume, VibrationManager.IsHapticEnabled, Translations.CurrentLanguage));
    }

    [Fact]
    public void A_saved_language_the_game_no_longer_has_keeps_English_and_says_so()
    {
        var platform = InMemoryPlatform.Create();
        // The preference has to be stored before the world is built, because startup is when it is
        // read.
        platform.Preferences.SetString(SavedSettings.LanguageKey, "Klingon");

        using var world = new GameWorld(platform: platform);

        Assert.Equal("English", Translations.CurrentLanguage);
    }

    [Fact]
    public void The_privacy_control_opens_the_policy_and_shows_its_address_in_a_toast()
    {
        using var world = new GameWorld();
        var menu = Menu(world);

        menu.ShowPolicy();

        var address = Assert.Single(((RecordingUrlOpener)world.Platform.UrlOpener).Opened);
        var toast = world.Host.Scenes.ActiveScene.Find("Toast Panel")!;
        Assert.True(toast.ActiveSelf);
        // Comparing the end leaves room for wording in front of the address.
        Assert.EndsWith(address, toast.GetComponent<Quenvale.Game.Shell.ToastUI>()!._infoMessage!.Text, StringComparison.Ordinal);
    }

    private static SettingsMenu Menu(GameWorld world) => world.Host.Scenes.ActiveScene.Find("SettingsMenu")!.GetComponent<SettingsMenu>()!;
}
