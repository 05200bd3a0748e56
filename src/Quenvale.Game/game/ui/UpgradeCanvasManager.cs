using System.Globalization;
using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Host.Feedback;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// The between-runs screen: opens at game start, after a win and after a loss, shows the level
/// caption, a win or loss label, the upgrade buttons with their prices and levels and one of the
/// start, next-level and restart controls, pauses the game and turns the camera to the player.
/// Opening it after a run shows an interstitial (when an advertising controller is live); opening
/// it after a win also shows the run's score, credits one OVL and posts the score as the player's high
/// score through the backend controller (when one is live).
/// </summary>
/// <remarks>
/// <para>The screen's tweens run on wall-clock time, so the caption still grows and shrinks while an
/// interstitial holds the game's time scale at 0.</para>
/// <para>Closing hides the caption after its shrink and the panel 0.7 s later, unless the screen was
/// opened again in the meantime: a fresh opening is never hidden by an older close.</para>
/// </remarks>
public sealed class UpgradeCanvasManager : SceneSingleton<UpgradeCanvasManager>, IFinishable
{
    /// <summary>Wall-clock seconds between closing and hiding the panel.</summary>
    public const float CloseDelay = 0.7f;

    /// <summary>Seconds the level caption takes to grow in or shrink away.</summary>
    public const float CaptionSeconds = 0.5f;

    internal SceneObject? _upgradeParent;
    internal List<UpgradeButton> _buttons = new();
    internal List<FeedbackSequence> _openFeedBacks = new();
    internal SceneObject? _looseLabel;
    internal SceneObject? _winLabel;
    internal SceneObject? _nextLevelButton;
    internal SceneObject? _restartButton;
    internal SceneObject? _startButton;
    internal UpgradesManager? _upgradesManager;
    internal Label? _levelNumber;
    internal SceneObject? _scoreLabel;
    internal Label? _scoreText;
    internal SceneObject? _moneyBankAnim;
    internal Vector3 _leveNumberDefaultScale = Vector3.One;
    private Action? _onCaptionHidden;
    private Action? _openAfterLoss;
    private bool _cardsHeld;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Why the screen was opened last.</summary>
    public OpenReason LastReason { get; private set; }

    /// <summary>True while the upgrade cards wait (a win's tally): none takes a tap, whatever the money.</summary>
    public bool CardsHeld => _cardsHeld;

    /// <summary>Holds the upgrade cards (no card takes a tap) or lets them go again, repricing them.</summary>
    public void HoldCards(bool held)
    {
        _cardsHeld = held;
        CheckForInteractableButtons();
    }

    /// <summary>The upgrade buttons, in refresh order.</summary>
    public IReadOnlyList<UpgradeButton> Buttons => _buttons;

    /// <summary>Opens the screen for a reason.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The reason is not one of the three; labels and action controls are then all hidden and nothing else happens.</exception>
    public void Open(OpenReason reason)
    {
        SetShown(_looseLabel, false);
        SetShown(_winLabel, false);
        SetShown(_scoreLabel, false);
        SetShown(_moneyBankAnim, false);
        SetShown(_restartButton, false);
        SetShown(_nextLevelButton, false);
        SetShown(_startButton, false);
        switch (reason)
        {
            case OpenReason.Loose:
                SetShown(_looseLabel, true);
                SetShown(_restartButton, true);
                InterstitialAds.Instance?.ShowInterstitial();
                break;
            case OpenReason.Win:
                SetShown(_nextLevelButton, true);
                SetShown(_winLabel, true);
                SetShown(_moneyBankAnim, true);
                InterstitialAds.Instance?.ShowInterstitial();
                ShowRunScore();
                WinCredit.Instance?.CreditWonLevel(RunScore.Current);
                break;
            case OpenReason.Start:
                SetShown(_startButton, true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(reason), reason, null);
        }
        LastReason = reason;
        IsOpen = true;

        // The caption follows the interface language as of this opening.
        if (_levelNumber is not null)
            _levelNumber.SetNumber(LevelCaption(Localisation.Translations.Get("screen.level")), LevelToPlay(LevelSequence.Instance));
        if (CaptionParent is { } caption)
        {
            // A close still shrinking the caption would hide it again.
            Host.Tweens.Kill(caption.Transform);
            caption.SetActive(true);
            Host.Tweens.Scale(caption.Transform, _leveNumberDefaultScale, CaptionSeconds).SetWallClock();
        }
        CameraManager.Instance?.SetPriorityToPlayerCamera();
        Pause.IsPaused = true;
        CheckForInteractableButtons();
        SetShown(_upgradeParent, true);
        if (reason == OpenReason.Start) return;
        foreach (var feedback in _openFeedBacks) feedback.Play();
    }

    /// <summary>Shrinks the caption away, gives the camera back, clears the pause and hides the panel 0.7 s of wall-clock time later.</summary>
    public void Close()
    {
        IsOpen = false;
        if (CaptionParent is { } caption)
        {
            Host.Tweens.Kill(caption.Transform);
            Host.Tweens.Scale(caption.Transform, Vector3.Zero, CaptionSeconds).SetWallClock().OnComplete(_onCaptionHidden ??= HideCaption);
        }
        CameraManager.Instance?.SetPriorityToMainCamera();
        Pause.IsPaused = false;
        StartDelayedCall(CloseWait, static m => ((UpgradeCanvasManager)m).HideIfClosed(), this);
    }

    /// <summary>
    /// Prices every upgrade button against the money: clickable and white exactly when affordable, with
    /// its price and level; a card at its ladder's end shows "MAX" for its price and takes no tap.
    /// </summary>
    public void CheckForInteractableButtons()
    {
        var upgrades = Upgrades;
        if (upgrades is null) return;
        foreach (var button in _buttons)
        {
            var (isEnough, price) = upgrades.CheckIsEnoughMoney(button.Type);
            var data = upgrades.GetUpgradeData(button.Type);
            var level = data.UpgradeLevel;
            var isLast = data.IsAtLastLevel;
            button.IsAtLastLevel = isLast;
            if (button.ButtonToClick is { } control) control.Interactable = isEnough && !_cardsHeld;
            if (button.PriceText is { } priceText)
            {
                if (isLast) priceText.Text = Localisation.Translations.Get("upgrade.max");
                else priceText.SetNumber(price);
            }
            button.SetBackgroundImageInteractable(isEnough || isLast);
            button.LevelText?.SetNumber(level);
        }
    }

    /// <inheritdoc />
    public void StartActionOnWin() => Open(OpenReason.Win);

    /// <inheritdoc />
    /// <remarks>With the effects on, the screen appears after the loss's slow motion (<see cref="RunBeats"/>).</remarks>
    public void StartActionOnLose()
    {
        if (RunBeats.Instance is { } beats && beats.PlayLoss(_openAfterLoss ??= OpenAfterLoss))
        {
            // The run is over from this moment: the firing loop and the buffs stop as the screen would stop them.
            Pause.IsPaused = true;
            return;
        }
        OpenAfterLoss();
    }

    private void OpenAfterLoss()
    {
        Log.Info("Run lost");
        Open(OpenReason.Loose);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        if (CaptionParent is { } caption) _leveNumberDefaultScale = caption.Transform.LocalScale;
    }

    /// <summary>The won run's score on the win screen: "SCORE 96".</summary>
    private void ShowRunScore()
    {
        var score = RunScore.Current;
        Log.Info($"Run won with score {score.ToString(CultureInfo.InvariantCulture)}");
        if (!SceneObject.IsNullOrDestroyed(_scoreText)) _scoreText!.SetNumber("SCORE ", score);
        SetShown(_scoreLabel, true);
    }

    // The level caption's word and the caption made from it ("LEVEL "), made again only when the language changes it.
    private string? _levelWord;
    private string _levelCaption = "";

    private string LevelCaption(string word)
    {
        if (!ReferenceEquals(word, _levelWord))
        {
            _levelWord = word;
            _levelCaption = word + " ";
        }
        return _levelCaption;
    }

    private UpgradesManager? Upgrades => _upgradesManager ?? UpgradesManager.Instance;

    /// <summary>
    /// The number (from 1) of the level the screen's control will play: after the last level's win the
    /// index already points past the list, and the next-level control wraps to the first level, so that is the one shown.
    /// </summary>
    private static int LevelToPlay(ILevelSequence? loader)
    {
        if (loader is null) return 1;
        var index = loader.GetCurrentLevelIdx;
        return index >= 0 && index < loader.LevelCount ? index + 1 : 1;
    }

    /// <summary>The object that is scaled and hidden with the caption: the label's parent (the label itself when it has none).</summary>
    private SceneObject? CaptionParent =>
        SceneObject.IsNullOrDestroyed(_levelNumber) ? null : (_levelNumber!.Transform.Parent?.SceneObject ?? _levelNumber.SceneObject);

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(obj)) obj!.SetActive(shown);
    }

    private void HideCaption()
    {
        if (!IsOpen) SetShown(CaptionParent, false);
    }

    private static readonly WaitRealtime CloseWait = Wait.Realtime(CloseDelay);

    private void HideIfClosed()
    {
        if (!IsOpen) SetShown(_upgradeParent, false);
    }
}
