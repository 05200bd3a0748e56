using Quenvale.Game.Contracts;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// The lose window. It is told of both endings and shows nothing on either: the upgrade screen
/// already shows the loss label and the restart control, so a second panel would only cover it.
/// </summary>
public sealed class LoseWindow : Component, IFinishable
{
    private Quenvale.Host.Rendering.Animator? _animator;

    /// <summary>The window's animator, taken when it is created (no state of it is played).</summary>
    public Quenvale.Host.Rendering.Animator? Animator => _animator;

    /// <inheritdoc />
    public void StartActionOnLose()
    {
    }

    /// <inheritdoc />
    public void StartActionOnWin()
    {
    }

    /// <inheritdoc />
    protected override void OnCreated() => _animator = GetComponent<Quenvale.Host.Rendering.Animator>();
}
