/*
 * Stands in for the ad network in the advertising tests and keeps a record of what was asked of
 * it. Load and Show note the call at once, but their events reach listeners through the host's
 * main thread, so a test must step the host to see them. Closing, rewards and failed displays
 * don't happen by themselves; a test reports them through Raise.
 */
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Services.Ads;

namespace Quenvale.Game.Tests.Engagement;

/// <summary>An ad network whose loads succeed or fail as the test says; every load is recorded with the wall-clock time it was asked at.</summary>
internal sealed class FakeAdNetwork(GameHost host) : IAdNetwork
{
    private readonly HashSet<AdFormat> _ready = [];

    public bool FailLoads { get; set; }
    public bool IsInitialized { get; private set; }
    public bool IsReachable { get; set; } = true;
    public List<(AdFormat Format, double At)> Loads { get; } = [];
    public List<AdFormat> Shown { get; } = [];
    public event Action? Initialized;
    public event Action<AdEvent>? Events;

    public void SetSdkKey(string sdkKey) { }

    public void Initialize()
    {
        // The flag is set at once, while the event follows when the host runs its posted work.
        IsInitialized = true;
        host.MainThread.Post(() => Initialized?.Invoke());
    }

    public void Load(AdFormat format, string? unitId)
    {
        // Unscaled time keeps running while the game is paused, so waits stay measurable at a time
        // scale of 0.
        Loads.Add((format, host.Clock.UnscaledTime));
        // A missing unit id fails the load even when FailLoads is off.
        var failed = FailLoads || string.IsNullOrEmpty(unitId);
        if (!failed) _ready.Add(format);
        Raise(format, failed ? AdEventKind.LoadFailed : AdEventKind.Loaded, failed ? "NoFill" : "");
    }

    public bool IsReady(AdFormat format, string? unitId) => _ready.Contains(format);

    public void Show(AdFormat format, string? unitId)
    {
        Shown.Add(format);
        // A loaded ad can be shown once; the format is not ready again until another load
        // succeeds.
        _ready.Remove(format);
        Raise(format, AdEventKind.Displayed);
    }

    public void Raise(AdFormat format, AdEventKind kind, string code = "", string impression = "") =>
        host.MainThread.Post(() => Events?.Invoke(new AdEvent(format, "unit", kind, code, impression)));

    /// <summary>
    /// Views count as loads in the record, but raise no event and never become ready.
    /// </summary>
    public void CreateView(AdFormat format, string? unitId) => Loads.Add((format, host.Clock.UnscaledTime));
    public void ShowView(AdFormat format, string? unitId) { }
    public void HideView(AdFormat format, string? unitId) { }
    public void SetViewBackground(AdFormat format, string? unitId, Color color) { }
}
