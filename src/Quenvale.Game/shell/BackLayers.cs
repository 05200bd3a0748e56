namespace Quenvale.Game.Shell;

/// <summary>The back control's layers of the game's dialogs, lowest first: the back control closes what is drawn on top first.</summary>
public static class BackLayers
{
    /// <summary>A dialog of a screen (the menu's panels).</summary>
    public const int Dialog = 0;

    /// <summary>The pause panel.</summary>
    public const int Pause = 10;

    /// <summary>The settings menu, drawn over the pause panel.</summary>
    public const int Settings = 20;

    /// <summary>A message pop-up, drawn over everything.</summary>
    public const int Message = 30;

    /// <summary>The question asked before quitting.</summary>
    public const int Quit = 40;
}
