using Quenvale.Host.Session;

namespace Quenvale.Game.Localisation;

/// <summary>
/// The interface language of the running game and its captions. Languages are asked for by name
/// ("English", "Russian"), as the settings menu does; a caption missing from the current language
/// falls back to the English text, then to its key, so a gap in a table never blanks a control.
/// </summary>
/// <remarks>
/// Kept per host (session state), main thread only: the language outlives scene loads and is not saved, so
/// every launch starts in English. The scene registration installs the shipped tables.
/// </remarks>
public static class Translations
{
    /// <summary>The language a launch starts in.</summary>
    public const string DefaultLanguage = "English";

    /// <summary>Raised after the current language changed; captions rewrite themselves.</summary>
    /// <remarks>
    /// Kept as a list rather than a combined delegate: the captions of every screen subscribe and leave
    /// each time their screen shows and hides (every run), and a list does that without allocating.
    /// Handlers run in the order they subscribed; one leaving removes its last subscription, as with an event.
    /// </remarks>
    public static event Action? LanguageChanged
    {
        add
        {
            if (value is not null) State.Changed.Add(value);
        }
        remove
        {
            if (value is null) return;
            var handlers = State.Changed;
            var at = handlers.LastIndexOf(value);
            if (at >= 0) handlers.RemoveAt(at);
        }
    }

    /// <summary>The current language's name.</summary>
    public static string CurrentLanguage => State.Current?.Language ?? DefaultLanguage;

    /// <summary>The installed tables.</summary>
    public static StringTables Tables => State.Tables;

    /// <summary>Whether the game has a table for <paramref name="language"/>.</summary>
    public static bool HasLanguage(string language) => State.Tables.Find(language) is not null;

    private static LanguageState State => HostSession.Current.Get<LanguageState>();

    /// <summary>Makes <paramref name="language"/> current if the game has it.</summary>
    /// <returns>False (nothing changes) for a language the game does not have.</returns>
    public static bool SetLanguage(string language)
    {
        var state = State;
        var table = state.Tables.Find(language);
        if (table is null) return false;
        if (ReferenceEquals(table, state.Current)) return true;
        state.Current = table;
        state.RaiseChanged();
        return true;
    }

    /// <summary>The caption under <paramref name="key"/> in the current language (fallbacks: English, then the key).</summary>
    public static string Get(string key)
    {
        var state = State;
        if (state.Current is not null && state.Current.TryGet(key, out var text)) return text;
        if (state.Tables.Find(DefaultLanguage) is { } english && english.TryGet(key, out text)) return text;
        return key;
    }

    /// <summary>Installs the game's tables, keeping the current language when the new tables have it, else English (or the first table).</summary>
    public static void Install(StringTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var state = State;
        var keep = state.Current?.Language ?? DefaultLanguage;
        state.Tables = tables;
        var next = tables.Find(keep) ?? tables.Find(DefaultLanguage) ?? (tables.Tables.Count > 0 ? tables.Tables[0] : null);
        var changed = !ReferenceEquals(next, state.Current);
        state.Current = next;
        if (changed) state.RaiseChanged();
    }

    private sealed class LanguageState
    {
        public StringTables Tables = StringTables.Empty;
        public StringTable? Current;
        public readonly List<Action> Changed = new();

        // The handlers subscribed when the change happened, as an event would call them (a language changes rarely).
        public void RaiseChanged()
        {
            if (Changed.Count == 0) return;
            foreach (var handler in Changed.ToArray()) handler();
        }
    }
}
