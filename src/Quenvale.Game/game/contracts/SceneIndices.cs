namespace Quenvale.Game.Contracts;

/// <summary>The build indices of the game's scenes, for features that load or recognise one; <c>QuenvaleScenes</c> registers a builder under each.</summary>
public static class SceneIndices
{
    /// <summary>The splash.</summary>
    public const int Splash = 0;

    /// <summary>The main menu.</summary>
    public const int Menu = 1;

    /// <summary>The game scene.</summary>
    public const int Game = 2;
}
