namespace Quenvale.Host.Storage;

/// <summary>
/// The save file of named integers kept in the user's data folder (<c>savefile.json</c>). Every
/// <see cref="SetInt"/> and <see cref="Delete"/> writes the file at once (saves are rare: level
/// counters and scores), atomically, so a killed process leaves the state after the last completed
/// write. A damaged file is reported once, set aside with a timestamp suffix, and the store starts
/// empty; a write that fails is logged as an error and never throws into the game. Main thread only.
/// </summary>
public sealed class FileSaveFileStore : ISaveFileStore
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "savefile.json";

    private readonly Dictionary<string, object> _values;
    private readonly StoreFile _file;
    private readonly DebugLog _log;

    /// <summary>Loads the save file from <paramref name="dataDirectory"/> (created on the first write if missing).</summary>
    /// <param name="dataDirectory">The user's data folder (see <see cref="DataDirectory"/>).</param>
    /// <param name="log">Where a damaged or unwritable file is reported.</param>
    /// <param name="time">Stamps the name of a file set aside; null for the system clock.</param>
    public FileSaveFileStore(string dataDirectory, DebugLog log, TimeProvider? time = null)
    {
        _log = log;
        _file = new StoreFile(Path.Combine(dataDirectory, FileName), log, time ?? TimeProvider.System);
        _values = StoreLoader.Load(_file, "save", ValueKinds.Int, log);
    }

    /// <summary>The backing file's full path.</summary>
    public string FilePath => _file.Path;

    /// <inheritdoc />
    public bool Has(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? (int)v : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        StoreLoader.TryWrite(_file, "save", _values, _log);
    }

    /// <inheritdoc />
    public void Delete(string key)
    {
        if (_values.Remove(key)) StoreLoader.TryWrite(_file, "save", _values, _log);
    }
}
