using System.Text.Json;
using Quenvale.Game.Content;

namespace Quenvale.Game.Localisation;

/// <summary>
/// Every interface language the game ships, read from the string-table files of a content folder
/// (content/strings/*.json, one language per file: <c>{ "language": "English", "strings": { key: text } }</c>).
/// Adding a language is adding a file.
/// </summary>
public sealed class StringTables
{
    private static readonly string[] Fields = ["language", "strings"];

    private StringTables(IReadOnlyList<StringTable> tables) => Tables = tables;

    /// <summary>No language at all: every caption shows its key.</summary>
    public static StringTables Empty { get; } = new([]);

    /// <summary>The languages in file-name order.</summary>
    public IReadOnlyList<StringTable> Tables { get; }

    /// <summary>The table of a language by its exact name, or null.</summary>
    public StringTable? Find(string language)
    {
        foreach (var table in Tables)
        {
            if (string.Equals(table.Language, language, StringComparison.Ordinal)) return table;
        }
        return null;
    }

    /// <summary>Tables made in code (tests, tools).</summary>
    public static StringTables FromTables(IReadOnlyList<StringTable> tables) => new(tables);

    /// <summary>Reads every file of <paramref name="contentDirectory"/>/strings.</summary>
    /// <exception cref="DataFileException">The folder is missing or empty, a file is wrong, or two files name the same language.</exception>
    public static StringTables Load(string contentDirectory)
    {
        var files = DataFile.FilesIn(Path.Combine(contentDirectory, "strings"), "string table");
        var tables = new List<StringTable>(files.Length);
        foreach (var path in files)
        {
            var table = Read(DataFile.Load(path));
            if (tables.Exists(t => t.Language == table.Language))
                throw new DataFileException(Path.GetFileName(path), "language", $"'{table.Language}' is already given by another file");
            tables.Add(table);
        }
        return new StringTables(tables);
    }

    /// <summary>Reads one table.</summary>
    /// <exception cref="DataFileException">A field is missing or not text.</exception>
    public static StringTable Read(DataFile file)
    {
        file.NoUnknown(file.Root, "", Fields);
        var language = file.Text(file.Root, "language", "");
        var strings = file.Required(file.Root, "strings", "");
        if (strings.ValueKind != JsonValueKind.Object) throw file.Fail("strings", "must be an object of key: text");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in strings.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw file.Fail("strings." + p.Name, "must be a text");
            entries[p.Name] = p.Value.GetString()!;
        }
        return new StringTable(language, entries);
    }
}
