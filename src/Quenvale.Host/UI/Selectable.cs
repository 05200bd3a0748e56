using Quenvale.Host.Rendering;

namespace Quenvale.Host.UI;

/// <summary>The visual state of a control.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,

    /// <summary>The pointer is over the control.</summary>
    Hover,

    /// <summary>The pointer went down on the control and is over it.</summary>
    Pressed,

    /// <summary>The control is not interactable.</summary>
    Disabled,
}

/// <summary>
/// The base of the controls (<see cref="Button"/>, <see cref="Toggle"/>, <see cref="Slider"/>,
/// <see cref="InputField"/>): whether the player may use it, its state (normal, hover, pressed,
/// disabled) and the tint each state puts on its <see cref="TargetGraphic"/>.
/// </summary>
/// <remarks>
/// The tint multiplies the target graphic's own colour, so the game may colour the graphic freely
/// and the state still shows. The control applies the tint whenever its state or colours change.
/// A control that is not interactable still blocks pointer events to what lies below it.
/// Main thread only.
/// </remarks>
public abstract class Selectable : Scenes.Component, IPointerDownReceiver, IPointerUpReceiver
{
    private bool _interactable = true;
    private Color _normalColor = Color.White;
    private Color _hoverColor = new(0.96f, 0.96f, 0.96f);
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private Graphic? _targetGraphic;
    private bool _hovered;
    private bool _pointerDown;

    private protected Selectable()
    {
    }

    /// <summary>Whether the player may use the control. False shows <see cref="DisabledColor"/> and ignores the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
            OnInteractableChanged();
        }
    }

    /// <summary>Tint while idle; default white.</summary>
    public Color NormalColor { get => _normalColor; set { _normalColor = value; ApplyTint(); } }

    /// <summary>Tint while the pointer is over the control; default light grey (0.96).</summary>
    public Color HoverColor { get => _hoverColor; set { _hoverColor = value; ApplyTint(); } }

    /// <summary>Tint while pressed; default grey (0.78).</summary>
    public Color PressedColor { get => _pressedColor; set { _pressedColor = value; ApplyTint(); } }

    /// <summary>Tint while not interactable; default grey (0.78) at half alpha.</summary>
    public Color DisabledColor { get => _disabledColor; set { _disabledColor = value; ApplyTint(); } }

    /// <summary>The graphic the state tint goes on; by default the first graphic on the control's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            if (_targetGraphic is not null) _targetGraphic.Tint = Color.White;
            _targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>The control's current state.</summary>
    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : _pointerDown && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Hover
        : SelectionState.Normal;

    /// <summary>True while a press that started on this control is held.</summary>
    public bool IsPointerDown => _pointerDown;

    /// <summary>The widget that lays the control out.</summary>
    public Widget Widget => Graphic.WidgetOf(SceneObject);

    /// <inheritdoc />
    protected sealed override void OnCreated()
    {
        Graphic.WidgetOf(SceneObject);
        _targetGraphic ??= GetComponent<Graphic>();
        OnControlCreated();
    }

    /// <inheritdoc />
    protected sealed override void OnEnabled()
    {
        _hovered = false;
        _pointerDown = false;
        ApplyTint();
        OnControlEnabled();
    }

    /// <inheritdoc />
    protected sealed override void OnDisabled()
    {
        Host.Ui.Forget(this);
        _hovered = false;
        _pointerDown = false;
        ApplyTint();
        OnControlDisabled();
    }

    void IPointerDownReceiver.OnPointerDown(in PointerEvent e)
    {
        if (!_interactable) return;
        _pointerDown = true;
        ApplyTint();
        OnPressed(e);
    }

    void IPointerUpReceiver.OnPointerUp(in PointerEvent e)
    {
        if (!_pointerDown) return;
        _pointerDown = false;
        ApplyTint();
    }

    internal void SetHovered(bool hovered)
    {
        if (_hovered == hovered) return;
        _hovered = hovered;
        ApplyTint();
    }

    /// <summary>Once, when the control comes to life (its target graphic is known).</summary>
    private protected virtual void OnControlCreated()
    {
    }

    /// <summary>Whenever the control becomes enabled and active.</summary>
    private protected virtual void OnControlEnabled()
    {
    }

    /// <summary>Whenever the control stops being enabled and active.</summary>
    private protected virtual void OnControlDisabled()
    {
    }

    /// <summary>After <see cref="Interactable"/> changed.</summary>
    private protected virtual void OnInteractableChanged()
    {
    }

    /// <summary>The pointer went down on the interactable control.</summary>
    private protected virtual void OnPressed(in PointerEvent e)
    {
    }

    private void ApplyTint()
    {
        if (_targetGraphic is null) return;
        _targetGraphic.Tint = State switch
        {
            SelectionState.Disabled => _disabledColor,
            SelectionState.Pressed => _pressedColor,
            SelectionState.Hover => _hoverColor,
            _ => _normalColor,
        };
    }
}
