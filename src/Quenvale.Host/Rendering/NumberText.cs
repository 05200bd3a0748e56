using System.Globalization;

namespace Quenvale.Host.Rendering;

/// <summary>
/// The text of a label that may be set to a whole number, bare or after a plus sign (a gain, "+25"):
/// 0 to 999 (hit points, an arch's uses, most gains) come from texts made once for all hosts, larger numbers (a money figure counting up) are written
/// only when the text is read, so a number changed many times between two drawn frames makes no
/// text in between. Held by value in the label; its fields are copied with the label like any other.
/// </summary>
internal struct NumberText
{
    // Plain loops: the query operators' generic code is compiled at run time, at every process start.
    private static readonly string[] Small = Numbers(string.Empty);
    private static readonly string[] SmallPlus = Numbers("+");

    private static string[] Numbers(string prefix)
    {
        var texts = new string[1000];
        for (var n = 0; n < texts.Length; n++) texts[n] = prefix + n.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private string? _text;
    private int _number;
    private bool _unwritten;
    private bool _plus;

    /// <summary>The text (empty when none was set), writing a pending number first.</summary>
    public string Get()
    {
        if (_unwritten)
        {
            _text = _plus ? "+" + _number.ToString(CultureInfo.InvariantCulture) : _number.ToString(CultureInfo.InvariantCulture);
            _unwritten = false;
        }
        return _text ?? "";
    }

    public void Set(string text)
    {
        _text = text;
        _unwritten = false;
    }

    public void SetNumber(int number, bool plusSign = false)
    {
        if ((uint)number < (uint)Small.Length)
        {
            Set(plusSign ? SmallPlus[number] : Small[number]);
            return;
        }
        _number = number;
        _plus = plusSign;
        _unwritten = true;
    }
}
