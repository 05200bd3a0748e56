using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>The stand-in for the account menu in runs without a backend (headless simulations): a bare play control.</summary>
internal static class PlaceholderScenes
{
    public static void BuildMenu(Scene scene) => scene.CreateObject("Menu").AddComponent<MenuPlayControl>();
}

/// <summary>The menu's play control: loads the game scene.</summary>
public sealed class MenuPlayControl : Component
{
    /// <summary>Loads the game scene.</summary>
    public void Play() => Host.Scenes.LoadScene(QuenvaleScenes.Game);
}
