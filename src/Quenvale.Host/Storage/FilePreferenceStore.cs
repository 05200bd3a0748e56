namespace Quenvale.Host.Storage;

/// <summary>
/// The preference store kept in a file in the user's data folder (<c>preferences.json</c>).
/// </summary>
/// <remarks>
/// <para>Values keep their type across a restart: a key holds an integer, a float or a string, and
/// reading it as another type gives the default (an integer read with <see cref="GetFloat"/> gives the
/// default, not a converted number), as on the phone's store. <see cref="HasKey"/> is true for any type.</para>
/// <para>Changes stay in memory until <see cref="Save"/>; the host saves at quit and when the
/// application loses focus. A save writes a temporary file beside the old one, flushes it to the disk
/// and renames it over the old one, so a killed process leaves the last complete save.</para>
/// <para>A damaged file (not JSON, or values of the wrong shape) is reported once in the debug log,
/// renamed with a timestamp suffix, and the store starts empty. A file that cannot be read or written
/// is logged as an error and never throws into the game.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values;
    private readonly StoreFile _file;
    private readonly DebugLog _log;
    private bool _dirty;

    /// <summary>Loads the store from <paramref name="dataDirectory"/> (created on the first save if missing).</summary>
    /// <param name="dataDirectory">The user's data folder (see <see cref="DataDirectory"/>).</param>
    /// <param name="log">Where a damaged or unreadable file is reported.</param>
    /// <param name="time">Stamps the name of a file set aside; null for the system clock.</param>
    public FilePreferenceStore(string dataDirectory, DebugLog log, TimeProvider? time = null)
    {
        _log = log;
        _file = new StoreFile(Path.Combine(dataDirectory, FileName), log, time ?? TimeProvider.System);
        _values = StoreLoader.Load(_file, "preferences", ValueKinds.All, log);
    }

    /// <summary>The backing file's full path.</summary>
    public string FilePath => _file.Path;

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, value);

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Set(key, value);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <inheritdoc />
    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    /// <inheritdoc />
    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>
    /// Writes the store to its file atomically when anything changed since the last save. A failure is
    /// logged as an error; the values stay in memory and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (!_dirty) return;
        if (StoreLoader.TryWrite(_file, "preferences", _values, _log)) _dirty = false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }
}
