namespace Quenvale.Host.Storage;

/// <summary>
/// Finds the per-user folder where the game keeps its preferences, save file, device identifier and
/// logs: an explicit folder given by the caller (the <c>--data-dir</c> option), else
/// <c>$XDG_DATA_HOME/quenvale</c> or <c>~/.local/share/quenvale</c> on Linux, else the platform's
/// local application-data folder (<c>Quenvale</c> inside it).
/// </summary>
public static class DataDirectory
{
    /// <summary>The folder name used under the platform's data folder on Linux.</summary>
    public const string LinuxFolderName = "quenvale";

    /// <summary>The folder name used under the platform's data folder elsewhere.</summary>
    public const string FolderName = "Quenvale";

    /// <summary>
    /// Resolves the data folder and creates it (owner-only on Unix) if it does not exist.
    /// </summary>
    /// <param name="overridePath">A folder chosen by the caller; relative paths resolve against the working folder.</param>
    /// <returns>The absolute path of the folder.</returns>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(string? overridePath = null)
    {
        var path = Locate(overridePath, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
        Create(path);
        return path;
    }

    /// <summary>Where the data folder is, without creating it. <paramref name="environment"/> reads an environment variable.</summary>
    internal static string Locate(string? overridePath, Func<string, string?> environment, bool isLinux)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (isLinux)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, LinuxFolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", LinuxFolderName);
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(local, FolderName);
    }

    private static void Create(string path)
    {
        if (Directory.Exists(path)) return;
        // The folder holds the device identifier and login state: other users have no business reading it.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
