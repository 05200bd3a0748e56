namespace Quenvale.Game.Localisation;

/// <summary>
/// The interface language of the running game and its captions. Languages are asked for by name
/// ("English", "Russian"), as the settings menu does; a caption missing from the current language
/// falls back to the English text, then to its key, so a gap in a table never blanks a control.
/// </summary>
/// <remarks>
/// Process-wide state, main thread only: the language outlives scene loads and is not saved, so
/// every launch starts in English. The scene registration installs the shipped tables.
/// </remarks>
public static class Translations
{
    /// <summary>The language a launch starts in.</summary>
    public const string DefaultLanguage = "English";

    private static StringTables _tables = StringTables.Empty;
    private static StringTable? _current;

    /// <summary>Raised after the current language changed; captions rewrite themselves.</summary>
    public static event Action? LanguageChanged;

    /// <summary>The current language's name.</summary>
    public static string CurrentLanguage => _current?.Language ?? DefaultLanguage;

    /// <summary>The installed tables.</summary>
    public static StringTables Tables => _tables;

    /// <summary>Whether the game has a table for <paramref name="language"/>.</summary>
    public static bool HasLanguage(string language) => _tables.Find(language) is not null;

    /// <summary>Makes <paramref name="language"/> current if the game has it.</summary>
    /// <returns>False (nothing changes) for a language the game does not have.</returns>
    public static bool SetLanguage(string language)
    {
        var table = _tables.Find(language);
        if (table is null) return false;
        if (ReferenceEquals(table, _current)) return true;
        _current = table;
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>The caption under <paramref name="key"/> in the current language (fallbacks: English, then the key).</summary>
    public static string Get(string key)
    {
        if (_current is not null && _current.TryGet(key, out var text)) return text;
        if (_tables.Find(DefaultLanguage) is { } english && english.TryGet(key, out text)) return text;
        return key;
    }

    /// <summary>Installs the game's tables, keeping the current language when the new tables have it, else English (or the first table).</summary>
    public static void Install(StringTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var keep = _current?.Language ?? DefaultLanguage;
        _tables = tables;
        var next = tables.Find(keep) ?? tables.Find(DefaultLanguage) ?? (tables.Tables.Count > 0 ? tables.Tables[0] : null);
        var changed = !ReferenceEquals(next, _current);
        _current = next;
        if (changed) LanguageChanged?.Invoke();
    }

    /// <summary>No tables, English, no listeners (a fresh process state for tests and simulations).</summary>
    internal static void Reset()
    {
        _tables = StringTables.Empty;
        _current = null;
        LanguageChanged = null;
    }
}
