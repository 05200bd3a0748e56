using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>Asks the window for 60 frames per second when it starts.</summary>
public sealed class FramerateFixer : Component
{
    /// <summary>The frame rate requested.</summary>
    public const int TargetFrameRate = 60;

    /// <inheritdoc />
    protected override void OnStarted() => Clock.TargetFrameRate = TargetFrameRate;
}
