namespace Quenvale.Game.Content;

/// <summary>A data file (levels, upgrades, settings, string tables, play balance) that cannot be read: names the file and the field at fault.</summary>
public class DataFileException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    /// <summary>The file (as given to the reader).</summary>
    public string File { get; } = file;

    /// <summary>The field at fault, as a path such as "damage.costGrowth"; "(file)" for the file as a whole.</summary>
    public string Field { get; } = field;
}
