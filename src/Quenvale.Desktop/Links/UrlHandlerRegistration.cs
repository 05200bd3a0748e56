using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Quenvale.Desktop.Links;

/// <summary>
/// Registers the game as the desktop's handler of <c>quenvale://</c> links, for the current user: a
/// freedesktop entry <c>quenvale.desktop</c> in the user's applications folder
/// (<c>$XDG_DATA_HOME/applications</c>, by default <c>~/.local/share/applications</c>) whose command
/// starts this executable with the link, made the default handler of <c>x-scheme-handler/quenvale</c>
/// through <c>xdg-mime</c>. Unregistering removes the entry and the default.
/// </summary>
internal sealed class UrlHandlerRegistration(Func<string, string?> environment, Func<ProcessStartInfo, (int ExitCode, string Error)> run)
{
    /// <summary>The entry's file name (the desktop file id).</summary>
    public const string EntryName = "quenvale.desktop";

    /// <summary>The MIME type of the game's links.</summary>
    public const string MimeType = "x-scheme-handler/" + GameLink.Scheme;

    /// <summary>Registration on this machine: the real environment, real commands.</summary>
    public static UrlHandlerRegistration ForSystem() => new(Environment.GetEnvironmentVariable, RunCommand);

    /// <summary>The user's applications folder.</summary>
    public string ApplicationsFolder => Path.Combine(DataHome(), "applications");

    /// <summary>The entry's path.</summary>
    public string EntryPath => Path.Combine(ApplicationsFolder, EntryName);

    /// <summary>Writes the entry for <paramref name="command"/> (the program and its first arguments) and makes it the default; returns what went wrong, or null.</summary>
    public string? Register(IReadOnlyList<string> command)
    {
        try
        {
            Directory.CreateDirectory(ApplicationsFolder);
            File.WriteAllText(EntryPath, Entry(command), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the desktop entry could not be written to {EntryPath}: {e.Message}";
        }
        var (code, error) = Run("xdg-mime", "default", EntryName, MimeType);
        if (code != 0) return $"xdg-mime could not make the game the handler of {GameLink.Scheme}:// links (exit {code}): {error}".TrimEnd(' ', ':');
        // Desktop environments read the cache; without the tool the default set above still holds.
        Run("update-desktop-database", ApplicationsFolder);
        return null;
    }

    /// <summary>Removes the entry and the default; returns what went wrong, or null (nothing registered is no error).</summary>
    public string? Unregister()
    {
        try
        {
            if (File.Exists(EntryPath)) File.Delete(EntryPath);
            RemoveDefault(Path.Combine(ConfigHome(), "mimeapps.list"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the registration could not be removed: {e.Message}";
        }
        Run("update-desktop-database", ApplicationsFolder);
        return null;
    }

    /// <summary>The entry's text for <paramref name="command"/>; the link is passed as its own argument after <c>--url</c>.</summary>
    public static string Entry(IReadOnlyList<string> command) =>
        $"""
        [Desktop Entry]
        Type=Application
        Name=Quenvale
        Comment=Opens Quenvale's invitation links in the game
        Exec={string.Join(' ', command.Select(QuoteExecArgument))} --url %u
        Terminal=false
        NoDisplay=true
        MimeType={MimeType};

        """;

    /// <summary>
    /// One argument of an entry's command: quoted when it holds a reserved character, with the
    /// characters the quoting rules name escaped; a literal '%' is doubled (it starts field codes).
    /// </summary>
    public static string QuoteExecArgument(string argument)
    {
        var text = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (text.Length > 0 && text.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,@=".Contains(c))) return text;
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }

    /// <summary>The command that starts this executable: the program itself, or the .NET host with the game's assembly.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The executable's path is unknown.");
        var assembly = typeof(UrlHandlerRegistration).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" && assembly.Length > 0 ? [process, assembly] : [process];
    }

    private void RemoveDefault(string mimeApps)
    {
        if (!File.Exists(mimeApps)) return;
        var ours = MimeType + "=" + EntryName;
        var lines = File.ReadAllLines(mimeApps);
        var kept = lines.Where(l => l.Trim() != ours).ToArray();
        if (kept.Length != lines.Length) File.WriteAllLines(mimeApps, kept);
    }

    private (int ExitCode, string Error) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return run(start);
    }

    private string DataHome() => Home("XDG_DATA_HOME", Path.Combine(".local", "share"));

    private string ConfigHome() => Home("XDG_CONFIG_HOME", ".config");

    private string Home(string variable, string underHome)
    {
        var set = environment(variable);
        if (!string.IsNullOrEmpty(set) && Path.IsPathRooted(set)) return set;
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, underHome);
    }

    private static (int ExitCode, string Error) RunCommand(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("not started");
            var error = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, error.Result.Trim());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return (127, $"{start.FileName} is not installed ({e.Message}); install xdg-utils");
        }
    }
}
