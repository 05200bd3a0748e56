namespace Quenvale.Host.Storage;

/// <summary>Loading and saving shared by the file-backed stores: every failure ends in the log, never in an exception.</summary>
internal static class StoreLoader
{
    public static Dictionary<string, object> Load(StoreFile file, string what, ValueKinds allowed, DebugLog log)
    {
        string? text;
        try
        {
            text = file.Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file alone, it may be readable next time.
            log.Error($"The {what} file could not be read ({e.Message}); the store starts empty.");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        if (text is null) return new Dictionary<string, object>(StringComparer.Ordinal);
        if (StoreFileFormat.TryRead(text, allowed, out var values, out var error)) return values;

        file.SetAside(what, error);
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    public static bool TryWrite(StoreFile file, string what, IReadOnlyDictionary<string, object> values, DebugLog log)
    {
        try
        {
            file.Write(StoreFileFormat.Write(values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The {what} file could not be written ({e.Message}); the previous save is kept.");
            return false;
        }
    }
}
