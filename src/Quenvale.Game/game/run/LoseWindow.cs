using Quenvale.Host.Scene;

namespace Quenvale.Game.Run;

/// <summary>
/// The lose window. It is told of both endings and shows nothing on either: the upgrade screen
/// already shows the loss label and the restart control, so a second panel would only cover it.
/// </summary>
public sealed class LoseWindow : Component, IFinishable
{
    /// <inheritdoc />
    public void StartActionOnLose()
    {
    }

    /// <inheritdoc />
    public void StartActionOnWin()
    {
    }
}
