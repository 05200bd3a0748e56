namespace Quenvale.Host.UI;

/// <summary>An on/off control: a tap flips <see cref="IsOn"/>; its <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickReceiver
{
    private bool _isOn;

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> changes (by tap or by code). Not copied with templates.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The state; setting a different value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>The graphic enabled while on and disabled while off; optional.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool isOn)
    {
        _isOn = isOn;
        ShowState();
    }

    private protected override void OnControlEnabled() => ShowState();

    void IPointerClickReceiver.OnPointerClick(in PointerEvent e)
    {
        if (Interactable) IsOn = !IsOn;
    }

    private void ShowState()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }
}
