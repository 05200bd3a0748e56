using System.Globalization;
using System.Text;

namespace Quenvale.Host.Storage;

/// <summary>
/// One store's backing file: read whole, replaced atomically, set aside when damaged.
/// </summary>
/// <remarks>
/// A write goes to a fresh temporary file in the same folder, is flushed to the disk, and is then
/// renamed over the old file. The rename is atomic, so a crash or a killed process leaves either the
/// old file or the new one, never a mix. Temporary files left by a crash are removed on the next load.
/// </remarks>
internal sealed class StoreFile(string path, DebugLog log, TimeProvider time)
{
    private const string TempSuffix = ".tmp";

    public string Path { get; } = path;

    /// <summary>The file's text, or null when there is none yet.</summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    public string? Read()
    {
        RemoveLeftoverTempFiles();
        return File.Exists(Path) ? File.ReadAllText(Path, Encoding.UTF8) : null;
    }

    /// <summary>Replaces the file with <paramref name="text"/> atomically.</summary>
    /// <exception cref="IOException">The write failed; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable; the old file is untouched.</exception>
    public void Write(string text)
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        // A unique name, so two game processes saving at once never write into one temporary file.
        var temp = $"{Path}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, TempFileOptions()))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames a damaged file out of the way (a UTC timestamp suffix), so it can be inspected and
    /// the store starts empty. Reports it once in the log.
    /// </summary>
    public void SetAside(string what, string reason)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(Path, target);
            log.Warning($"The {what} file was damaged ({reason}); it was set aside as {System.IO.Path.GetFileName(target)} and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The {what} file was damaged ({reason}) and could not be set aside ({e.Message}); the store starts empty and the next save replaces it.");
        }
    }

    private void RemoveLeftoverTempFiles()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (!Directory.Exists(folder)) return;
        var prefix = System.IO.Path.GetFileName(Path) + ".";
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix)) TryDelete(file);
    }

    private static FileStreamOptions TempFileOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process may hold it; it is removed on a later load.
        }
    }
}
