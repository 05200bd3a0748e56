using Quenvale.Game.Run;
using Quenvale.Host;
using Raylib_cs;

namespace Quenvale.Desktop.Input;

/// <summary>
/// Developer shortcuts: F5 is <see cref="DeveloperShortcuts.PressScreenAction"/> (the game decides what it does);
/// F9 writes the texts on screen to the log (<see cref="ShownTexts"/>).
/// </summary>
internal sealed class DeveloperKeys(GameHost host)
{
    /// <summary>Handles this frame's developer keys.</summary>
    public void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) ShownTexts.Log(host);
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) DeveloperShortcuts.PressScreenAction(host);
    }
}
