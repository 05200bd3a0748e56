using Quenvale.Game.Contracts;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// Announces the start of a run: when the start window is closed, every listed object that carries
/// an <see cref="IStartable"/> is told, in list order.
/// </summary>
public sealed class StartAction : Component
{
    internal StartWindow? _startWindow;
    internal List<SceneObject> _startableObjects = new();

    /// <summary>Tells the first <see cref="IStartable"/> of each listed object, in list order; objects without one are skipped.</summary>
    public void Activate()
    {
        foreach (var obj in _startableObjects)
        {
            if (SceneObject.IsNullOrDestroyed(obj)) continue;
            obj.GetComponent<IStartable>()?.StartGameAction();
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_startWindow is not null) _startWindow.Clicked += Activate;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_startWindow is not null) _startWindow.Clicked -= Activate;
    }
}
