/*
 * Checks that a world label reads a set number back as plain digits and that whichever of text or
 * number was set last wins.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Host.Tests.Rendering;

public sealed class WorldLabelTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    private WorldLabel Label() => _run.Host.Scenes.ActiveScene.CreateObject("label").AddComponent<WorldLabel>();

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(-7, "-7")]
    [InlineData(1_234_567, "1234567")]
    public void A_number_reads_back_as_its_digits_and_the_last_of_text_or_number_set_wins(int number, string digits)
    {
        var label = Label();
        label.Text = "old";
        label.SetNumber(number);
        Assert.Equal(digits, label.Text);

        // The repeated number must not block the text that follows.
        label.SetNumber(number);
        label.Text = "hello";
        Assert.Equal("hello", label.Text);
        // A different number in between makes the final call a change of number.
        label.SetNumber(424_242);
        label.SetNumber(number);
        Assert.Equal(digits, label.Text);
    }
}
