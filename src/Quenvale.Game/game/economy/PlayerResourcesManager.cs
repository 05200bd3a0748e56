using System.Globalization;
using System.Numerics;
using Quenvale.Game.UI;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Economy;

/// <summary>
/// The player's money: paid by killed enemies and droppable parts, spent on upgrades, shown in the
/// counter label (running up to each new amount when the counter has a <see cref="MoneyCounter"/>) and announced by a "+" pop-up that collects gains less than 1 s apart into one
/// sum. Kept in the preference store under "MoneyCount".
/// </summary>
/// <remarks>
/// <para>The money is saved when the application loses focus and when it quits, and also, so that
/// neither a crash nor a killed process nor leaving the scene loses it, when the game scene is left
/// (this component is destroyed), at the end of every run and after every purchase (both through
/// <see cref="UpgradesManager.SaveProgress"/>). Those saves write the store to disk at once.</para>
/// <para>The saved money is read when the component is created rather than when it starts, so the
/// upgrade screen opened by the loader's start already prices against it.</para>
/// <para>A gain that arrives while the pop-up is leaving stops the leave and shows a fresh pop-up at
/// the show position; a gain that arrives while it is collecting finishes its running tweens (scale
/// back to the laid-out size) before the punch, so the pop-up never stays shrunk.</para>
/// </remarks>
public sealed class PlayerResourcesManager : Component
{
    /// <summary>The payout multiplier without the extra-money upgrade.</summary>
    public const float DefaultMoneyMultiplier = 1.0f;

    /// <summary>Preference key of the money.</summary>
    public const string MoneyKey = "MoneyCount";

    /// <summary>Game seconds the pop-up waits after the last gain before it leaves.</summary>
    public const float PopupHoldSeconds = 1f;

    /// <summary>Seconds the pop-up takes to grow in and to fly off.</summary>
    public const float PopupTweenSeconds = 0.5f;

    private static readonly Vector3 Punch = new(0.2f);

    internal Canvas? _canvas;
    internal Label? _moneyCountText;
    internal MoneyCounter? _counter;
    internal Label? _moneyCountToAddShow;
    internal Transform? _moneyToAddShowPosition;
    internal Transform? _moneyToAddDissolvePosition;
    internal int _moneyCount;
    internal Transform? _pointForDollar;
    internal float _moneyMultiplier = DefaultMoneyMultiplier;
    internal Vector3 _defaultScale = Vector3.One;
    internal bool _isShowing;
    internal DelayedCallHandle _awaiter;
    private Action? _onPopupLeft;
    // The pop-up's move to its exit point, made once for the pop-up shown at every kill.
    private ScreenMotion.Mover? _popupMover;

    private static readonly WaitSeconds PopupHold = Wait.Seconds(PopupHoldSeconds);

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

    /// <summary>The main screen canvas, parent of new money icons.</summary>
    public Canvas? MainCanvas => _canvas;

    /// <summary>True while the pop-up is on screen and collecting gains.</summary>
    public bool IsShowing => _isShowing;

    /// <summary>Total money paid by kills and droppable parts since the scene started (for the simulation's report).</summary>
    public int EarnedTotal { get; private set; }

    /// <summary>Money paid by kills and droppable parts since the current level began (what a won run tallies).</summary>
    public int RunEarned => EarnedTotal - _earnedAtLevelStart;

    /// <summary>The counter's running figure, when the counter has one (null: the label is written at once).</summary>
    public MoneyCounter? Counter => _counter;

    private int _earnedAtLevelStart;

    /// <summary>Adds an enemy's payout at once and shows it in the pop-up.</summary>
    public void AddMoney(int countToAdd)
    {
        MoneyCount = _moneyCount + countToAdd;
        EarnedTotal += countToAdd;
        var popup = _moneyCountToAddShow;
        if (_isShowing)
        {
            _awaiter.Stop();
            if (popup is not null)
            {
                popup.SetGain(ReadPopup(popup.Text) + countToAdd);
                Host.Tweens.Kill(popup.Transform, complete: true);
                Host.Tweens.PunchScale(popup.Transform, Punch, 0.3f, 10, 1f);
            }
        }
        else
        {
            if (popup is not null)
            {
                // A leave still under way would fly the fresh pop-up off and hide it.
                Host.Tweens.Kill(popup.Transform);
                popup.SetGain(countToAdd);
                ScreenMotion.PlaceAt(popup.Transform, _moneyToAddShowPosition);
                popup.SceneObject.SetActive(true);
                popup.Transform.LocalScale = Vector3.Zero;
                Host.Tweens.Scale(popup.Transform, _defaultScale, PopupTweenSeconds);
            }
            _isShowing = true;
        }
        _awaiter = StartDelayedCall(PopupHold, static m => ((PlayerResourcesManager)m).HidePopup(), this);
    }

    /// <summary>Adds a droppable part's value at once, with no pop-up.</summary>
    public void AddCollected(int value)
    {
        MoneyCount = _moneyCount + value;
        EarnedTotal += value;
    }

    /// <summary>A new level begins: rewrites the counter from the money and starts counting the run's earnings.</summary>
    public void InitializeNewLevel()
    {
        _earnedAtLevelStart = EarnedTotal;
        WriteCounter();
    }

    /// <summary>Puts the money into the preference store (written to disk by the store's next save).</summary>
    public void WriteMoney() => Host.Platform.Preferences.SetInt(MoneyKey, _moneyCount);

    /// <summary>The gain shown by a pop-up text "+N"; 0 when the text is not of that form.</summary>
    internal static int ReadPopup(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var prefs = Host.Platform.Preferences;
        if (!prefs.HasKey(MoneyKey)) return;
        var stored = prefs.GetInt(MoneyKey, 0);
        // Money is never below zero (purchases check it first): a negative saved amount was edited by hand.
        _moneyCount = Math.Max(0, stored);
        if (_moneyCount == stored) return;
        Log.Warning($"The saved \"{MoneyKey}\" is {stored}, below 0; it is taken as 0.");
        prefs.SetInt(MoneyKey, _moneyCount);
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (_moneyCountToAddShow is not null) _defaultScale = _moneyCountToAddShow.Transform.LocalScale;
        // The saved money shows as it is; only later changes run into the figure.
        _counter?.SetNow(_moneyCount);
        WriteCounter();
    }

    /// <inheritdoc />
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) WriteMoney();
    }

    /// <inheritdoc />
    protected override void OnQuit() => WriteMoney();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        WriteMoney();
        Host.Platform.Preferences.Save();
    }

    private void HidePopup()
    {
        _isShowing = false;
        _awaiter = default;
        var popup = _moneyCountToAddShow;
        if (popup is null)
        {
            OnPopupLeft();
            return;
        }
        var mover = _popupMover is { } known && ReferenceEquals(known.Widget.SceneObject, popup.SceneObject) ? known : _popupMover = ScreenMotion.Mover.For(popup.Transform);
        var move = mover is null ? default : ScreenMotion.MoveTo(Host.Tweens, mover, _moneyToAddDissolvePosition, PopupTweenSeconds);
        var shrink = Host.Tweens.Scale(popup.Transform, Vector3.Zero, PopupTweenSeconds);
        // Both last the same; the move ends the leave unless there is no exit point to move to.
        (move.IsActive ? move : shrink).OnComplete(_onPopupLeft ??= OnPopupLeft);
    }

    private void OnPopupLeft()
    {
        if (_moneyCountToAddShow is { } popup) popup.SceneObject.SetActive(false);
        WriteCounter();
        if (_moneyCountText is { } counter) Host.Tweens.PunchScale(counter.Transform, Punch, 0.3f, 10, 1f);
    }

    private void WriteCounter()
    {
        if (_counter is not null) _counter.CountTo(_moneyCount);
        else _moneyCountText?.SetNumber(_moneyCount);
    }
}
