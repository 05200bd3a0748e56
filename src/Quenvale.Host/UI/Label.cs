using Quenvale.Host.Rendering;

namespace Quenvale.Host.UI;

/// <summary>Where text sits inside its label's rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    TopLeft,

    /// <summary>Top edge, centred.</summary>
    Top,

    /// <summary>Top edge, right.</summary>
    TopRight,

    /// <summary>Middle, left.</summary>
    Left,

    /// <summary>Middle, centred.</summary>
    Center,

    /// <summary>Middle, right.</summary>
    Right,

    /// <summary>Bottom edge, left.</summary>
    BottomLeft,

    /// <summary>Bottom edge, centred.</summary>
    Bottom,

    /// <summary>Bottom edge, right.</summary>
    BottomRight,
}

/// <summary>
/// A text drawn inside its widget's rectangle in <see cref="Graphic.DrawColor"/>. Does not take
/// pointer events unless <see cref="Graphic.RaycastTarget"/> is set, so captions never block the
/// control they sit on.
/// </summary>
public sealed class Label : Graphic
{
    private NumberText _text;

    /// <summary>The text; null is stored as empty.</summary>
    public string Text
    {
        get => _text.Get();
        set => _text.Set(value ?? "");
    }

    /// <summary>Shows a whole number in invariant digits, without making a new text each time it changes (a figure counting up).</summary>
    public void SetNumber(int number) => _text.SetNumber(number);

    /// <summary>Shows a whole number after a plus sign ("+25": a gain), as <see cref="SetNumber(int)"/> does without it.</summary>
    public void SetGain(int number) => _text.SetNumber(number, plusSign: true);

    /// <summary>
    /// Shows <paramref name="caption"/> followed by a whole number ("LEVEL 12", "SCORE 96") as
    /// <see cref="SetNumber(int)"/> shows the number alone: the text is written when read, and the same
    /// caption and number set again keep the text already written.
    /// </summary>
    public void SetNumber(string caption, int number) => _text.SetNumber(caption, number);

    /// <summary>Font size in canvas units (the canvas scale applies); default 24.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Placement of the text in the rectangle; default top-left.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>True breaks lines at the rectangle's width; false keeps each line whole. Default true.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>The font's name as the content knows it; null is the default font.</summary>
    public string? FontName { get; set; }
}
