using System.Globalization;
using Quenvale.Host.Scene;
using Quenvale.Host.UI;

namespace Quenvale.Game.Economy;

/// <summary>
/// The player's money: paid by killed enemies, spent on upgrades, shown in the counter label, kept
/// in the preference store ("MoneyCount") across launches (saved on focus loss and at quit).
/// </summary>
public sealed class PlayerResourcesManager : Component
{
    /// <summary>The payout multiplier without the extra-money upgrade.</summary>
    public const float DefaultMoneyMultiplier = 1.0f;

    /// <summary>Preference key of the money.</summary>
    public const string MoneyKey = "MoneyCount";

    internal Label? _moneyCountText;
    internal Transform? _pointForDollar;
    internal int _moneyCount;
    internal float _moneyMultiplier = DefaultMoneyMultiplier;

    /// <summary>The money; setting it updates the counter label at once (no gain pop-up).</summary>
    public int MoneyCount
    {
        get => _moneyCount;
        set
        {
            _moneyCount = value;
            WriteCounter();
        }
    }

    /// <summary>The payout multiplier, written in place by the upgrades.</summary>
    public ref float RefMoneyMultiplier => ref _moneyMultiplier;

    /// <summary>The anchor that money icons fly to.</summary>
    public Transform? PointForDollar => _pointForDollar;

    /// <summary>Total money paid by kills since the scene started (for the simulation's report).</summary>
    public int EarnedTotal { get; private set; }

    /// <summary>Adds an enemy's payout at once.</summary>
    public void AddMoney(int countToAdd)
    {
        MoneyCount = _moneyCount + countToAdd;
        EarnedTotal += countToAdd;
    }

    /// <summary>A new level begins: rewrites the counter from the money.</summary>
    public void InitializeNewLevel() => WriteCounter();

    /// <inheritdoc />
    protected override void OnStarted()
    {
        var prefs = Host.Platform.Preferences;
        if (prefs.HasKey(MoneyKey)) MoneyCount = prefs.GetInt(MoneyKey, 0);
        WriteCounter();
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
        prefs.SetInt(MoneyKey, _moneyCount);
    }

    private void WriteCounter()
    {
        if (_moneyCountText is not null) _moneyCountText.Text = _moneyCount.ToString(CultureInfo.InvariantCulture);
    }
}
