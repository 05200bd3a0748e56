using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Contracts;

/// <summary>Switches the view between the play camera and the camera that looks at the player (shown while the upgrade screen is open); the director blends between them.</summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    internal VirtualCamera? _mainCamera;
    internal VirtualCamera? _playerCamera;

    /// <summary>The play camera.</summary>
    public VirtualCamera? MainCamera => _mainCamera;

    /// <summary>Shows the player camera.</summary>
    public void SetPriorityToPlayerCamera()
    {
        if (_mainCamera is not null) _mainCamera.Priority = 0;
        if (_playerCamera is not null) _playerCamera.Priority = 1;
    }

    /// <summary>Shows the play camera.</summary>
    public void SetPriorityToMainCamera()
    {
        if (_mainCamera is not null) _mainCamera.Priority = 1;
        if (_playerCamera is not null) _playerCamera.Priority = 0;
    }
}
