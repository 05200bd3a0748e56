/*
 * Runs the real executable as a child process and judges it by exit code, standard output and
 * standard error. The cases cover a missing or unusable display, the help text and bad options;
 * display failures must stay a single readable line.
 */
namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The executable's behaviour that needs no display.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Both variables are overridden because a value in either one leads to a different message, as
    /// the unusable display cases show.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_fails()
    {
        var result = QuenvaleProcess.Run(["--data-dir", Path.GetTempPath()], NoDisplay);

        Assert.NotEqual(0, result.ExitCode);
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one non-empty line is allowed, so a stack trace or extra logging on standard
        // error fails the test.
        var line = Assert.Single(lines);
        Assert.Contains("no display", line);
        Assert.Contains("xvfb-run", line);
        Assert.Equal("", result.Stdout);
    }

    [Theory]
    [InlineData(":93117", null, "cannot connect to the X display ':93117'")]
    [InlineData(null, "wayland-0", "needs an X display")]
    public void A_display_that_cannot_be_used_is_named_in_one_line_instead_of_a_crash(string? display, string? wayland, string expected)
    {
        var result = QuenvaleProcess.Run(["--data-dir", Path.GetTempPath()], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        // Code 1 means the display failed; bad options give 2, so a script can tell the two apart.
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.Contains("xvfb-run", line);
    }

    [Fact]
    public void Help_lists_every_option_and_succeeds_without_a_display()
    {
        var result = QuenvaleProcess.Run(["--help"], NoDisplay);

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--screenshot FILE", "--after SECONDS", "--scene N", "--seed N", "--data-dir DIR", "--windowed WxH", "--font FILE", "--help" })
            Assert.Contains(option, result.Stdout);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--scene", "first")]
    [InlineData("--windowed", "huge")]
    public void A_bad_option_is_a_usage_error_with_exit_code_2(params string[] args)
    {
        // With no display set, exit code 2 also shows that the options are checked before a
        // display is looked for.
        var result = QuenvaleProcess.Run(args, NoDisplay);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--help", result.Stderr);
        // The last argument is the one at fault: the unknown option itself, or the value that does
        // not parse, such as "first" for --scene.
        Assert.Contains(args[^1], result.Stderr);
    }
}
