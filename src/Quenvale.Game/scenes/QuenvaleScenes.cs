using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Localisation;
using Quenvale.Game.Menu;
using Quenvale.Game.UI;
using Quenvale.Services.Haptics;
using Quenvale.Host;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>
/// Registers the game's scenes with a host in one place, for the window and the headless
/// simulation alike: 0 the splash, 1 the menu, 2 the game.
/// </summary>
public static class QuenvaleScenes
{
    /// <summary>Build index of the splash scene.</summary>
    public const int Splash = SceneIndices.Splash;

    /// <summary>Build index of the main menu.</summary>
    public const int Menu = SceneIndices.Menu;

    /// <summary>Build index of the game scene.</summary>
    public const int Game = SceneIndices.Game;

    /// <summary>
    /// Registers the scenes, installs the interface string tables and applies the player's saved settings. The menu is the account
    /// menu when <paramref name="menu"/> is given (the window), else a bare play control (headless runs).
    /// </summary>
    /// <param name="host">The host to register with.</param>
    /// <param name="content">The levels, upgrades, screen settings and string tables.</param>
    /// <param name="menu">The account menu's settings; null for the bare play control.</param>
    /// <param name="haptics">Where vibration pulses go: a camera shake in a window; nothing (the default) headless.</param>
    /// <param name="engagement">The ads and reminders added to every scene; null (headless) for none.</param>
    public static void Register(GameHost host, GameContent content, MenuSettings? menu = null, IHaptics? haptics = null,
        Engagement.EngagementSettings? engagement = null)
    {
        // The haptics and the tables are session state: they go to this host even if another is current here.
        using (host.Enter())
        {
            VibrationManager.Haptics = haptics ?? new NoHaptics();
            Translations.Install(content.Economy.Strings);
            // The player's sound, vibration and language from the last launch, before any scene shows.
            SavedSettings.Apply(host);
        }
        host.Scenes.Register(WithEngagement(new SceneDefinition(Splash, "Splash", SplashSceneBuilder.Build), engagement));
        host.Scenes.Register(WithEngagement(menu is null ? new SceneDefinition(Menu, "Menu", PlaceholderScenes.BuildMenu) : MenuScene.Definition(menu), engagement));
        var game = new SceneDefinition(Game, "Game", scene => GameSceneBuilder.Build(scene, content));
        // The account starts with the app even when the game scene opens first (no menu seen yet).
        host.Scenes.Register(WithEngagement(menu is null ? game : AccountStart.With(game, menu), engagement));
    }

    private static SceneDefinition WithEngagement(SceneDefinition definition, Engagement.EngagementSettings? engagement) =>
        engagement is null ? definition : definition with
        {
            Build = scene =>
            {
                Engagement.EngagementObjects.Add(scene, engagement);
                definition.Build(scene);
            },
        };
}
