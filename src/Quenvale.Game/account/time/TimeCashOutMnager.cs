using System.Collections;
using System.Globalization;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Time;

/// <summary>
/// Guards the cash-out controls of the withdraw panel. Once the day's allowance is used up the backend
/// controller calls <see cref="rewardClicked"/>; the controls then stay locked until the trusted time's
/// day changes or the configured wait has run out since the claim. The wait is shown as a countdown
/// with a draining bar; it runs on the frame time, but the controls are only freed after the trusted
/// time confirms, so a faster game clock cannot shorten it.
/// </summary>
/// <remarks>
/// <para>Days are UTC days (see <see cref="TimeManger"/>), and the countdown ends at the next UTC
/// midnight when that comes before the wait's end: the controls free exactly when the server's
/// allowance starts again, and the check at zero then finds the new day.</para>
/// <para>State in the preference store: the claim-state key (<see cref="DataName"/>: "" none, "Standby"
/// waiting for the trusted time, else the claim's UTC time of day) and the claim-day key
/// (<see cref="DataName_2"/>: the claim's day number). A claim-state text that is not a time of day
/// counts as a claim made now.</para>
/// </remarks>
public sealed class TimeCashOutMnager : Component
{
    /// <summary>The label while the controls are free.</summary>
    public const string FreeText = "*You can withdraw 200 sats in a day.";

    /// <summary>The label while they are locked.</summary>
    public const string LockedText = "Statas: Not ready";

    /// <summary>The label during a time check.</summary>
    public const string CheckingText = "Checking the time";

    /// <summary>The claim-state value of a claim waiting for the trusted time.</summary>
    public const string Standby = "Standby";

    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>The live timer (used by the backend controller).</summary>
    public static TimeCashOutMnager? instance => HostSession.CurrentOrNull?.Get<LiveInstance<TimeCashOutMnager>>().Value;

    /// <summary>Status and countdown text.</summary>
    public Label? timeLabel;

    /// <summary>The cash-out control; only its interactable state changes here.</summary>
    public Button? timerButton;

    /// <summary>Further controls locked and freed with <see cref="timerButton"/>.</summary>
    public Button?[] linkedButtons = [];

    /// <summary>The draining bar (fill 1 = the whole wait left).</summary>
    public Image? _progress;

    /// <summary>The wait after a claim: hours.</summary>
    public int hours = 23;

    /// <summary>The wait after a claim: minutes.</summary>
    public int minutes = 59;

    /// <summary>The wait after a claim: seconds.</summary>
    public int seconds = 59;

    /// <summary>Name of the claim-state preference key.</summary>
    public string DataName = "CashOutClaimState";

    /// <summary>Name of the claim-day preference key.</summary>
    public string DataName_2 = "CashOutClaimDay";

    private bool _timerComplete;
    private bool _timerIsReady;
    private TimeSpan _startTime;
    private TimeSpan _endTime;
    private TimeSpan _remainingTime;
    private float _value = 1f;
    private long _shownSecond = long.MinValue;

    /// <summary>Milliseconds left of the countdown.</summary>
    public double timer;

    /// <summary>The last countdown text.</summary>
    public string Timeformat = "";

    /// <summary>True while the cash-out control may be used.</summary>
    public bool IsFree => timerButton?.Interactable ?? false;

    /// <summary>True while a countdown is running.</summary>
    public bool IsCountingDown => _timerIsReady && !_timerComplete;

    /// <summary>The bar's fill.</summary>
    public float Progress => _value;

    /// <inheritdoc />
    protected override void OnCreated() => Host.Session.Get<LiveInstance<TimeCashOutMnager>>().Value = this;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        var slot = Host.Session.Get<LiveInstance<TimeCashOutMnager>>();
        if (ReferenceEquals(slot.Value, this)) slot.Value = null;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (ClaimState == "")
        {
            Log.Info("==> Enableing button");
            Enable();
            return;
        }
        Disable();
        StartRoutine(TimeCheck());
    }

    /// <summary>Marks a claim (the day's allowance is used up) and starts the time check.</summary>
    public void rewardClicked()
    {
        Log.Info("==> Claim Button Clicked");
        ClaimState = Standby;
        StartRoutine(TimeCheck());
    }

    /// <summary>The countdown text of <paramref name="x"/> milliseconds: hours, minutes, seconds; from a day on, days, hours, minutes.</summary>
    public string GetRemainingTime(double x)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0, x));
        Timeformat = span.Days <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Days, span.Hours, span.Minutes);
        return Timeformat;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!_timerIsReady || _timerComplete || ClaimState == "") return;
        timer -= Host.Clock.DeltaTime * 1000.0;
        // The bar drains by the frame time over the whole wait; taken from the double-precision timer so
        // a float summed over a day of frames cannot drift behind it.
        _value = (float)(timer / _endTime.TotalMilliseconds);
        if (_progress is not null) _progress.FillAmount = Math.Max(0f, _value);
        // The text changes once a second; rebuilding it only then keeps the frame free of allocations.
        var second = (long)Math.Ceiling(timer / 1000.0);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            // Whole seconds rounded up, as a countdown shows them: it reads 00:00:01 until the very end.
            SetLabel("Come back in " + GetRemainingTime(Math.Max(0, second) * 1000.0) + " to more Withdrawal");
        }
        if (_value <= 0f && !_timerComplete)
        {
            Log.Info("==> Validating time to make sure no speed hack!");
            StartRoutine(TimeCheck());
            _timerComplete = true;
        }
    }

    private string ClaimState
    {
        get => Host.Platform.Preferences.GetString(DataName);
        set
        {
            Host.Platform.Preferences.SetString(DataName, value);
            Host.Platform.Preferences.Save();
        }
    }

    private IEnumerator TimeCheck()
    {
        Disable();
        SetLabel(CheckingText);
        Log.Info("==> Checking for new time");
        var source = TimeManger.sharedInstance;
        if (source is null)
        {
            Log.Warning("No trusted time source in this scene; the cash-out stays locked.");
            yield break;
        }
        yield return source.getMyTime();
        Evaluate(source);
        Log.Info("==> Time check complete!");
    }

    private void Evaluate(TimeManger source)
    {
        var state = ClaimState;
        if (state == Standby)
        {
            source.StartRoutine(source.getMyTime());
            var preferences = Host.Platform.Preferences;
            preferences.SetString(DataName, source._currentTime);
            preferences.SetInt(DataName_2, source.getCurrentDateNow());
            preferences.Save();
            Log.Info("Day had passed - configuring now");
            Configure(source);
            return;
        }
        var order = DateTimeText.CompareDays(Host.Platform.Preferences.GetInt(DataName_2), source.getCurrentDateNow());
        if (order < 0)
        {
            Log.Info("Day has passed");
            _timerIsReady = false;
            Enable();
        }
        else if (order == 0)
        {
            Log.Info("Same Day - configuring now");
            Configure(source);
        }
        else Log.Info("error with date");
    }

    private void Configure(TimeManger source)
    {
        var now = ParseTimeOfDay(source._currentTime) ?? TimeSpan.Zero;
        _startTime = ParseTimeOfDay(ClaimState) ?? now;
        _endTime = TimeSpan.Parse($"{hours}:{minutes}:{seconds}", CultureInfo.InvariantCulture);
        source.StartRoutine(source.getMyTime());
        var elapsed = now - _startTime;
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        _remainingTime = _endTime - elapsed;
        // The claim day ends at UTC midnight, when the server's allowance starts again.
        var untilNextDay = Day - now;
        if (untilNextDay < _remainingTime) _remainingTime = untilNextDay;
        timer = _remainingTime.TotalMilliseconds;
        _value = _remainingTime <= TimeSpan.Zero ? 0f : (float)(_remainingTime.TotalSeconds / _endTime.TotalSeconds);
        if (_progress is not null) _progress.FillAmount = _value;
        Log.Info("remainingTime: " + _remainingTime.ToString());
        _shownSecond = long.MinValue;
        if (_remainingTime <= TimeSpan.Zero)
        {
            _timerComplete = true;
            Enable();
        }
        else
        {
            _timerComplete = false;
            Disable();
            _timerIsReady = true;
        }
    }

    private static TimeSpan? ParseTimeOfDay(string text) =>
        TimeSpan.TryParseExact(text, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var time) ? time : null;

    private void Enable()
    {
        SetInteractable(true);
        SetLabel(FreeText);
    }

    private void Disable()
    {
        SetInteractable(false);
        SetLabel(LockedText);
    }

    private void SetInteractable(bool interactable)
    {
        if (!SceneObject.IsNullOrDestroyed(timerButton)) timerButton!.Interactable = interactable;
        foreach (var button in linkedButtons)
        {
            if (!SceneObject.IsNullOrDestroyed(button)) button!.Interactable = interactable;
        }
    }

    private void SetLabel(string text)
    {
        if (!SceneObject.IsNullOrDestroyed(timeLabel)) timeLabel!.Text = text;
    }
}
