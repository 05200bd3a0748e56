using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>The start window: its close control plays the window's "Close" animation state and raises <see cref="Clicked"/>, which starts the run.</summary>
public sealed class StartWindow : Component
{
    private Animator? _animator;

    /// <summary>Raised when the window is closed by its control.</summary>
    public event Action? Clicked;

    /// <summary>Plays "Close", then raises <see cref="Clicked"/>. Bound to the window's close control.</summary>
    public void CloseOnClick()
    {
        _animator?.Play("Close");
        Clicked?.Invoke();
    }

    /// <inheritdoc />
    protected override void OnCreated() => _animator = GetComponent<Animator>();
}
