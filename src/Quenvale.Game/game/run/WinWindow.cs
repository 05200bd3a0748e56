using Quenvale.Game.Contracts;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>The win window: plays its "Open" animation state when a run is won.</summary>
public sealed class WinWindow : Component, IFinishable
{
    private Animator? _animator;

    /// <inheritdoc />
    public void StartActionOnLose()
    {
    }

    /// <inheritdoc />
    public void StartActionOnWin() => _animator?.Play("Open");

    /// <inheritdoc />
    protected override void OnCreated() => _animator = GetComponent<Animator>();
}
