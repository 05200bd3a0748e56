using System.Collections;
using System.Globalization;
using Quenvale.BackendClient;
using Quenvale.Host.Platform;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Account.Time;

/// <summary>
/// The scene's trusted time: fetches the current time from the public time service ("/api/ip",
/// field <c>datetime</c>) and publishes it as date and time texts and a day number. The device clock
/// is never consulted, so moving it changes nothing here.
/// </summary>
/// <remarks>
/// <para>The service answers in its caller's zone with the offset in the text; the time is read as the
/// instant it names and kept in UTC, because the backend's withdrawal day is the UTC day: the day
/// number changes exactly when the server's allowance starts again.</para>
/// <para>Settings: <see cref="TimeServiceBase"/> (empty: the game backend's own address, whose stand-in
/// answers there) and <see cref="_url"/> (the plain-text script, which nothing starts). An answer that
/// fails, or has no readable <c>datetime</c>, is logged as a failed synchronisation and the previous time
/// stays (01/01/0001 00:00:00 until one arrives).</para>
/// </remarks>
public sealed class TimeManger : Component
{
    /// <summary>The path of the time service's request.</summary>
    public const string TimePath = "api/ip";

    /// <summary>The scene's time source: the first one created; null until then.</summary>
    public static TimeManger? sharedInstance => HostSession.CurrentOrNull?.Get<LiveInstance<TimeManger>>().Value;

    /// <summary>Base address of the time service; empty uses <see cref="Backend"/>'s address.</summary>
    public string TimeServiceBase = "";

    /// <summary>The game backend's client settings, whose address serves the time stand-in when <see cref="TimeServiceBase"/> is empty.</summary>
    public BackendClientSettings? Backend;

    /// <summary>Address of the plain-text time script ("/timemanager.php"), used only by <see cref="getTime"/>.</summary>
    public string _url = "";

    private string _timeData = "";

    /// <summary>The date part of the last fetched time (month/day/year, UTC).</summary>
    public string _currentDate = "";

    /// <summary>The time part of the last fetched time (hour:minute:second, UTC).</summary>
    public string _currentTime = "";

    private DateTime serverTime = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    /// <summary>The last time received, UTC; <see cref="DateTime.MinValue"/> until a fetch succeeds.</summary>
    public DateTime ServerTimeUtc => serverTime;

    /// <summary>The whole text of the last fetched time.</summary>
    public string TimeData => _timeData;

    /// <summary>The full address of the time request, or null while no address is known.</summary>
    public string? serverTimeEndpoint => ServiceBase() is { } root ? root + TimePath : null;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var slot = Host.Session.Get<LiveInstance<TimeManger>>();
        if (slot.Value is null || slot.Value.IsDestroyed) slot.Value = this;
        Publish();
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        Log.Info("TimeManager script is Ready.");
        StartRoutine(getMyTime());
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        var slot = Host.Session.Get<LiveInstance<TimeManger>>();
        if (ReferenceEquals(slot.Value, this)) slot.Value = null;
    }

    /// <summary>Fetches the time from the time service; wait on it for fresh values.</summary>
    public IEnumerator getMyTime()
    {
        // The embedded backend may still be starting: its address (and its time stand-in) come with it.
        if (string.IsNullOrEmpty(TimeServiceBase) && Backend?.Connecting is { IsCompleted: false } connecting)
            yield return Wait.Until(() => connecting.IsCompleted);
        HttpResult? result = null;
        if (serverTimeEndpoint is { } endpoint) Host.Platform.Http.Get(endpoint, r => result = r);
        else result = new HttpResult(0, "", "no time service address is known");
        yield return Wait.Until(() => result is not null);
        if (result!.IsSuccess && TryReadTime(result.Body, out var utc)) serverTime = utc;
        else Log.Error("Failed to synchronize time with the server");
        Publish();
    }

    /// <summary>Fetches the plain-text time script at <see cref="_url"/>: a date text, a '/', a time text.</summary>
    public IEnumerator getTime()
    {
        Log.Info("connecting to php");
        HttpResult? result = null;
        Host.Platform.Http.Get(_url, r => result = r);
        yield return Wait.Until(() => result is not null);
        Log.Info(result!.IsSuccess ? "got the php information" : "Error");
        _timeData = result.Body;
        var slash = _timeData.IndexOf('/', StringComparison.Ordinal);
        _currentDate = slash < 0 ? _timeData : _timeData[..slash];
        _currentTime = slash < 0 ? "" : _timeData[(slash + 1)..];
    }

    /// <summary>Starts a fetch and returns the time text of the previous completed one.</summary>
    public string getCurrentTimeNow()
    {
        var current = _currentTime;
        StartRoutine(getMyTime());
        return current;
    }

    /// <summary>The day number of <see cref="_currentDate"/> (no fetch).</summary>
    public int getCurrentDateNow() => DateTimeText.DayNumber(_currentDate);

    /// <summary>Reads the service's JSON answer: its <c>datetime</c> with its offset, as UTC.</summary>
    public static bool TryReadTime(string body, out DateTime utc)
    {
        utc = default;
        if (!JsonMapper.TryFromJson<TimeServiceResponse>(body, out var answer, out _) || answer.datetime is not { } text) return false;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var instant)) return false;
        utc = instant.UtcDateTime;
        return true;
    }

    private string? ServiceBase()
    {
        var root = !string.IsNullOrEmpty(TimeServiceBase) ? TimeServiceBase : Backend?.BaseAddress?.AbsoluteUri;
        if (string.IsNullOrEmpty(root)) return null;
        return root.EndsWith('/') ? root : root + "/";
    }

    private void Publish()
    {
        _timeData = DateTimeText.Of(serverTime);
        var space = _timeData.IndexOf(' ', StringComparison.Ordinal);
        _currentDate = _timeData[..space];
        _currentTime = _timeData[(space + 1)..];
    }

    /// <summary>The time service's answer, as far as the game reads it.</summary>
    public sealed class TimeServiceResponse
    {
        /// <summary>The current time, ISO 8601 with its offset.</summary>
        public string? datetime;
    }
}
