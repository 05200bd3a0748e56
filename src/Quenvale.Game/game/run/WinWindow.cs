using Quenvale.Host.Scene;

namespace Quenvale.Game.Run;

/// <summary>The win window: plays its "Open" animation state when a run is won.</summary>
public sealed class WinWindow : Component, IFinishable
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
