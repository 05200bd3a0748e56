namespace Quenvale.Host.Storage;

/// <summary>
/// The per-user key/value preference store: integers, floats and strings under string keys.
/// Reads of a missing key return the given default, and so do reads as another type than the one
/// stored (an integer read as a float gives the default; <see cref="HasKey"/> is still true). Writes are
/// kept in memory until <see cref="Save"/> (the host also saves at quit and on focus loss). Main thread only.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>True when a value of any type is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float.</summary>
    void SetFloat(string key, float value);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string.</summary>
    void SetString(string key, string value);

    /// <summary>Removes one key.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes the store to its backing file atomically.</summary>
    void Save();
}
