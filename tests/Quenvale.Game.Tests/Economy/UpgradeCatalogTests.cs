/*
 * Checks how the authored upgrade data is read and which mistakes are refused. The tests start
 * from one valid JSON text, change a piece of it with string replacement, and pass it through
 * DataFile.Parse and UpgradeCatalog.Read. The last test loads the shipped content and applies the
 * same method to the UI settings.
 */
using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.UI;

namespace Quenvale.Game.Tests.Economy;

public sealed class UpgradeCatalogTests
{
    private const string Good = """
        {
          "attackRate":     { "baseCost": 100, "costGrowth": 1.15, "valuePerLevel": 0.9, "startLevel": 2, "icon": "a" },
          "damage":         { "baseCost": 150, "costGrowth": 1.2,  "valuePerLevel": 0.5, "startLevel": 0, "icon": "d" },
          "extraResources": { "baseCost": 120, "costGrowth": 1.15, "valuePerLevel": 0.1, "startLevel": 0, "icon": "e" }
        }
        """;

    [Fact]
    public void The_authored_values_become_the_upgrade_data_at_its_start_level()
    {
        var data = UpgradeCatalog.Read(DataFile.Parse(Good, "upgrades.json")).Get(UpgradeType.AttackRate).CreateData();
        Assert.Equal((2, 0.9f), (data.UpgradeLevel, data.UpgradeValue));
        // Starting at level 2, the price is 100 × 1.15² = 132.25, cut to 132.
        Assert.Equal(132, data.ReturnNewUpgradePrice());
    }

    [Fact]
    public void An_authored_last_level_ends_the_ladder_there()
    {
        // At level 3 the price is only about 259, far below what money can hold, so the limit of 3
        // must come from maxLevel.
        var data = UpgradeCatalog.Read(DataFile.Parse(Good.Replace("\"icon\": \"d\"", "\"icon\": \"d\", \"maxLevel\": 3"), "upgrades.json")).Get(UpgradeType.Damage).CreateData();
        Assert.Equal(3, data.HighestReachableLevel());
        data._upgradeLevel = 2;
        Assert.False(data.IsAtLastLevel);
        data.Upgrade();
        Assert.True(data.IsAtLastLevel);
    }

    /// <summary>
    /// The text to replace has to match the JSON above to the letter, spaces included; without a
    /// match the data stays valid and nothing is thrown. The last row pairs a maxLevel of 1 with
    /// attackRate's startLevel of 2, so the ladder would end below its start. An unknown field such
    /// as colour is an error too.
    /// </summary>
    [Theory]
    [InlineData("\"baseCost\": 150", "\"baseCost\": -1", "damage.baseCost")]
    [InlineData("\"costGrowth\": 1.2", "\"costGrowth\": 0", "damage.costGrowth")]
    [InlineData("\"startLevel\": 0, \"icon\": \"d\"", "\"startLevel\": 0.5, \"icon\": \"d\"", "damage.startLevel")]
    [InlineData("\"icon\": \"d\"", "\"icon\": \"d\", \"colour\": 1", "damage.colour")]
    [InlineData("\"icon\": \"d\"", "\"icon\": \"d\", \"maxLevel\": 0", "damage.maxLevel")]
    [InlineData("\"icon\": \"a\"", "\"icon\": \"a\", \"maxLevel\": 1", "attackRate.maxLevel")]
    public void A_wrong_value_is_refused_naming_the_upgrade_and_field(string from, string to, string field) =>
        Assert.Equal(field, Assert.Throws<DataFileException>(() => UpgradeCatalog.Read(DataFile.Parse(Good.Replace(from, to), "upgrades.json"))).Field);

    [Fact]
    public void The_shipped_data_reads_and_the_privacy_address_must_be_a_web_address()
    {
        var shipped = EconomyContent.Load(GameContent.DefaultDirectory);
        Assert.Equal(Uri.UriSchemeHttps, shipped.Ui.PrivacyPolicyUrl.Scheme);
        var json = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory, "ui", "settings.json"));
        // OriginalString gives the address as it was written, which the replacement needs in order
        // to find it in the raw JSON.
        var local = json.Replace(shipped.Ui.PrivacyPolicyUrl.OriginalString, "file:///etc/passwd");
        Assert.Equal("privacyPolicyUrl", Assert.Throws<DataFileException>(() => UiSettings.Read(DataFile.Parse(local, "settings.json"))).Field);
    }
}
