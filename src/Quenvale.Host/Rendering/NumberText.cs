using System.Globalization;

namespace Quenvale.Host.Rendering;

/// <summary>
/// The text of a label that may be set to a whole number, bare, after a plus sign (a gain, "+25") or
/// after a caption ("LEVEL 12"): 0 to 999 bare or as a gain (hit points, an arch's uses, most gains)
/// come from texts made once for all hosts; other numbers (a money figure counting up, a price) are
/// written only when the text is read, so a number changed many times between two drawn frames makes
/// no text in between, and a number set again as it was last written (a price shown at every run's
/// end) keeps that text. Held by value in the label; its fields are copied with the label like any other.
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
    private string? _caption;
    private bool _unwritten;

    // What the written text shows, when it was written from a number: a same number set again keeps it.
    private bool _textIsNumber;
    private int _textNumber;
    private string? _textCaption;

    /// <summary>The text (empty when none was set), writing a pending number first.</summary>
    public string Get()
    {
        if (_unwritten)
        {
            var digits = _number.ToString(CultureInfo.InvariantCulture);
            _text = _caption is null ? digits : _caption + digits;
            _unwritten = false;
            _textIsNumber = true;
            _textNumber = _number;
            _textCaption = _caption;
        }
        return _text ?? "";
    }

    public void Set(string text)
    {
        _text = text;
        _unwritten = false;
        _textIsNumber = false;
    }

    public void SetNumber(int number, bool plusSign = false)
    {
        if ((uint)number < (uint)Small.Length)
        {
            Set(plusSign ? SmallPlus[number] : Small[number]);
            return;
        }
        SetNumber(plusSign ? "+" : null, number);
    }

    /// <summary>Shows <paramref name="caption"/> (null for none) followed by the number's digits.</summary>
    public void SetNumber(string? caption, int number)
    {
        if (_textIsNumber && _textNumber == number && string.Equals(_textCaption, caption, StringComparison.Ordinal))
        {
            _unwritten = false;
            return;
        }
        _number = number;
        _caption = caption;
        _unwritten = true;
    }
}
