/*
 * Runs the game's register and unregister commands as child processes and checks the desktop entry
 * file, the mimeapps.list line and the answer of xdg-mime. The game and xdg-mime get the same
 * Environment, which points them at a temporary home folder, so the developer's own link handlers
 * stay untouched. A separate theory checks the quoting of the Exec line's arguments.
 */
using System.Diagnostics;
using Quenvale.Desktop.Links;
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Links;

/// <summary>Registering the game as the desktop's handler of its links, in a home folder of the test's own.</summary>
public sealed class UrlHandlerRegistrationTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("quenvale-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// With the XDG folders unset, the defaults under HOME apply: .local/share for the entry and
    /// .config for mimeapps.list.
    /// </summary>
    private Dictionary<string, string?> Environment => new()
    {
        ["HOME"] = _home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CURRENT_DESKTOP"] = null, ["DESKTOP_SESSION"] = null,
    };

    private string QueryDefault()
    {
        var start = new ProcessStartInfo("xdg-mime") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "query", "default", "x-scheme-handler/quenvale" }) start.ArgumentList.Add(arg);
        foreach (var (name, value) in Environment)
        {
            // The start info begins with the test process's own variables, so a null entry has to
            // be removed or the inherited value would leak in.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Read to the end before waiting, since a child blocked on a full output pipe would never
        // exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    [Fact]
    public void Registering_writes_the_entry_and_makes_it_the_default_handler_and_unregistering_removes_both()
    {
        var registered = QuenvaleProcess.Run([LinkCommands.RegisterOption], Environment);

        Assert.True(registered.ExitCode == 0, registered.Stderr);
        var entryPath = Path.Combine(_home, ".local", "share", "applications", UrlHandlerRegistration.EntryName);
        var entry = File.ReadAllLines(entryPath);
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("MimeType=x-scheme-handler/quenvale;", entry);
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The desktop puts the opened link in place of %u, so it arrives as the value of --url.
        Assert.EndsWith(" --url %u", exec);
        Assert.Contains("quenvale.dll", exec);
        Assert.Equal(UrlHandlerRegistration.EntryName, QueryDefault());
        Assert.Contains("x-scheme-handler/quenvale=quenvale.desktop", File.ReadAllText(Path.Combine(_home, ".config", "mimeapps.list")));

        var unregistered = QuenvaleProcess.Run([LinkCommands.UnregisterOption], Environment);

        Assert.True(unregistered.ExitCode == 0, unregistered.Stderr);
        Assert.False(File.Exists(entryPath));
        Assert.DoesNotContain("quenvale.desktop", File.ReadAllText(Path.Combine(_home, ".config", "mimeapps.list")));
        Assert.Equal("", QueryDefault());
    }

    /// <summary>
    /// A space or a special character puts the argument in double quotes, with a backslash before
    /// each inner quote, dollar sign, backtick and backslash. A percent sign is doubled because a
    /// single one starts a field code such as %u: 100% becomes 100%%.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/quenvale", "/usr/bin/quenvale")]
    [InlineData("/opt/My Games/quenvale", "\"/opt/My Games/quenvale\"")]
    [InlineData("/opt/a\"b$c`d\\e", "\"/opt/a\\\"b\\$c\\`d\\\\e\"")]
    [InlineData("/opt/100%/quenvale", "\"/opt/100%%/quenvale\"")]
    public void Command_arguments_are_quoted_by_the_desktop_entry_rules(string argument, string expected) =>
        Assert.Equal(expected, UrlHandlerRegistration.QuoteExecArgument(argument));
}
