using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>The main menu's play control: loads the game scene.</summary>
public sealed class MenuManager : Component
{
    /// <summary>Build index of the game scene.</summary>
    public const int GameSceneIndex = 2;

    /// <summary>Loads the game scene (bound to the menu's play control). A build without the game scene logs why and stays in the menu.</summary>
    public void Load()
    {
        try
        {
            Host.Scenes.LoadScene(GameSceneIndex);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Error($"The game scene (build index {GameSceneIndex}) is not part of this build.");
        }
    }
}
