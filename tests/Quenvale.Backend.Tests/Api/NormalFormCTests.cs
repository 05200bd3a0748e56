using System.Text;
using Quenvale.Backend.Accounts;

namespace Quenvale.Backend.Tests.Api;

/// <summary>
/// The direct ICU normaliser (what the game's embedded backend uses) against the runtime's own, which
/// this test process has (it runs with ICU, as the standalone server does).
/// </summary>
public sealed class NormalFormCTests
{
    [Theory]
    [InlineData("Cafe\u0301")]                 // a combining accent composes
    [InlineData("Caf\u00E9")]                  // already composed
    [InlineData("A\u0323\u030A x\u0301\u0308")] // marks reordered by combining class, one composing, one not
    [InlineData("\u212Bngstr\u00F6m")]         // the Angstrom sign becomes the letter Å
    [InlineData("\u1100\u1161\u11A8 \uD55C")]  // Hangul jamo compose into a syllable
    [InlineData("\uFB2C\uFB2C\uFB2C\uFB2C")]   // excluded from composition: each grows to three characters
    [InlineData("\U0001D15E\u0915\u093C")]     // excluded from composition beyond the Latin range
    [InlineData("Zo\u00EB 😀 🇫🇷")]
    public void The_direct_normaliser_gives_what_the_runtime_gives(string text)
    {
        Assert.True(IcuNormalFormC.Available, "this machine's ICU library was not found");
        Assert.Equal(text.Normalize(NormalizationForm.FormC), IcuNormalFormC.Compose(text));
    }

    [Fact]
    public void A_lone_surrogate_is_not_valid_text()
    {
        // Built here: the test runner would turn a lone surrogate in theory data into a replacement character.
        const char high = '\uD83D', low = '\uDE00';
        Assert.Null(DisplayNames.Normalise("bad" + high + "half"));
        Assert.Null(DisplayNames.Normalise("ends" + high));
        Assert.Null(DisplayNames.Normalise(low + "starts"));
        Assert.Equal("pair" + high + low, DisplayNames.Normalise("pair" + high + low));
    }
}
