using Quenvale.Game.Economy;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// One upgrade's button on the upgrade screen: buys the next level when tapped and shows the price,
/// the level and, by its background tint, whether the money covers the price. A tap while the
/// money does not cover it shakes the card and shows "NOT ENOUGH" for a moment (wall-clock time, as
/// the screen shows over a paused game).
/// </summary>
public sealed class UpgradeButton : Component, IPointerClickReceiver
{
    /// <summary>Seconds the "NOT ENOUGH" notice shows after a tap the money does not cover.</summary>
    public const float NotEnoughSeconds = 1f;

    /// <summary>Seconds the card shakes after such a tap.</summary>
    public const float ShakeSeconds = 0.4f;

    internal SceneObject? _notEnough;
    internal Label? _statText;
    private float _shownStat = float.NaN;
    private float _previousStat = float.NaN;
    private string _previousStatText = "";
    private Routine? _hiding;

    /// <summary>Background colour while the upgrade is affordable.</summary>
    public static readonly Color AffordableColor = new(1f, 1f, 1f, 1f);

    /// <summary>Background colour while it is not.</summary>
    public static readonly Color UnaffordableColor = new(0.5f, 0.5f, 0.5f, 1f);

    internal UpgradeType _upgradeType;
    internal Image? _backgroundImage;
    internal Button? _buttonToClick;
    internal Label? _priceText;
    internal Label? _levelText;
    private Action? _onClick;

    /// <summary>True while the upgrade stands at its ladder's end: the card shows "MAX" and a tap neither buys nor shakes.</summary>
    public bool IsAtLastLevel { get; internal set; }

    /// <summary>Which upgrade the button buys.</summary>
    public UpgradeType Type => _upgradeType;

    /// <summary>The control that is tapped.</summary>
    public Button? ButtonToClick => _buttonToClick;

    /// <summary>The price label.</summary>
    public Label? PriceText => _priceText;

    /// <summary>The level label.</summary>
    public Label? LevelText => _levelText;

    /// <summary>Tints the background white when <paramref name="isInteractable"/>, grey otherwise.</summary>
    public void SetBackgroundImageInteractable(bool isInteractable)
    {
        if (_backgroundImage is not null) _backgroundImage.Color = isInteractable ? AffordableColor : UnaffordableColor;
    }

    /// <summary>Writes <paramref name="text"/> into the level label.</summary>
    public void SetText(string text)
    {
        if (_levelText is not null) _levelText.Text = text;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (_buttonToClick is not null) _buttonToClick.Clicked += _onClick ??= Buy;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_buttonToClick is not null && _onClick is not null) _buttonToClick.Clicked -= _onClick;
    }

    /// <summary>
    /// The player's current value of the stat the card raises: shots per second, damage per missile,
    /// or the money multiplier; NaN without a player.
    /// </summary>
    public float CurrentStat()
    {
        var player = Players.Player.Instance;
        return _upgradeType switch
        {
            UpgradeType.AttackRate when player?.ShootingModule is { } s && s.RefCurrentShootingDelay > 0f => 1f / s.RefCurrentShootingDelay,
            UpgradeType.Damage when player?.ShootingModule is { } s => s.RefCurrentDamage,
            UpgradeType.ExtraResources when player?.ResourcesManager is { } r => r.RefMoneyMultiplier,
            _ => float.NaN,
        };
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (_statText is null) return;
        var stat = CurrentStat();
        // Written only when the value changes: the screen's frames allocate nothing here.
        if (stat.Equals(_shownStat)) return;
        // The rainbow buff moves a stat to its buffed value and back: the text from before is kept for the way back.
        var text = stat.Equals(_previousStat) ? _previousStatText : StatText(stat);
        (_previousStat, _previousStatText) = (_shownStat, _statText.Text);
        _shownStat = stat;
        _statText.Text = text;
    }

    private string StatText(float stat) => float.IsNaN(stat) ? "" : _upgradeType switch
    {
        UpgradeType.AttackRate => stat.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " / s",
        UpgradeType.Damage => "DMG " + stat.ToString("0", System.Globalization.CultureInfo.InvariantCulture),
        _ => "x" + stat.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <inheritdoc />
    public void OnPointerClick(in PointerEvent e)
    {
        // An affordable card buys through its control; this answers the taps the control refuses.
        if (_buttonToClick is null || _buttonToClick.Interactable || IsAtLastLevel || UpgradeCanvasManager.Instance is { CardsHeld: true }) return;
        Host.Tweens.Kill(Transform, complete: true);
        Host.Tweens.PunchPosition(Transform, new System.Numerics.Vector3(14f, 0f, 0f), ShakeSeconds, 10, 1f).SetWallClock();
        if (_notEnough is null) return;
        _notEnough.SetActive(true);
        if (_hiding is not null) StopRoutine(_hiding);
        _hiding = StartRoutine(HideNotEnough());
    }

    private System.Collections.IEnumerator HideNotEnough()
    {
        yield return Wait.Realtime(NotEnoughSeconds);
        _notEnough?.SetActive(false);
        _hiding = null;
    }

    private void Buy() => UpgradesManager.Instance?.TryToUpgrade(_upgradeType, _levelText);
}
