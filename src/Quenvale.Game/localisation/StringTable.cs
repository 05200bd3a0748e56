namespace Quenvale.Game.Localisation;

/// <summary>The captions of one interface language, by key.</summary>
/// <param name="Language">The language's name as the settings menu asks for it ("English", "Russian").</param>
/// <param name="Entries">Caption text by key.</param>
public sealed record StringTable(string Language, IReadOnlyDictionary<string, string> Entries)
{
    /// <summary>The caption under <paramref name="key"/>, if this table has it.</summary>
    public bool TryGet(string key, out string text)
    {
        if (Entries.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }
}
