using System.Collections;
using System.Globalization;
using Quenvale.BackendClient;
using Quenvale.Host.Platform;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Time;

/// <summary>
/// A self-contained next-day countdown for a cash-out screen: it measures how far the device clock is
/// from the time service, and counts down on the corrected clock to a target one day after the player
/// started it (<see cref="SetTime"/>); the target survives restarts under "TargetDate" and "TimeStartNow".
/// </summary>
/// <remarks>
/// Times are UTC (the device clock is <see cref="UtcClock"/>; the service's offset is honoured). The
/// diagnostic line of each countdown step is written once per shown second rather than every frame, and
/// "The day is over!" once, so the log does not grow by a line per frame; the key is still rewritten as before.
/// </remarks>
public sealed class DayChecker : Component
{
    /// <summary>Preference key of the target moment (date-time text form).</summary>
    public const string TargetDateKey = "TargetDate";

    /// <summary>Preference key of the running flag (1 running, 0 or absent idle).</summary>
    public const string TimeStartNowKey = "TimeStartNow";

    /// <summary>The hint shown while no countdown runs.</summary>
    public const string IdleHint = "*You can Cash Out once in a day.";

    /// <summary>The length of one day of the countdown, in seconds.</summary>
    public float dayDurationInSeconds = 86400f;

    /// <summary>Where the countdown and the hint are shown.</summary>
    public Label? remainingTimeText;

    /// <summary>Base address of the time service; empty uses <see cref="Backend"/>'s address.</summary>
    public string TimeServiceBase = "";

    /// <summary>The game backend's client settings, whose address serves the time stand-in when <see cref="TimeServiceBase"/> is empty.</summary>
    public BackendClientSettings? Backend;

    /// <summary>The device clock.</summary>
    public TimeProvider UtcClock = TimeProvider.System;

    private DateTime targetDate = DateTime.MinValue;
    private TimeSpan timeOffset;
    private bool StartNow;
    private bool _dayOverLogged;
    private long _shownSecond = long.MinValue;

    /// <summary>True while the countdown runs.</summary>
    public bool IsCounting => StartNow;

    /// <inheritdoc />
    protected override void OnStarted() => StartRoutine(Synchronise(showHint: true));

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (StartNow) CheckDay();
    }

    /// <summary>Starts a new day: the target is one day from the synchronised now, stored, and the countdown resumes after a synchronisation.</summary>
    public void SetTime()
    {
        targetDate = GetSynchronizedTime().AddSeconds(dayDurationInSeconds);
        var preferences = Host.Platform.Preferences;
        preferences.SetString(TargetDateKey, DateTimeText.Of(targetDate));
        preferences.SetInt(TimeStartNowKey, 1);
        preferences.Save();
        _dayOverLogged = false;
        StartRoutine(Synchronise(showHint: false));
    }

    /// <summary>One evaluation of the countdown.</summary>
    public void CheckDay()
    {
        var now = GetSynchronizedTime();
        if (now >= targetDate)
        {
            if (!_dayOverLogged) Log.Info("The day is over!");
            _dayOverLogged = true;
            Host.Platform.Preferences.SetInt(TimeStartNowKey, 0);
            return;
        }
        var left = targetDate - now;
        var second = (long)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        Log.Error(DateTimeText.Of(now) + " " + DateTimeText.Of(targetDate));
        if (!SceneObject.IsNullOrDestroyed(remainingTimeText))
            remainingTimeText!.Text = "Next day in: " + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    /// <summary>The device's time corrected by the offset of the last synchronisation.</summary>
    public DateTime GetSynchronizedTime() => UtcClock.GetUtcNow().UtcDateTime + timeOffset;

    private IEnumerator Synchronise(bool showHint)
    {
        if (string.IsNullOrEmpty(TimeServiceBase) && Backend?.Connecting is { IsCompleted: false } connecting)
            yield return Wait.Until(() => connecting.IsCompleted);
        HttpResult? result = null;
        var answeredAt = DateTime.MinValue;
        var root = !string.IsNullOrEmpty(TimeServiceBase) ? TimeServiceBase : Backend?.BaseAddress?.AbsoluteUri;
        // The device clock is read when the answer arrives, not when the routine resumes a frame later.
        void OnAnswer(HttpResult r)
        {
            answeredAt = UtcClock.GetUtcNow().UtcDateTime;
            result = r;
        }
        if (!string.IsNullOrEmpty(root)) Host.Platform.Http.Get((root.EndsWith('/') ? root : root + "/") + TimeManger.TimePath, OnAnswer);
        else OnAnswer(new HttpResult(0, "", "no time service address is known"));
        yield return Wait.Until(() => result is not null);
        if (result!.IsSuccess && TimeManger.TryReadTime(result.Body, out var service)) timeOffset = service - answeredAt;
        else Log.Error("Failed to synchronize time with the server");

        var preferences = Host.Platform.Preferences;
        if (preferences.HasKey(TargetDateKey))
        {
            if (DateTimeText.TryParse(preferences.GetString(TargetDateKey), out var stored)) targetDate = stored;
            else Log.Warning("The stored next-day target cannot be read; the day counts as over.");
        }
        if (preferences.GetInt(TimeStartNowKey) == 1)
        {
            StartNow = true;
            _shownSecond = long.MinValue;
        }
        else if (showHint && !SceneObject.IsNullOrDestroyed(remainingTimeText)) remainingTimeText!.Text = IdleHint;
    }
}
