namespace Quenvale.Desktop.Platform;

/// <summary>
/// Finds the TrueType font all text is drawn in: DejaVuSans, which covers Latin and Cyrillic and
/// which Debian ships as fonts-dejavu-core. It is looked up at run time in the usual font folders.
/// </summary>
internal static class FontLocator
{
    /// <summary>The font file looked for.</summary>
    public const string FontFileName = "DejaVuSans.ttf";

    /// <summary>The system package that provides it.</summary>
    public const string FontPackage = "fonts-dejavu-core";

    /// <summary>The folders searched, most specific first; each is searched with its subfolders.</summary>
    public static IReadOnlyList<string> DefaultFolders()
    {
        var folders = new List<string>
        {
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu",
        };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (!string.IsNullOrEmpty(dataDirs))
        {
            foreach (var dir in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) folders.Add(Path.Combine(dir, "fonts"));
        }
        folders.Add("/usr/share/fonts");
        folders.Add("/usr/local/share/fonts");
        folders.Add("/Library/Fonts");
        var windowsFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windowsFonts.Length > 0) folders.Add(windowsFonts);
        return folders;
    }

    /// <summary>
    /// The font to use: <paramref name="explicitPath"/> when given (it must exist), else the first
    /// <see cref="FontFileName"/> under <paramref name="folders"/>.
    /// </summary>
    /// <returns>The path, or null with <paramref name="error"/> saying what is missing and how to get it.</returns>
    public static string? Locate(string? explicitPath, IReadOnlyList<string> folders, out string? error)
    {
        error = null;
        if (explicitPath is not null)
        {
            if (File.Exists(explicitPath)) return Path.GetFullPath(explicitPath);
            error = $"quenvale: the font file '{explicitPath}' given with --font does not exist";
            return null;
        }
        foreach (var folder in folders)
        {
            var found = FindIn(folder);
            if (found is not null) return found;
        }
        error = $"quenvale: the font {FontFileName} was not found in the system's font folders; " +
                $"install the {FontPackage} package (apt-get install {FontPackage}) or pass --font FILE";
        return null;
    }

    /// <summary>The first file named <paramref name="fileName"/> under <paramref name="folders"/> (with their subfolders), or null.</summary>
    public static string? Find(string fileName, IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            var found = FindIn(folder, fileName);
            if (found is not null) return found;
        }
        return null;
    }

    private static string? FindIn(string folder, string fileName = FontFileName)
    {
        if (!Directory.Exists(folder)) return null;
        var direct = Path.Combine(folder, fileName);
        if (File.Exists(direct)) return direct;
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
            foreach (var path in Directory.EnumerateFiles(folder, fileName, options)) return path;
        }
        catch (IOException)
        {
            // A folder that vanishes or cannot be read while searching simply holds no font.
        }
        return null;
    }
}
