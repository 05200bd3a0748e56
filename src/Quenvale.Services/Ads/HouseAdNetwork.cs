using System.Text.Json;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.Rendering;

namespace Quenvale.Services.Ads;

/// <summary>
/// Our own ad network: loads house ads from the house-ad service (served by the game backend)
/// and shows them in the game's window through a <see cref="HouseAdOverlay"/>. Each format holds
/// at most one ad; a load while one is loading or ready does nothing. Failures are error codes:
/// "InvalidUnitId" (no unit), "NoFill", "NetworkError" (no answer), "ServerError", "InvalidSdkKey",
/// "InvalidResponse" (garbage), "NotReady" (a show without an ad).
/// </summary>
/// <remarks>
/// Requests go through the host's HTTP transport, so nothing waits on the service: answers and
/// every event arrive on the main thread between frames. Main thread only.
/// </remarks>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly GameHost _host;
    private readonly Func<string?> _serviceAddress;
    private readonly Dictionary<AdFormat, Slot> _slots = new();
    private string _sdkKey = "";
    private HouseAdOverlay? _overlay;

    /// <summary>
    /// A network that loads from the house-ad service at the base address <paramref name="serviceAddress"/>
    /// gives at each load (null while the service is not known yet: the load fails as "NetworkError").
    /// </summary>
    public HouseAdNetwork(GameHost host, Func<string?> serviceAddress)
    {
        _host = host;
        _serviceAddress = serviceAddress;
    }

    /// <summary>Opens a game panel by name for a creative's call to action; false when the game has no such panel.</summary>
    public Func<string, bool>? PanelOpener { get; set; }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public bool IsReachable { get; private set; } = true;

    /// <inheritdoc />
    public event Action? Initialized;

    /// <inheritdoc />
    public event Action<AdEvent>? Events;

    /// <inheritdoc />
    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    /// <inheritdoc />
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _host.MainThread.Post(() => Initialized?.Invoke());
    }

    /// <inheritdoc />
    public void Load(AdFormat format, string? unitId)
    {
        var slot = SlotOf(format);
        if (string.IsNullOrEmpty(unitId))
        {
            Raise(new AdEvent(format, "", AdEventKind.LoadFailed, "InvalidUnitId"));
            return;
        }
        if (slot.Loading || (slot.Ready is not null && slot.Unit == unitId)) return;
        if (_serviceAddress() is not { Length: > 0 } address)
        {
            Raise(new AdEvent(format, unitId, AdEventKind.LoadFailed, "NetworkError"));
            return;
        }
        slot.Unit = unitId;
        slot.Ready = null;
        slot.Loading = true;
        var body = JsonSerializer.Serialize(new LoadRequest(_sdkKey, format.ToString(), unitId));
        _host.Platform.Http.PostJson(address.TrimEnd('/') + "/Ads/Load", body, result => OnLoadAnswer(format, unitId, result));
    }

    /// <inheritdoc />
    public bool IsReady(AdFormat format, string? unitId) =>
        _slots.TryGetValue(format, out var slot) && slot.Ready is not null && slot.Unit == unitId && !slot.Showing;

    /// <inheritdoc />
    public void Show(AdFormat format, string? unitId)
    {
        if (!IsReady(format, unitId) || _slots[format].Ready is not { } creative)
        {
            Raise(new AdEvent(format, unitId ?? "", AdEventKind.DisplayFailed, "NotReady"));
            return;
        }
        var slot = _slots[format];
        slot.Showing = true;
        Overlay().ShowFullScreen(format, unitId!, creative);
    }

    /// <inheritdoc />
    public void CreateView(AdFormat format, string? unitId) => Load(format, unitId);

    /// <inheritdoc />
    public void ShowView(AdFormat format, string? unitId)
    {
        if (_slots.TryGetValue(format, out var slot) && slot.Ready is { } creative && slot.Unit == unitId) Overlay().ShowBanner(format, unitId!, creative);
    }

    /// <inheritdoc />
    public void HideView(AdFormat format, string? unitId) => _overlay?.HideBanner(format);

    /// <inheritdoc />
    public void SetViewBackground(AdFormat format, string? unitId, Color color) => SlotOf(format).Background = color;

    /// <summary>The overlay finished showing a full-screen ad: the slot is empty until the next load.</summary>
    internal void OnClosed(AdFormat format)
    {
        var slot = SlotOf(format);
        slot.Showing = false;
        slot.Ready = null;
    }

    /// <summary>Opens a creative's call to action and reports the click.</summary>
    internal void OnCallToAction(AdFormat format, string unitId, HouseAdCreative creative)
    {
        Raise(new AdEvent(format, unitId, AdEventKind.Clicked));
        if (creative.ActionKind == HouseAdActionKind.WebPage && creative.ActionTarget is { } page) _host.Platform.UrlOpener.Open(page);
        else if (creative.ActionKind == HouseAdActionKind.GamePanel && creative.ActionTarget is { } panel && PanelOpener?.Invoke(panel) != true)
            _host.Log.Warning($"A house ad asked for the panel \"{panel}\", which the game does not have.");
    }

    internal void Raise(AdEvent e) => _host.MainThread.Post(() => Events?.Invoke(e));

    internal Color BackgroundOf(AdFormat format) => SlotOf(format).Background;

    private void OnLoadAnswer(AdFormat format, string unitId, HttpResult result)
    {
        var slot = SlotOf(format);
        slot.Loading = false;
        IsReachable = result.StatusCode != 0;
        string code;
        if (result.StatusCode == 0) code = "NetworkError";
        else if (result.StatusCode is 401 or 403) code = "InvalidSdkKey";
        else if (!result.IsSuccess) code = "ServerError";
        else if (HouseAdAnswer.TryRead(result.Body, out var creative, out code))
        {
            slot.Ready = creative;
            Raise(new AdEvent(format, unitId, AdEventKind.Loaded));
            return;
        }
        Raise(new AdEvent(format, unitId, AdEventKind.LoadFailed, code));
    }

    private HouseAdOverlay Overlay()
    {
        if (_overlay is { IsDestroyed: false } live) return live;
        var obj = _host.Scenes.ActiveScene.CreateObject("House Ad Overlay");
        _host.Scenes.KeepAcrossLoads(obj);
        _overlay = obj.AddComponent<HouseAdOverlay>(o => o.Network = this);
        return _overlay;
    }

    private Slot SlotOf(AdFormat format)
    {
        if (!_slots.TryGetValue(format, out var slot)) _slots[format] = slot = new Slot();
        return slot;
    }

    private sealed class Slot
    {
        public string? Unit;
        public bool Loading;
        public bool Showing;
        public HouseAdCreative? Ready;
        public Color Background = new(0f, 0f, 0f, 0f);
    }

    private sealed record LoadRequest(string sdkKey, string format, string unitId);
}
