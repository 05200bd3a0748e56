using Quenvale.Game.Localisation;
using Quenvale.Game.UI;

namespace Quenvale.Game.Economy;

/// <summary>
/// The data of the between-runs side of the game: the upgrades' authored values, the screens'
/// settings and the interface string tables, read from a content folder.
/// </summary>
/// <param name="Upgrades">content/economy/upgrades.json.</param>
/// <param name="Ui">content/ui/settings.json.</param>
/// <param name="Strings">content/strings/*.json.</param>
public sealed record EconomyContent(UpgradeCatalog Upgrades, UiSettings Ui, StringTables Strings)
{
    /// <summary>Reads the three parts from <paramref name="contentDirectory"/>.</summary>
    /// <exception cref="Content.DataFileException">A file is missing or wrong.</exception>
    public static EconomyContent Load(string contentDirectory) =>
        new(UpgradeCatalog.Load(contentDirectory), UiSettings.Load(contentDirectory), StringTables.Load(contentDirectory));
}
