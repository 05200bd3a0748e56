namespace Quenvale.Host.UI;

/// <summary>A control that raises <see cref="Clicked"/> when tapped (pressed and released over it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickReceiver
{
    /// <summary>Raised on the main thread for each completed tap while the button is interactable, enabled and active. Not copied with templates.</summary>
    public event Action? Clicked;

    /// <summary>Does what a completed tap does: raises <see cref="Clicked"/> if the button is interactable, enabled and active.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled && !IsDestroyed) Clicked?.Invoke();
    }

    void IPointerClickReceiver.OnPointerClick(in PointerEvent e) => Click();
}
