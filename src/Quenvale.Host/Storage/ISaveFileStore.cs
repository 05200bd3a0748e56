namespace Quenvale.Host.Storage;

/// <summary>
/// The local save file: named integers (level counters, scores). Same guarantees as the
/// preference store: atomic writes, a damaged file is reported and set aside. Main thread only.
/// </summary>
public interface ISaveFileStore
{
    /// <summary>True when <paramref name="key"/> is saved.</summary>
    bool Has(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer and writes the file.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes one key and writes the file.</summary>
    void Delete(string key);
}
