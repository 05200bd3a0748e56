using Quenvale.Game.Content;
using Quenvale.Host;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Scenes;

/// <summary>
/// Registers the game's scenes with a host in one place, for the window and the headless
/// simulation alike: 0 the splash, 1 the menu, 2 the game.
/// </summary>
public static class QuenvaleScenes
{
    /// <summary>Build index of the splash scene.</summary>
    public const int Splash = 0;

    /// <summary>Build index of the main menu.</summary>
    public const int Menu = 1;

    /// <summary>Build index of the game scene.</summary>
    public const int Game = 2;

    /// <summary>Registers the scenes. The splash and menu are placeholders until their screens exist.</summary>
    public static void Register(GameHost host, GameContent content)
    {
        host.Scenes.Register(new SceneDefinition(Splash, "Splash", PlaceholderScenes.BuildSplash));
        host.Scenes.Register(new SceneDefinition(Menu, "Menu", PlaceholderScenes.BuildMenu));
        host.Scenes.Register(new SceneDefinition(Game, "Game", scene => GameSceneBuilder.Build(scene, content)));
    }
}
