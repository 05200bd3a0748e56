using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>Stand-ins for the splash and the menu until their screens exist: the splash moves on to the menu, the menu's play control loads the game.</summary>
internal static class PlaceholderScenes
{
    public static void BuildSplash(Scene scene) => scene.CreateObject("Splash").AddComponent<SplashHandOff>();

    public static void BuildMenu(Scene scene) => scene.CreateObject("Menu").AddComponent<MenuPlayControl>();
}

/// <summary>Shows the splash for a moment, then loads the menu.</summary>
internal sealed class SplashHandOff : Component
{
    /// <summary>Wall-clock seconds the splash stays.</summary>
    public const float Seconds = 1f;

    /// <inheritdoc />
    protected override void OnStarted() => StartRoutine(HandOff());

    private System.Collections.IEnumerator HandOff()
    {
        yield return Wait.Realtime(Seconds);
        Host.Scenes.LoadScene(QuenvaleScenes.Menu);
    }
}

/// <summary>The menu's play control: loads the game scene.</summary>
public sealed class MenuPlayControl : Component
{
    /// <summary>Loads the game scene.</summary>
    public void Play() => Host.Scenes.LoadScene(QuenvaleScenes.Game);
}
