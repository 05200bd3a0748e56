using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>Asks for the depth buffer of the camera on the same object when it starts (the water surfaces read it).</summary>
public sealed class TurnOnDepthBuffer : Component
{
    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (GetComponent<Camera>() is { } camera) camera.DepthTextureMode = DepthTextureMode.Depth;
        else Log.Warning("TurnOnDepthBuffer: there is no camera on this object.");
    }
}
