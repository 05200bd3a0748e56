using System.Globalization;
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// The heads-up display of a run: the level's number and a bar of the level's enemies dealt with
/// (killed or gone), beside the money counter. Shown only while the upgrade screen is hidden, so it
/// never sits over the screen's caption; it reads the run and changes nothing in it.
/// </summary>
public sealed class RunHud : Component
{
    internal SceneObject? _root;
    internal Label? _levelText;
    internal Image? _progressFill;
    internal UpgradeCanvasManager? _upgradeScreen;
    internal EnemySpawner? _spawner;

    private int _shownLevel = -1;

    /// <summary>The level number the display shows (from 1), or 0 before a run showed one.</summary>
    public int ShownLevel => Math.Max(0, _shownLevel);

    /// <summary>The share of the level's enemies dealt with, 0 to 1, as the bar shows it.</summary>
    public float Progress => _progressFill?.FillAmount ?? 0f;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var shown = _upgradeScreen is { IsOpen: false } && !UpgradePanelShown();
        if (_root is not null && _root.ActiveSelf != shown) _root.SetActive(shown);
        if (!shown) return;
        var level = (LevelSequence.Instance?.GetCurrentLevelIdx ?? 0) + 1;
        if (level != _shownLevel && _levelText is not null)
        {
            _shownLevel = level;
            // Only when the level changes: a run's frames allocate nothing here.
            _levelText.SetNumber("LEVEL ", level);
        }
        if (_progressFill is not null && _spawner is { } spawner)
        {
            var total = spawner.LevelEnemyTotal;
            _progressFill.FillAmount = total <= 0 ? 0f : 1f - Math.Min(total, spawner.LevelEnemiesLeft) / (float)total;
        }
    }

    private bool UpgradePanelShown() => _upgradeScreen?._upgradeParent is { } panel && panel.ActiveSelf;
}
