/*
 * Runs the same number cases against three ways of showing a number: a world label, a UI label and
 * a UI label's gain. Each is reduced to a tuple of read, write and show delegates, so one test
 * body serves label types that are handled by separate overloads. A second theory covers a caption
 * joined with a number and checks when the text is the same string object as before.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.Rendering;

/// <summary>World and UI labels set to a number (or a UI label to a gain) read back its digits, and the last of a text or a number set wins.</summary>
public sealed class NumberTextTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<string, int, string> Cases()
    {
        var cases = new TheoryData<string, int, string>();
        foreach (var kind in new[] { "world", "ui", "gain" })
        {
            // A gain gets its plus sign whatever the number's own sign, so -7 is expected as
            // "+-7".
            var sign = kind == "gain" ? "+" : "";
            cases.Add(kind, 0, sign + "0");
            cases.Add(kind, 999, sign + "999");
            cases.Add(kind, 1000, sign + "1000");
            cases.Add(kind, -7, sign + "-7");
            cases.Add(kind, 1_234_567, sign + "1234567");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_number_reads_back_as_its_digits_and_the_last_of_text_or_number_set_wins(string kind, int number, string digits)
    {
        var obj = _run.Host.Scenes.ActiveScene.CreateObject("label");
        (Func<string> read, Action<string> write, Action<int> show) = kind switch
        {
            "world" => Access(obj.AddComponent<WorldLabel>()),
            "ui" => Access(obj.AddComponent<Label>()),
            _ => AccessGain(obj.AddComponent<Label>()),
        };
        // Text is in place first, so the number has to replace it.
        write("old");
        show(number);
        Assert.Equal(digits, read());

        // Showing the same number twice must not keep the text written afterwards from winning.
        show(number);
        write("hello");
        Assert.Equal("hello", read());
        // The detour over another number makes the last call a real change, after both a text and
        // a different number.
        show(424_242);
        show(number);
        Assert.Equal(digits, read());
    }

    private static (Func<string>, Action<string>, Action<int>) Access(WorldLabel l) => (() => l.Text, t => l.Text = t, l.SetNumber);

    private static (Func<string>, Action<string>, Action<int>) Access(Label l) => (() => l.Text, t => l.Text = t, l.SetNumber);

    private static (Func<string>, Action<string>, Action<int>) AccessGain(Label l) => (() => l.Text, t => l.Text = t, l.SetGain);

    [Theory]
    [InlineData(12)]
    [InlineData(4_500)]
    public void A_caption_and_number_read_back_together_and_set_again_as_written_keep_their_text(int number)
    {
        var label = _run.Host.Scenes.ActiveScene.CreateObject("label").AddComponent<Label>();
        label.SetNumber("LEVEL ", number);
        var first = label.Text;
        Assert.Equal("LEVEL " + number, first);

        label.SetNumber("LEVEL ", number + 1);
        label.SetNumber("LEVEL ", number);
        // Same compares references: going to the next number and back has to yield the very string
        // read before, not an equal new one.
        Assert.Same(first, label.Text);
        // The number is unchanged here, so only the caption tells the two texts apart; a text kept
        // for "LEVEL " must not be served.
        label.SetNumber("SCORE ", number);
        Assert.Equal("SCORE " + number, label.Text);
        label.SetNumber(number);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        // Text written by hand equals what the caption and number give, and setting them
        // afterwards must still read the same.
        label.Text = "LEVEL " + number;
        label.SetNumber("LEVEL ", number);
        Assert.Equal("LEVEL " + number, label.Text);
    }
}
