using Quenvale.Game.Economy;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// One upgrade's button on the upgrade screen: buys the next level when tapped and shows the price,
/// the level and, by its background tint, whether the money covers the price.
/// </summary>
public sealed class UpgradeButton : Component
{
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

    private void Buy() => UpgradesManager.Instance?.TryToUpgrade(_upgradeType, _levelText);
}
