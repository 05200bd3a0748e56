using System.Numerics;

namespace Quenvale.Host.UI;

/// <summary>Which way a slider's value grows across its rectangle.</summary>
public enum SliderDirection
{
    /// <summary>Minimum at the left edge.</summary>
    LeftToRight,

    /// <summary>Minimum at the right edge.</summary>
    RightToLeft,

    /// <summary>Minimum at the top edge.</summary>
    TopToBottom,

    /// <summary>Minimum at the bottom edge.</summary>
    BottomToTop,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing and
/// dragging across the slider's own rectangle while interactable. Shows the value as the fill amount
/// of <see cref="FillImage"/> and by moving the anchors of <see cref="Handle"/> along its axis.
/// </summary>
/// <remarks>A display-only bar is a slider that is not interactable (with a disabled colour of white if it should not grey).</remarks>
public sealed class Slider : Selectable, IDragReceiver
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (by pointer or by code). Not copied with templates.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value at the start of the axis; default 0. May exceed <see cref="MaxValue"/> (the axis then runs backwards).</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Value = _value;
        }
    }

    /// <summary>The value at the end of the axis; default 1.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
        }
    }

    /// <summary>True rounds the value to whole numbers (halves away from zero).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept between the bounds (and whole when asked); NaN becomes the minimum. A change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var previous = _value;
            SetValueWithoutNotify(value);
            if (_value != previous) ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction of the way from minimum to maximum (0 when the bounds are equal).</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Which way the value grows; default left to right.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>An image whose fill amount shows the normalised value; optional.</summary>
    public Image? FillImage { get; set; }

    /// <summary>A widget whose anchors along the slider's axis follow the normalised value; optional.</summary>
    public Widget? Handle { get; set; }

    bool IDragReceiver.DragsWithoutThreshold => true;

    /// <summary>Sets the value (bounded and rounded as <see cref="Value"/> is) without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        var v = float.IsNaN(value) ? _minValue : Math.Clamp(value, low, high);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), low, high);
        _value = v;
        ShowValue();
    }

    private protected override void OnControlEnabled() => ShowValue();

    private protected override void OnPressed(in PointerEvent e) => FollowPointer(e.Position);

    void IDragReceiver.OnBeginDrag(in PointerEvent e) => FollowPointer(e.Position);

    void IDragReceiver.OnDrag(in PointerEvent e) => FollowPointer(e.Position);

    void IDragReceiver.OnEndDrag(in PointerEvent e)
    {
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!Interactable || !IsPointerDown) return;
        var placement = Widget.GetPlacement();
        if (!placement.TryToLocal(screen, out var local)) return;
        var size = placement.Size;
        var along = Direction switch
        {
            SliderDirection.RightToLeft => 1f - Fraction(local.X, size.X),
            SliderDirection.TopToBottom => Fraction(local.Y, size.Y),
            SliderDirection.BottomToTop => 1f - Fraction(local.Y, size.Y),
            _ => Fraction(local.X, size.X),
        };
        NormalizedValue = along;
    }

    private static float Fraction(float offset, float length) => length <= 0f ? 0f : Math.Clamp(offset / length, 0f, 1f);

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (FillImage is not null) FillImage.FillAmount = n;
        if (Handle is null) return;
        var min = Handle.AnchorMin;
        var max = Handle.AnchorMax;
        switch (Direction)
        {
            case SliderDirection.RightToLeft:
                Handle.SetAnchors(min with { X = 1f - n }, max with { X = 1f - n });
                break;
            case SliderDirection.TopToBottom:
                Handle.SetAnchors(min with { Y = n }, max with { Y = n });
                break;
            case SliderDirection.BottomToTop:
                Handle.SetAnchors(min with { Y = 1f - n }, max with { Y = 1f - n });
                break;
            default:
                Handle.SetAnchors(min with { X = n }, max with { X = n });
                break;
        }
    }
}
