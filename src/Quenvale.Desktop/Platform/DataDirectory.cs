namespace Quenvale.Desktop.Platform;

/// <summary>Where preferences, saves and the window's settings live.</summary>
internal static class DataDirectory
{
    /// <summary>
    /// <paramref name="requested"/> when given, else the user's local data folder
    /// (<c>$XDG_DATA_HOME</c> or <c>~/.local/share</c> on Linux) with a <c>quenvale</c> subfolder.
    /// The folder is created when missing.
    /// </summary>
    public static string Resolve(string? requested)
    {
        var path = requested ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "quenvale");
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
