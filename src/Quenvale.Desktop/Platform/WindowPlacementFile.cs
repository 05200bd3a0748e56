using System.Globalization;

namespace Quenvale.Desktop.Platform;

/// <summary>Where the window was and whether it filled the screen, as remembered between sessions.</summary>
/// <param name="X">Left edge of the windowed window on the desktop, pixels.</param>
/// <param name="Y">Top edge of the windowed window on the desktop, pixels.</param>
/// <param name="Fullscreen">True when the window filled the screen at close.</param>
internal readonly record struct WindowPlacement(int X, int Y, bool Fullscreen);

/// <summary>
/// Remembers the window's position and fullscreen state between sessions in a one-line file
/// ("120 80 windowed" or "120 80 fullscreen") in the data folder, beside the window size. A missing
/// or unreadable file gives nothing; writes go through a temporary file so a crash cannot leave half a line.
/// </summary>
internal sealed class WindowPlacementFile(string dataDirectory)
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "window-place.txt";

    /// <summary>The file's full path.</summary>
    public string Path { get; } = System.IO.Path.Combine(dataDirectory, FileName);

    /// <summary>The remembered placement, or null.</summary>
    public WindowPlacement? Read()
    {
        try
        {
            return File.Exists(Path) ? Parse(File.ReadAllText(Path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Remembers <paramref name="placement"/>; returns false (and leaves the old file) when it cannot be written.</summary>
    public bool Write(WindowPlacement placement)
    {
        var temp = Path + ".tmp";
        try
        {
            File.WriteAllText(temp, Format(placement));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file's line for <paramref name="placement"/>.</summary>
    internal static string Format(WindowPlacement placement) =>
        string.Create(CultureInfo.InvariantCulture, $"{placement.X} {placement.Y} {(placement.Fullscreen ? "fullscreen" : "windowed")}\n");

    /// <summary>The placement in a file's text, or null when it is not one.</summary>
    internal static WindowPlacement? Parse(string text)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return null;
        if (!int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)) return null;
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)) return null;
        return parts[2] switch
        {
            "fullscreen" => new WindowPlacement(x, y, true),
            "windowed" => new WindowPlacement(x, y, false),
            _ => null,
        };
    }
}
