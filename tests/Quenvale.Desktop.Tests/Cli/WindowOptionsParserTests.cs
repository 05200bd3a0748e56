/*
 * Exercises WindowOptionsParser.Parse, whose result holds either Options or an Error, and keeps
 * its HelpText in step with the program. Options are checked in both spellings, with defaults, and
 * with bad values matched to their messages. Two further tests guard the help: one compares it
 * with the parser's ValueOptions, the other reads the desktop project's source files for the keys
 * used in code. That last one needs the sources to lie above the test's output folder.
 */
using Quenvale.Desktop.Cli;

namespace Quenvale.Desktop.Tests.Cli;

public class WindowOptionsParserTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var spaced = WindowOptionsParser.Parse(["--scene", "2", "--seed", "-7", "--data-dir", "d", "--windowed", "600x900", "--font", "f.ttf", "--screenshot", "s.png", "--after", "1.5", "--frames", "4"]);
        // The joined form also has to carry a value beginning with a dash, as in "--seed=-7".
        var joined = WindowOptionsParser.Parse(["--scene=2", "--seed=-7", "--data-dir=d", "--windowed=600x900", "--font=f.ttf", "--screenshot=s.png", "--after=1.5", "--frames=4"]);

        foreach (var result in new[] { spaced, joined })
        {
            Assert.Null(result.Error);
            var o = result.Options!;
            Assert.Equal(2, o.Scene);
            Assert.Equal(-7, o.Seed);
            Assert.Equal("d", o.DataDirectory);
            Assert.Equal((600, 900), o.WindowSize);
            Assert.Equal("f.ttf", o.FontPath);
            Assert.Equal("s.png", o.ScreenshotPath);
            Assert.Equal(1.5, o.ScreenshotAfterSeconds);
            Assert.Equal(4, o.ScreenshotFrames);
        }
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = WindowOptionsParser.Parse([]).Options!;

        Assert.Null(o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.WindowSize);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.ShowHelp);
        // The delay has a default even without a screenshot, so ScreenshotPath is what tells
        // whether one was asked for.
        Assert.Equal(WindowOptionsParser.DefaultScreenshotDelay, o.ScreenshotAfterSeconds);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_wins_over_anything_after_it(string flag)
    {
        // "--bogus" alone is an error, so getting Options back shows that parsing ends at the help
        // flag.
        var result = WindowOptionsParser.Parse([flag, "--bogus"]);

        Assert.True(result.Options!.ShowHelp);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a build index", "--scene", "-1")]
    [InlineData("--scene needs a build index", "--scene", "two")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--windowed needs WIDTHxHEIGHT", "--windowed", "540")]
    [InlineData("--windowed needs WIDTHxHEIGHT", "--windowed", "50x960")]
    [InlineData("--windowed needs WIDTHxHEIGHT", "--windowed", "540x-960")]
    [InlineData("--screenshot needs a .png file name", "--screenshot", "shot.jpg")]
    [InlineData("--after needs a number of seconds", "--screenshot", "s.png", "--after", "-1")]
    [InlineData("--after needs a number of seconds", "--screenshot", "s.png", "--after", "NaN")]
    [InlineData("--after, --after-log and --frames only make sense with --screenshot", "--after", "2")]
    [InlineData("--after, --after-log and --frames only make sense with --screenshot", "--after-log", "Run won")]
    [InlineData("--after, --after-log and --frames only make sense with --screenshot", "--frames", "3")]
    [InlineData("--frames needs a number of frames from 1 to", "--screenshot", "s.png", "--frames", "0")]
    [InlineData("--frames needs a number of frames from 1 to", "--screenshot", "s.png", "--frames", "121")]
    [InlineData("--after-log needs the text of a log line", "--screenshot", "s.png", "--after-log", "")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    public void Bad_arguments_are_named_in_the_error(string expected, params string[] args)
    {
        // Several rows are well formed but out of range: a width of 50, frame counts of 0 and 121,
        // and NaN, which parses as a number. Rows testing the values of --after, --after-log and
        // --frames include --screenshot, because without it the error is about the missing
        // screenshot instead.
        var result = WindowOptionsParser.Parse(args);

        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void Help_lists_every_option_the_parser_accepts()
    {
        // Guards the loop below, which would pass without checking any value option if the list
        // were empty.
        Assert.Contains("--scene", WindowOptionsParser.ValueOptions);
        foreach (var option in WindowOptionsParser.ValueOptions.Append("--help"))
            Assert.Contains(option, WindowOptionsParser.HelpText);
    }

    [Fact]
    public void Help_names_every_key_the_window_reads()
    {
        // Cut down to the part from "Keys:" on, so that a key's name appearing among the options
        // doesn't count as documented.
        var keysSection = WindowOptionsParser.HelpText[WindowOptionsParser.HelpText.IndexOf("Keys:", StringComparison.Ordinal)..];
        var sources = Directory.GetFiles(DesktopSourceFolder(), "*.cs", SearchOption.AllDirectories);
        // Works on source text, so a key becomes required in the help as soon as KeyboardKey.Name
        // appears in a desktop source file, even within a comment.
        var keys = sources.SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @"KeyboardKey\.(\w+)"))
            // Null is "no key" (the window turns off the library's own quit key with it).
            .Select(m => m.Groups[1].Value).Where(k => k != "Null").Distinct().ToList();

        // A known key must be found, or a broken pattern or wrong folder would leave nothing to
        // check and the test would still pass.
        Assert.Contains("F5", keys);
        foreach (var key in keys)
        {
            // The help writes a key as a player knows it: either Control key is Ctrl, the keypad's Enter is Enter.
            var written = key switch
            {
                "LeftControl" or "RightControl" => "Ctrl",
                "LeftShift" or "RightShift" => "Shift",
                "LeftAlt" or "RightAlt" => "Alt",
                "KpEnter" => "Enter",
                _ => key,
            };
            // The lookarounds demand a whole word: "F1" isn't satisfied by "F11", nor "A" by
            // "Alt".
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(keysSection, $@"(?<![A-Za-z0-9]){written}(?![A-Za-z0-9])"),
                $"--help does not name the key {key} the window reads.");
        }
    }

    private static string DesktopSourceFolder()
    {
        // Climbs from the test's output folder towards the root until a parent contains
        // src/Quenvale.Desktop, so the depth of the build folder doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Quenvale.Desktop");
            if (Directory.Exists(candidate)) return candidate;
        }
        // Throws rather than returning nothing, so that missing sources fail the help test
        // visibly.
        throw new DirectoryNotFoundException("The desktop project's sources are not above the test's folder.");
    }

    [Theory]
    [InlineData("--level 5", 5, null)]
    [InlineData("--level=12", 12, null)]
    [InlineData("--level 0", null, "--level needs a level number")]
    [InlineData("--level x", null, "--level needs a level number")]
    public void The_start_level_is_a_level_number_from_1(string args, int? level, string? error)
    {
        // Splitting at spaces gives two arguments for "--level 5" but one for "--level=12", which
        // covers both spellings.
        var result = WindowOptionsParser.Parse(args.Split(' '));

        // The null-conditional access lets the error rows, which have no level, be compared with
        // null.
        Assert.Equal(level, result.Options?.Level);
        if (error is null) Assert.Null(result.Error);
        else Assert.Contains(error, result.Error);
    }
}
