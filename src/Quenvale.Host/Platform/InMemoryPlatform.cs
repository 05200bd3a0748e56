using Quenvale.Host.Storage;

namespace Quenvale.Host.Platform;

/// <summary>Platform services that keep everything in memory and reach nothing outside: for tests and simulations.</summary>
public static class InMemoryPlatform
{
    /// <summary>Creates in-memory stores, an offline network, a recording browser and a memory clipboard.</summary>
    public static HostPlatform Create(string deviceId = "headless-device") => new()
    {
        Preferences = new InMemoryPreferenceStore(),
        SaveFile = new InMemorySaveFileStore(),
        Http = new OfflineHttpTransport(),
        UrlOpener = new RecordingUrlOpener(),
        Clipboard = new MemoryClipboard(),
        DeviceId = deviceId,
    };
}

/// <summary>
/// A preference store held in memory; <see cref="Save"/> does nothing. A key holds an integer, a float
/// or a string, and reading it as another type gives the default, as the file store does; values are
/// kept unboxed, so setting one (every run's end writes the money and the upgrades) allocates nothing.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => _values[key] = new Entry(Kind.Int, value, 0f, null);

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value) => _values[key] = new Entry(Kind.Float, 0, value, null);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.Kind == Kind.Text && v.Text is { } text ? text : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value) => _values[key] = new Entry(Kind.Text, 0, 0f, value);

    /// <inheritdoc />
    public void DeleteKey(string key) => _values.Remove(key);

    /// <inheritdoc />
    public void DeleteAll() => _values.Clear();

    /// <inheritdoc />
    public void Save()
    {
    }

    private enum Kind : byte
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}

/// <summary>A save file held in memory.</summary>
public sealed class InMemorySaveFileStore : ISaveFileStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public bool Has(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => _values[key] = value;

    /// <inheritdoc />
    public void Delete(string key) => _values.Remove(key);
}

/// <summary>A network that is never reachable: every request fails with status 0, delivered through the callback.</summary>
public sealed class OfflineHttpTransport : IHttpTransport
{
    private static readonly HttpResult Offline = new(0, "", "The network is not available.");

    /// <inheritdoc />
    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) => onResult(Offline);

    /// <inheritdoc />
    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) => onResult(Offline);
}

/// <summary>Records the addresses it is asked to open instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>Every address opened so far, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <inheritdoc />
    public void Open(string url) => _opened.Add(url);
}

/// <summary>A clipboard held in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    /// <inheritdoc />
    public string GetText() => _text;

    /// <inheritdoc />
    public void SetText(string text) => _text = text ?? "";
}
