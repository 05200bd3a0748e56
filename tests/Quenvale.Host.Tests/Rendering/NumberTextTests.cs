using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.Rendering;

/// <summary>World and UI labels set to a number read back its digits, and the last of a text or a number set wins.</summary>
public sealed class NumberTextTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<bool, int, string> Cases()
    {
        var cases = new TheoryData<bool, int, string>();
        foreach (var world in new[] { true, false })
        {
            cases.Add(world, 0, "0");
            cases.Add(world, 999, "999");
            cases.Add(world, 1000, "1000");
            cases.Add(world, -7, "-7");
            cases.Add(world, 1_234_567, "1234567");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_number_reads_back_as_its_digits_and_the_last_of_text_or_number_set_wins(bool worldLabel, int number, string digits)
    {
        var obj = _run.Host.Scenes.ActiveScene.CreateObject("label");
        (Func<string> read, Action<string> write, Action<int> show) = worldLabel
            ? Access(obj.AddComponent<WorldLabel>())
            : Access(obj.AddComponent<Label>());
        write("old");
        show(number);
        Assert.Equal(digits, read());

        show(number);
        write("hello");
        Assert.Equal("hello", read());
        show(424_242);
        show(number);
        Assert.Equal(digits, read());
    }

    private static (Func<string>, Action<string>, Action<int>) Access(WorldLabel l) => (() => l.Text, t => l.Text = t, l.SetNumber);

    private static (Func<string>, Action<string>, Action<int>) Access(Label l) => (() => l.Text, t => l.Text = t, l.SetNumber);
}
