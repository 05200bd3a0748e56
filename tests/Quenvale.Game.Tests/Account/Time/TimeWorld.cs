using System.Globalization;
using Quenvale.Game.Account.Time;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;
using Quenvale.Host.Storage;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account.Time;

/// <summary>
/// A scene with the trusted time source and the cash-out timer over a time service that answers the
/// virtual clock's instant (a start instant plus the host's wall-clock seconds) in a zone off UTC.
/// A restart builds a new host over the same preference store, starting the service where it was.
/// </summary>
internal sealed class TimeWorld : IDisposable
{
    private readonly InMemoryPreferenceStore _preferences;
    private readonly TimeSpan _zone;
    private readonly (int H, int M, int S) _wait;
    private DateTimeOffset _start;

    public TimeWorld(DateTimeOffset start, (int, int, int) wait, TimeSpan? zone = null, InMemoryPreferenceStore? preferences = null)
    {
        _start = start;
        _wait = wait;
        _zone = zone ?? new TimeSpan(5, 30, 0);
        _preferences = preferences ?? new InMemoryPreferenceStore();
        Build();
    }

    public HeadlessHost Headless { get; private set; } = null!;
    public GameHost Host => Headless.Host;
    public TimeCashOutMnager Timer { get; private set; } = null!;
    public TimeManger Source { get; private set; } = null!;
    public Label Label { get; private set; } = null!;
    public Button Button { get; private set; } = null!;
    public Image Bar { get; private set; } = null!;
    public InMemoryPreferenceStore Preferences => _preferences;

    /// <summary>False makes the service fail every request.</summary>
    public bool ServiceUp { get; set; } = true;

    /// <summary>Added to the service's instant (a clock that jumps, for date-change tests).</summary>
    public TimeSpan ServiceJump { get; set; }

    public DateTimeOffset ServiceNow => _start + TimeSpan.FromSeconds(Host.Clock.UnscaledTime) + ServiceJump;

    public int Requests { get; private set; }

    /// <summary>Closes this host and opens a new one where the service's clock has got to, plus <paramref name="later"/>.</summary>
    public void Restart(TimeSpan later = default)
    {
        _start = ServiceNow + later;
        ServiceJump = TimeSpan.Zero;
        Headless.Dispose();
        Build();
    }

    /// <summary>Lets <paramref name="seconds"/> of wall-clock time pass in quarter-second frames (a long wait needs no 60 frames a second).</summary>
    public void Pass(double seconds)
    {
        var frame = Headless.FrameTime;
        Headless.FrameTime = 0.25;
        Headless.RunSeconds(seconds);
        Headless.FrameTime = frame;
    }

    /// <summary>Runs frames until the time check has answered (the service answers within a frame).</summary>
    public void Settle() => Headless.Step(3);

    private void Build()
    {
        var memory = InMemoryPlatform.Create();
        var platform = new HostPlatform
        {
            Preferences = _preferences,
            SaveFile = memory.SaveFile,
            Http = new Service(this),
            UrlOpener = memory.UrlOpener,
            Clipboard = memory.Clipboard,
            DeviceId = memory.DeviceId,
        };
        Headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, Platform = platform });
        Host.Scenes.Register(new SceneDefinition(0, "Cash-out", scene =>
        {
            Source = scene.CreateObject("Trusted Time").AddComponent<TimeManger>(t => t.TimeServiceBase = "http://time.test");
            var ui = scene.CreateObject("UI");
            Label = ui.CreateChild("Label").AddComponent<Label>();
            Button = ui.CreateChild("Button").AddComponent<Button>();
            Bar = ui.CreateChild("Bar").AddComponent<Image>();
            Timer = scene.CreateObject("Timer").AddComponent<TimeCashOutMnager>(t =>
            {
                t.timeLabel = Label;
                t.timerButton = Button;
                t._progress = Bar;
                (t.hours, t.minutes, t.seconds) = _wait;
            });
        }));
        Host.Scenes.LoadScene(0);
        Headless.Step(3);
    }

    public void Dispose() => Headless.Dispose();

    private sealed class Service(TimeWorld world) : IHttpTransport
    {
        public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
        {
            Assert.Equal("http://time.test/api/ip", url);
            world.Requests++;
            var local = world.ServiceNow.ToOffset(world._zone);
            var offset = (world._zone < TimeSpan.Zero ? "-" : "+") + world._zone.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);
            var body = $$"""{"datetime":"{{local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff", CultureInfo.InvariantCulture)}}{{offset}}","utc_offset":"{{offset}}","unixtime":{{local.ToUnixTimeSeconds()}}}""";
            onResult(world.ServiceUp ? new HttpResult(200, body, null) : new HttpResult(503, "", "HTTP 503"));
        }

        public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
            throw new NotSupportedException();
    }
}
