using System.Globalization;
using Quenvale.Desktop.Cli;

namespace Quenvale.Desktop.Platform;

/// <summary>
/// Remembers the window size between sessions in a one-line file ("540x960") in the data folder.
/// It is the window's own setting, kept apart from the game's preference store. A missing or
/// unreadable file gives no size; writes go through a temporary file so a crash cannot leave half a line.
/// </summary>
internal sealed class WindowSizeFile(string dataDirectory)
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "window-size.txt";

    /// <summary>The file's full path.</summary>
    public string Path { get; } = System.IO.Path.Combine(dataDirectory, FileName);

    /// <summary>The remembered size, or null.</summary>
    public (int Width, int Height)? Read()
    {
        try
        {
            if (!File.Exists(Path)) return null;
            return WindowOptionsParser.TryParseSize(File.ReadAllText(Path).Trim(), out var size) ? size : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Remembers <paramref name="size"/>; returns false (and leaves the old file) when it cannot be written.</summary>
    public bool Write((int Width, int Height) size)
    {
        var temp = Path + ".tmp";
        try
        {
            File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}\n"));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
