using Quenvale.Host.Storage;

namespace Quenvale.Host.Platform;

/// <summary>
/// The real platform services of the desktop game, built over one user data folder: file-backed
/// preference and save-file stores, HTTP over one shared client, the system browser, a clipboard the
/// window can plug into, deep links and the device identifier.
/// </summary>
/// <remarks>
/// <para>Deep links on the desktop: the link the game was started with comes from the caller (the
/// <c>--url</c> argument) as <see cref="DeepLinks.LaunchUrl"/>. Sign-ins in the browser return through the
/// host's <see cref="LoopbackRedirectListener"/> (a fresh loopback port per sign-in), not through deep links.</para>
/// <para>Create before the host and pass <see cref="Platform"/>, the same <see cref="DebugLog"/> and
/// <see cref="MainThreadQueue"/> in its <see cref="HostOptions"/>. Dispose after the host has quit (the host's
/// quit saves the preferences).</para>
/// </remarks>
public sealed class DesktopPlatform : IDisposable
{
    private readonly DebugLog _log;
    private readonly FileLogSink? _fileLog;

    private DesktopPlatform(string dataDirectory, DebugLog log, MainThreadQueue mainThread, DesktopPlatformOptions options)
    {
        DataDirectory = dataDirectory;
        _log = log;
        if (options.LogToFile)
        {
            _fileLog = FileLogSink.InDataDirectory(dataDirectory);
            log.AddSink(_fileLog);
        }
        Http = new HttpTransport(mainThread, log, options.Http);
        Clipboard = new ClipboardBridge();
        var deepLinks = new DeepLinks { LaunchUrl = options.LaunchUrl ?? "" };
        Platform = new HostPlatform
        {
            Preferences = new FilePreferenceStore(dataDirectory, log),
            SaveFile = new FileSaveFileStore(dataDirectory, log),
            Http = Http,
            UrlOpener = new SystemUrlOpener(log, storeWebAddress: options.StoreWebAddress, ownScheme: options.OwnScheme),
            Clipboard = Clipboard,
            DeepLinks = deepLinks,
            Window = Window,
            DeviceId = DeviceIdentity.LoadOrCreate(dataDirectory, log),
        };
    }

    /// <summary>Builds the services over <paramref name="dataDirectory"/> (see <see cref="Storage.DataDirectory.Resolve"/>).</summary>
    /// <param name="dataDirectory">The user's data folder; created if missing.</param>
    /// <param name="log">The host's debug log (also given to the host).</param>
    /// <param name="mainThread">The host's main-thread queue (also given to the host).</param>
    /// <param name="options">Launch link, store address, HTTP settings; null for the defaults.</param>
    public static DesktopPlatform Create(string dataDirectory, DebugLog log, MainThreadQueue mainThread, DesktopPlatformOptions? options = null)
    {
        Directory.CreateDirectory(dataDirectory);
        return new DesktopPlatform(Path.GetFullPath(dataDirectory), log, mainThread, options ?? new DesktopPlatformOptions());
    }

    /// <summary>The services, to hand to the host.</summary>
    public HostPlatform Platform { get; }

    /// <summary>The user data folder the services keep their files in.</summary>
    public string DataDirectory { get; }

    /// <summary>The HTTP transport (owned here; disposed with the platform).</summary>
    public HttpTransport Http { get; }

    /// <summary>The clipboard; the window sets <see cref="ClipboardBridge.SystemClipboard"/> once it can reach the system's.</summary>
    public ClipboardBridge Clipboard { get; }

    /// <summary>The window attention; the window sets <see cref="WindowAttentionBridge.SystemWindow"/> once it is open.</summary>
    public WindowAttentionBridge Window { get; } = new();

    /// <summary>Cancels HTTP requests in flight and closes the log file.</summary>
    public void Dispose()
    {
        Http.Dispose();
        if (_fileLog is not null)
        {
            _log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }
}
