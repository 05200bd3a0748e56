/*
 * Checks that WindowOptionsParser.Parse reads the start level from either spelling as a whole
 * number from 1, and that zero or text gives an error naming the option instead of a level.
 */
using Quenvale.Desktop.Cli;

namespace Quenvale.Desktop.Tests.Cli;

public sealed class LevelOptionTests
{
    [Theory]
    [InlineData("--level 5", 5, null)]
    [InlineData("--level=12", 12, null)]
    [InlineData("--level 0", null, "--level needs a level number")]
    [InlineData("--level x", null, "--level needs a level number")]
    public void The_start_level_is_a_level_number_from_1(string args, int? level, string? error)
    {
        var result = WindowOptionsParser.Parse(args.Split(' '));

        Assert.Equal(level, result.Options?.Level);
        if (error is null) Assert.Null(result.Error);
        else Assert.Contains(error, result.Error);
    }
}
