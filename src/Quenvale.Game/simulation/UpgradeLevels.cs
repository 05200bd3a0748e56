using System.Globalization;

namespace Quenvale.Game.Simulation;

/// <summary>The three upgrade levels a simulated player has bought: attack rate, damage and extra money.</summary>
/// <param name="AttackRate">Attack-rate level (also picks the gun step).</param>
/// <param name="Damage">Damage level.</param>
/// <param name="ExtraMoney">Extra-money level.</param>
public readonly record struct UpgradeLevels(int AttackRate, int Damage, int ExtraMoney)
{
    /// <summary>A fresh install: no upgrade bought.</summary>
    public static UpgradeLevels None => default;

    /// <summary>Reads "A,D,E" (three whole numbers of 0 or more, in the order attack rate, damage, extra money).</summary>
    /// <returns>False, with <paramref name="levels"/> at <see cref="None"/>, when the text is not of that form.</returns>
    public static bool TryParse(string text, out UpgradeLevels levels)
    {
        levels = None;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        var values = new int[3];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i]) || values[i] > 1000) return false;
        }
        levels = new UpgradeLevels(values[0], values[1], values[2]);
        return true;
    }

    /// <summary>"A,D,E", the form <see cref="TryParse"/> reads.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{AttackRate},{Damage},{ExtraMoney}");
}
