namespace Quenvale.Game.Content;

/// <summary>A level file that cannot be read: names the file and the field at fault, as a path such as "enemies[1].count".</summary>
public sealed class LevelFormatException(string file, string field, string problem)
    : DataFileException(file, field, problem);
