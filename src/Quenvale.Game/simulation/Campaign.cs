using System.Globalization;
using Quenvale.Game.Content;
using Quenvale.Game.Economy;

namespace Quenvale.Game.Simulation;

/// <summary>One attempt of a campaign: the level played, how it went and the player's state after it.</summary>
/// <param name="Attempt">1 for the first attempt.</param>
/// <param name="Result">The run.</param>
/// <param name="Balance">The difficulty balance after the run, as the game keeps it.</param>
/// <param name="Upgrades">Upgrade levels after the purchases that followed the run.</param>
/// <param name="Money">Money left after those purchases.</param>
public sealed record CampaignStep(int Attempt, SimulationResult Result, int Balance, UpgradeLevels Upgrades, int Money)
{
    /// <summary>One JSON object: attempt, level, outcome, seconds, money earned, balance, upgrades "A,D,E" and money left.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"{{\"attempt\":{Attempt},\"level\":{Result.Level},\"outcome\":\"{Result.Outcome}\",\"seconds\":{Result.Seconds:0.#},\"earned\":{Result.Money},\"balance\":{Balance},\"upgrades\":\"{Upgrades}\",\"moneyLeft\":{Money}}}");
    }
}

/// <summary>
/// A player's progression through the level set, played by the aiming bot on the real game: each
/// attempt is a fresh headless run started from the saved state (upgrade levels and difficulty
/// balance); a win moves on to the next level (after the last, the first again), a loss retries
/// the level. Between attempts the player spends the money earned: it keeps buying the cheapest
/// of attack rate and damage it can afford, and extra money while that stays at most half the
/// damage level. Prices come from the upgrade data with the game's own price rule.
/// </summary>
public static class Campaign
{
    /// <summary>Plays until <paramref name="wins"/> levels are won or <paramref name="maxAttempts"/> attempts are spent.</summary>
    /// <param name="content">The levels and the upgrade data.</param>
    /// <param name="wins">Wins to reach.</param>
    /// <param name="maxAttempts">Attempts at most.</param>
    /// <param name="seed">Seed of the first attempt; attempt i uses seed + i.</param>
    /// <param name="seconds">Game seconds before an attempt counts as timed out (a retry; the balance is left alone).</param>
    /// <param name="onStep">Called after every attempt.</param>
    public static IReadOnlyList<CampaignStep> Play(GameContent content, int wins, int maxAttempts, int seed, double seconds, Action<CampaignStep>? onStep = null)
    {
        var steps = new List<CampaignStep>();
        var upgrades = UpgradeLevels.None;
        var money = 0;
        var balance = Enemies.DifficultyModifier.DefaultBalance;
        var level = 0;
        var won = 0;
        for (var attempt = 1; attempt <= maxAttempts && won < wins; attempt++)
        {
            var options = new SimulationOptions(level + 1, seconds, unchecked(seed + attempt - 1), upgrades, balance);
            var (result, after) = Simulator.Play(options, content);
            balance = after;
            money += result.Money;
            if (result.Outcome == "win")
            {
                won++;
                level = (level + 1) % content.Levels.Count;
            }
            upgrades = Spend(content.Economy.Upgrades, upgrades, ref money);
            var step = new CampaignStep(attempt, result, balance, upgrades, money);
            steps.Add(step);
            onStep?.Invoke(step);
        }
        return steps;
    }

    /// <summary>The purchases after a run: see the class summary.</summary>
    internal static UpgradeLevels Spend(UpgradeCatalog catalog, UpgradeLevels levels, ref int money)
    {
        while (true)
        {
            var attack = Price(catalog.AttackRate, levels.AttackRate);
            var damage = Price(catalog.Damage, levels.Damage);
            var extra = levels.ExtraMoney * 2 < levels.Damage ? Price(catalog.ExtraResources, levels.ExtraMoney) : int.MaxValue;
            var cheapest = Math.Min(attack, Math.Min(damage, extra));
            if (cheapest == int.MaxValue || cheapest > money) return levels;
            money -= cheapest;
            levels = cheapest == damage ? levels with { Damage = levels.Damage + 1 }
                : cheapest == attack ? levels with { AttackRate = levels.AttackRate + 1 }
                : levels with { ExtraMoney = levels.ExtraMoney + 1 };
        }
    }

    /// <summary>The next level's price; none (int.MaxValue, never paid) at the ladder's end, as the game's card refuses it.</summary>
    private static int Price(UpgradeSettings settings, int level)
    {
        var data = settings.CreateData();
        data._upgradeLevel = level;
        return data.IsAtLastLevel ? int.MaxValue : data.ReturnNewUpgradePrice();
    }
}
