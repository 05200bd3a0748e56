using Quenvale.Game.Economy;

namespace Quenvale.Game.Content;

/// <summary>
/// The game's data: the levels in play order, read from the level files of a content folder
/// (content/levels/*.json, ordered by file name; adding a level is adding a file), and the
/// upgrades, screen settings and string tables (<see cref="EconomyContent"/>), and the play
/// balance that is not per level (<see cref="PlayBalance"/>).
/// </summary>
public sealed class GameContent
{
    /// <summary>The content folder next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    private GameContent(string directory, IReadOnlyList<LevelData> levels, EconomyContent economy, PlayBalance balance)
    {
        Balance = balance;
        Directory = directory;
        Levels = levels;
        Economy = economy;
    }

    /// <summary>The folder the content was read from.</summary>
    public string Directory { get; }

    /// <summary>The levels in play order.</summary>
    public IReadOnlyList<LevelData> Levels { get; }

    /// <summary>The upgrades' values, the screens' settings and the string tables.</summary>
    public EconomyContent Economy { get; }

    /// <summary>The gun ladder's steps and the enemies' base speeds.</summary>
    public PlayBalance Balance { get; }

    /// <summary>Reads every level file of <paramref name="directory"/> (default: <see cref="DefaultDirectory"/>).</summary>
    /// <exception cref="LevelFormatException">A level file is wrong, or there is none.</exception>
    /// <exception cref="DataFileException">An upgrade, settings or string-table file is wrong or missing.</exception>
    public static GameContent Load(string? directory = null)
    {
        var root = directory ?? DefaultDirectory;
        var files = LevelFile.FilesIn(Path.Combine(root, "levels"));
        var levels = new LevelData[files.Length];
        for (var i = 0; i < files.Length; i++) levels[i] = LevelFile.Load(files[i]);
        return new GameContent(root, levels, EconomyContent.Load(root), PlayBalance.Load(root));
    }

    /// <summary>Content made of the given levels (tests, tools), with the given economy or else the shipped one, and the shipped play balance (read from <see cref="DefaultDirectory"/>).</summary>
    /// <exception cref="DataFileException">No economy is given and the shipped one cannot be read, or the shipped play balance cannot.</exception>
    public static GameContent FromLevels(IReadOnlyList<LevelData> levels, string directory = "", EconomyContent? economy = null) =>
        new(directory, levels, economy ?? EconomyContent.Load(DefaultDirectory), PlayBalance.Load(DefaultDirectory));
}
