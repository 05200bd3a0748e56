using System.Globalization;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Text shown in the world at the object's position (the hit points over an enemy), centred and
/// turned to face the camera. Listed in <see cref="RenderRegistry.Labels"/> while enabled and active.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class WorldLabel : Component, IColored
{
    // The numbers 0 to 999 (hit points, an arch's uses) are rewritten many times a second: their texts are made once for all hosts.
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    internal int RenderSlot = -1;
    private string _text = "";
    private int _number;
    private bool _numberUnwritten;

    /// <summary>The text; empty shows nothing.</summary>
    public string Text
    {
        get
        {
            if (_numberUnwritten)
            {
                _text = _number.ToString(CultureInfo.InvariantCulture);
                _numberUnwritten = false;
            }
            return _text;
        }
        set
        {
            _text = value;
            _numberUnwritten = false;
        }
    }

    /// <summary>
    /// Shows a whole number (invariant digits): 0 to 999 from texts made once, larger ones written
    /// when the text is next read, so a number changed many times between two drawn frames costs no
    /// text in between.
    /// </summary>
    public void SetNumber(int number)
    {
        if ((uint)number < (uint)SmallNumbers.Length)
        {
            Text = SmallNumbers[number];
            return;
        }
        _number = number;
        _numberUnwritten = true;
    }

    /// <summary>Height of a line of text, world units, before the transform's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True turns the text towards the camera every frame; false keeps the object's own rotation (text in its local x–y plane).</summary>
    public bool FacesCamera { get; set; } = true;

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Labels.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Labels.Remove(this);
}
