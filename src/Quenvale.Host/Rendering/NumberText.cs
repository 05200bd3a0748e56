using System.Globalization;

namespace Quenvale.Host.Rendering;

/// <summary>
/// The text of a label that may be set to a whole number: 0 to 999 (hit points, an arch's uses)
/// come from texts made once for all hosts, larger numbers (a money figure counting up) are written
/// only when the text is read, so a number changed many times between two drawn frames makes no
/// text in between. Held by value in the label; its fields are copied with the label like any other.
/// </summary>
internal struct NumberText
{
    private static readonly string[] Small = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private string? _text;
    private int _number;
    private bool _unwritten;

    /// <summary>The text (empty when none was set), writing a pending number first.</summary>
    public string Get()
    {
        if (_unwritten)
        {
            _text = _number.ToString(CultureInfo.InvariantCulture);
            _unwritten = false;
        }
        return _text ?? "";
    }

    public void Set(string text)
    {
        _text = text;
        _unwritten = false;
    }

    public void SetNumber(int number)
    {
        if ((uint)number < (uint)Small.Length)
        {
            Set(Small[number]);
            return;
        }
        _number = number;
        _unwritten = true;
    }
}
