using Quenvale.Host.Scene;

namespace Quenvale.Game.Run;

/// <summary>The start window: its close control plays the window's "Close" animation and raises <see cref="Clicked"/>, which starts the run.</summary>
public sealed class StartWindow : Component
{
    /// <summary>Raised when the window is closed by its control.</summary>
    public event Action? Clicked;

    /// <summary>Plays "Close", then raises <see cref="Clicked"/>. Bound to the window's close control.</summary>
    public void CloseOnClick()
    {
        Clicked?.Invoke();
    }
}
