using Quenvale.Desktop.Cli;
using Quenvale.BackendClient;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Content;
using Quenvale.Game.Menu;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Services.Haptics;

namespace Quenvale.Desktop;

/// <summary>
/// Puts the application together: the host with the desktop's platform services (file stores,
/// HTTP, browser, device identifier, clipboard) over the data folder, and the game's scenes.
/// No game rules live here.
/// </summary>
internal static class CompositionRoot
{
    /// <summary>The scene opened when none is asked for: the splash, which hands over to the menu.</summary>
    public static readonly int[] DefaultScenes = [QuenvaleScenes.Splash, QuenvaleScenes.Menu, QuenvaleScenes.Game];

    /// <summary>
    /// Creates the host for a window session with its data in <paramref name="dataDirectory"/>, the
    /// game's scenes from <paramref name="content"/>, and the game backend <paramref name="backend"/>
    /// names (starting the embedded one when it names none, once <paramref name="backendStartWhen"/> says so
    /// when given: see <see cref="EmbeddedBackendStarter.Start"/>).
    /// </summary>
    public static DesktopSession CreateSession(WindowOptions options, string dataDirectory, GameContent content, BackendChoice backend, Task<bool>? backendStartWhen = null)
    {
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        var mainThread = new MainThreadQueue();
        var desktop = DesktopPlatform.Create(dataDirectory, log, mainThread, new DesktopPlatformOptions
        {
            LaunchUrl = options.LaunchLink,
            OwnScheme = Links.GameLink.Scheme,
        });
        var seed = options.Seed ?? Environment.TickCount;
        var host = new GameHost(new HostOptions
        {
            Platform = desktop.Platform,
            Log = log,
            MainThread = mainThread,
            RandomSeed = seed,
            ScreenSize = options.WindowSize ?? WindowOptions.DefaultWindowSize,
        });
        log.Info($"Random seed {seed}; data in {desktop.DataDirectory}");
        var connection = EmbeddedBackendStarter.Start(backend, desktop.DataDirectory, log, backendStartWhen);
        var engagement = EngagementServices.Create(host, content, connection.Settings, log);
        var probe = Environment.GetEnvironmentVariable(ProbeVariable);
        var menu = new MenuSettings
        {
            Backend = new BackendApi(desktop.Platform.Http, connection.Settings, log, mainThread),
            TitleId = connection.Settings.TitleId,
            // Read at each check: the embedded backend has its address only once it has started.
            ConnectivityProbe = () => ConnectivityProbe(probe, connection.Settings.BaseAddress),
            Engagement = engagement.Settings,
            Wallet = WalletFromEnvironment(Environment.GetEnvironmentVariable),
            Withdrawals = AccountServiceSettings.FromEnvironment(Environment.GetEnvironmentVariable),
        };
        // A desktop has no vibration motor: a pulse shakes the view instead.
        QuenvaleScenes.Register(host, content, menu, new CameraShakeHaptics(host), engagement.Settings);
        return new DesktopSession(host, desktop, connection, engagement);
    }

    /// <summary>Environment variable naming the page the connectivity watcher probes instead of the backend's health page.</summary>
    public const string ProbeVariable = "QUENVALE_PROBE_URL";

    /// <summary>The backend's page that answers whenever it runs.</summary>
    public const string BackendHealthPath = "health";

    /// <summary>
    /// The connectivity probe: <paramref name="configured"/> when set, else the backend's health page, so a game on the
    /// embedded backend never needs the internet to count as connected; empty when neither exists.
    /// </summary>
    public static string ConnectivityProbe(string? configured, Uri? backend)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return configured.Trim();
        return backend is null ? "" : new Uri(backend, BackendHealthPath).AbsoluteUri;
    }

    /// <summary>The environment variable naming the wallet service's address (else the backend's own stand-in).</summary>
    public const string WalletUrlVariable = "QUENVALE_WALLET_URL";

    /// <summary>The environment variable holding the game's wallet key (a secret: taken from the environment, never from the command line, never logged).</summary>
    public const string WalletApiKeyVariable = "QUENVALE_WALLET_API_KEY";

    /// <summary>The wallet screen's settings: the defaults (the embedded backend's stand-in) unless the environment names the real service.</summary>
    public static WalletSettings WalletFromEnvironment(Func<string, string?> environment)
    {
        var defaults = new WalletSettings();
        return defaults with
        {
            OrvelUrl = environment(WalletUrlVariable) is { Length: > 0 } url ? url : defaults.OrvelUrl,
            ApiKey = environment(WalletApiKeyVariable) is { Length: > 0 } key ? key : defaults.ApiKey,
        };
    }

    /// <summary>
    /// Requests the first scene: <paramref name="requested"/> when given, else the first registered of
    /// <see cref="DefaultScenes"/>. It loads at the end of the first frame.
    /// </summary>
    /// <returns>The build index requested, or null when no such scene is registered.</returns>
    public static int? RequestStartScene(GameHost host, int? requested)
    {
        if (requested is { } index) return TryLoad(host, index) ? index : null;
        foreach (var candidate in DefaultScenes)
        {
            if (TryLoad(host, candidate)) return candidate;
        }
        return null;
    }

    private static bool TryLoad(GameHost host, int buildIndex)
    {
        if (!host.Scenes.IsRegistered(buildIndex)) return false;
        host.Scenes.LoadScene(buildIndex);
        return true;
    }
}

/// <summary>A running application: the host, the desktop services and the backend it was built on. Disposing stops them all.</summary>
internal sealed class DesktopSession(GameHost host, DesktopPlatform desktop, IDisposable? backend = null, IDisposable? engagement = null) : IDisposable
{
    /// <summary>The game host.</summary>
    public GameHost Host { get; } = host;

    /// <summary>The clipboard the window plugs the system clipboard into.</summary>
    public ClipboardBridge Clipboard => desktop.Clipboard;

    /// <summary>The window attention the window plugs its own into.</summary>
    public WindowAttentionBridge WindowAttention => desktop.Window;

    /// <inheritdoc />
    public void Dispose()
    {
        Host.Dispose();
        desktop.Dispose();
        // Reminders still due are handed to the service manager before the backend goes.
        engagement?.Dispose();
        backend?.Dispose();
    }
}
