using System.Globalization;
using Quenvale.Game.Economy;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Enemies;

/// <summary>
/// Keeps the persistent win/loss balance and turns it, with the player's attack-rate and damage
/// upgrade levels, into the factor that caps the enemies' random hit points. Each win adds 1 to the
/// balance, each loss takes 2 off; one balance step weighs 0.15.
/// </summary>
/// <remarks>
/// The balance is kept per host (session state). It is read from the preference store when the keeper is created
/// and written when the application loses focus or quits, and also saved to disk at every change,
/// so a crash or a killed process does not undo wins and losses. It is not bounded: after many losses the
/// cap can fall to 5 or below, where the spawner still gives every enemy at least 1 hit point.
/// </remarks>
public sealed class DifficultyModifier : SceneSingleton<DifficultyModifier>
{
    /// <summary>Weight of one balance step.</summary>
    public const float Modifier = 0.15f;

    /// <summary>Preference key of the balance.</summary>
    public const string BalanceKey = "DifficultyBalance";

    /// <summary>The balance on a fresh install.</summary>
    public const int DefaultBalance = -3;

    /// <summary>The factor computed last.</summary>
    public static float TotalDifficultyModifier => State.Factor;

    /// <summary>The win/loss balance.</summary>
    public static int Balance => State.Balance;

    private static BalanceState State => HostSession.Current.Get<BalanceState>();

    /// <summary>A win: the balance goes up by 1 (saved at once by the live keeper).</summary>
    public static void StartActionOnWin()
    {
        State.Balance += 1;
        Instance?.SaveBalance();
    }

    /// <summary>A loss: the balance goes down by 2 (saved at once by the live keeper).</summary>
    public static void StartActionOnLose()
    {
        State.Balance -= 2;
        Instance?.SaveBalance();
    }

    /// <summary>Upgrade share of the factor: attack-rate level × 0.1 + damage level × 0.6 (extra money does not count).</summary>
    public float ReturnPlayerUpgradesDifficultyModifier()
    {
        var upgrades = UpgradesManager.Instance;
        if (upgrades is null) return 0f;
        float attack = upgrades.GetUpgradeData(UpgradeType.AttackRate)._upgradeLevel;
        float damage = upgrades.GetUpgradeData(UpgradeType.Damage)._upgradeLevel;
        return attack * 0.1f + damage * 0.6f;
    }

    /// <summary>Recomputes <see cref="TotalDifficultyModifier"/> = (upgrade share + 1) + balance × 0.15, in 32-bit floats.</summary>
    public void CalcTotalDifficultyModifier()
    {
        var upgrades = ReturnPlayerUpgradesDifficultyModifier();
        var state = Host.Session.Get<BalanceState>();
        state.Factor = (upgrades + 1f) + state.Balance * Modifier;
    }

    /// <summary>The factor in the default decimal form used by the log line.</summary>
    internal static string FormatFactor(float factor) => factor.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        var prefs = Host.Platform.Preferences;
        if (prefs.HasKey(BalanceKey)) Host.Session.Get<BalanceState>().Balance = prefs.GetInt(BalanceKey, DefaultBalance);
    }

    /// <inheritdoc />
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    /// <inheritdoc />
    protected override void OnQuit() => Save();

    private void Save()
    {
        var prefs = Host.Platform.Preferences;
        prefs.SetInt(BalanceKey, Host.Session.Get<BalanceState>().Balance);
    }

    private void SaveBalance()
    {
        Save();
        Host.Platform.Preferences.Save();
    }

    private sealed class BalanceState
    {
        public int Balance = DefaultBalance;
        public float Factor = 1f;
    }
}
