using Quenvale.BackendClient;
using Quenvale.Game.Account;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Menu;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Tests.Account.Support;

/// <summary>
/// The game's scenes on a headless host whose backend is either the test server (over loopback HTTP) or a
/// script, with the log captured. <see cref="OpenMenu"/> loads the menu, whose
/// controller logs in at its first frame.
/// </summary>
internal sealed class AccountWorld : IDisposable
{
    public static readonly DateTimeOffset Now = new(2024, 1, 3, 12, 0, 0, TimeSpan.Zero);

    private readonly LoopbackTransport? _loopback;
    private readonly List<SentRequest> _loopbackSent = new();
    private HeadlessHost? _headless;

    private AccountWorld(Uri? baseAddress, Func<Func<long>, MainThreadQueue, List<SentRequest>, IHttpTransport> transport, string titleId,
        Func<MenuSettings, MenuSettings>? configure, string? deviceId = null)
    {
        var mainThread = new MainThreadQueue();
        Transport = transport(() => _headless?.Host.Clock.FrameCount ?? 0, mainThread, _loopbackSent);
        _loopback = Transport as LoopbackTransport;
        var memory = InMemoryPlatform.Create(deviceId ?? NewDeviceId());
        Platform = new HostPlatform
        {
            Preferences = memory.Preferences,
            SaveFile = memory.SaveFile,
            Http = Transport,
            UrlOpener = memory.UrlOpener,
            Clipboard = memory.Clipboard,
            DeviceId = memory.DeviceId,
        };
        var log = new DebugLog();
        log.AddSink(Log);
        _headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, Platform = Platform, Log = log, MainThread = mainThread });
        Settings = new BackendClientSettings { BaseAddress = baseAddress };
        Backend = BackendApi.ForHost(Host, Settings);
        var menu = new MenuSettings { Backend = Backend, TitleId = titleId, UtcClock = Clock };
        QuenvaleScenes.Register(Host, TestLevels.Shipped, configure?.Invoke(menu) ?? menu);
    }

    /// <summary>A world on the test server.</summary>
    public static AccountWorld OnServer(BackendServer server, Func<MenuSettings, MenuSettings>? configure = null, string? deviceId = null) =>
        new(server.Backend.BaseAddress, Loopback, BackendServer.TitleId, configure, deviceId);

    /// <summary>
    /// The test server over real HTTP, each post recorded with the frame it left in; the only gets are the
    /// trusted time's, from the server's time stand-in, and are not recorded.
    /// </summary>
    private static LoopbackTransport Loopback(Func<long> frame, MainThreadQueue queue, List<SentRequest> sent) => new(queue)
    {
        Sending = (method, url, json, headers) =>
        {
            if (method == HttpMethod.Get)
            {
                if (!url.EndsWith("/api/ip", StringComparison.Ordinal)) throw new NotSupportedException("The account layer gets only the time: " + url);
                return;
            }
            sent.Add(SentRequest.From(url, json!, headers, frame()));
        },
    };

    public static string NewDeviceId() => "device-" + Guid.NewGuid().ToString("N");

    /// <summary>A world on a server address (which may be closed).</summary>
    public static AccountWorld OnAddress(Uri? address, Func<MenuSettings, MenuSettings>? configure = null) =>
        new(address, Loopback, BackendServer.TitleId, configure);

    /// <summary>A world on a scripted backend.</summary>
    public static AccountWorld Scripted(out ScriptedBackend script, Func<MenuSettings, MenuSettings>? configure = null)
    {
        ScriptedBackend? made = null;
        var world = new AccountWorld(new Uri("http://backend.test/"), (frame, _, _) => made = new ScriptedBackend(frame), "QTEST", configure);
        script = made!;
        return world;
    }

    public HeadlessHost Headless => _headless!;

    public GameHost Host => Headless.Host;

    public HostPlatform Platform { get; }

    public IHttpTransport Transport { get; }

    public BackendClientSettings Settings { get; }

    public BackendApi Backend { get; }

    public ManualClock Clock { get; } = new(Now);

    public MemoryLogSink Log { get; } = new();

    public PlayfabGameController Controller => PlayfabGameController.Instance ?? throw new InvalidOperationException("No live controller.");

    public List<SentRequest> Sent => Transport switch
    {
        LoopbackTransport => _loopbackSent,
        ScriptedBackend script => script.Sent,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>Names of the requests sent so far ("Method" or "ExecuteCloudScript:function").</summary>
    public List<string> SentNames => Sent.Select(r => r.Name).ToList();

    /// <summary>Loads the menu and runs until its components have started (the login request is then on its way).</summary>
    public AccountWorld OpenMenu()
    {
        // The load frame also starts the menu: the controller's login is sent, not yet answered.
        Host.Scenes.LoadScene(MenuScene.BuildIndex);
        Headless.Step(1);
        return this;
    }

    /// <summary>Loads the menu and runs until the login has answered.</summary>
    public AccountWorld LoggedIn()
    {
        OpenMenu();
        RunUntil(() => PlayfabGameController.Instance?.IsLoggedIn == true, "the login");
        return this;
    }

    /// <summary>Runs frames, the network taking no virtual time, until the condition holds; fails after <paramref name="seconds"/> virtual seconds.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var held = Headless.RunUntil(() =>
        {
            _loopback?.WaitForAnswers();
            return condition();
        }, seconds);
        if (!held) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s waiting for {what}.");
    }

    /// <summary>Runs frames until every request sent so far has been answered and handled (and the answers' own requests too).</summary>
    public void Settle()
    {
        var count = -1;
        for (var guard = 0; guard < 100 && count != Sent.Count; guard++)
        {
            count = Sent.Count;
            _loopback?.WaitForAnswers();
            Headless.Step(2);
        }
    }

    /// <summary>Holds the test server's answers to requests of this name ("Method" or "ExecuteCloudScript:function") until <see cref="ReleaseHeldAnswers"/>.</summary>
    public void HoldAnswersTo(string name)
    {
        var loopback = _loopback ?? throw new InvalidOperationException("Only a world on the test server holds answers.");
        loopback.HoldAnswers((method, url, json) => method == HttpMethod.Post && SentRequest.From(url, json!, null, 0).Name == name);
    }

    /// <summary>Lets the held answers through, to be handled in the next frames.</summary>
    public void ReleaseHeldAnswers() => _loopback?.ReleaseHeldAnswers();

    /// <summary>The scene object of the active scene with this name.</summary>
    public SceneObject Find(string name) => Host.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>Log lines written so far, with their level.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => Log.Lines;

    public bool Logged(LogLevel level, string text) => Log.Lines.Any(l => l.Level == level && l.Message == text);

    public bool LoggedStartingWith(LogLevel level, string prefix) =>
        Log.Lines.Any(l => l.Level == level && l.Message.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        _loopback?.WaitForAnswers();
        _loopback?.Dispose();
        Headless.Dispose();
    }
}
