using Raylib_cs;

namespace Quenvale.Desktop.Window;

/// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Flushes pending draw calls and saves the back buffer to <paramref name="path"/> (any folder;
    /// missing folders are created). Call between the last draw and <c>EndDrawing</c>.
    /// </summary>
    /// <returns>Null on success, else why it failed.</returns>
    public static string? Write(string path)
    {
        var image = Capture();
        try
        {
            return Save(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Flushes pending draw calls and copies the back buffer into memory (the caller unloads it). Call before <c>EndDrawing</c>.</summary>
    public static Image Capture()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Saves a captured picture to <paramref name="path"/>, creating missing folders; null on success, else why it failed.</summary>
    public static string? Save(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder of '{full}' cannot be created: {e.Message}";
        }
        return Raylib.ExportImage(image, full) ? null : $"'{full}' could not be written";
    }
}
