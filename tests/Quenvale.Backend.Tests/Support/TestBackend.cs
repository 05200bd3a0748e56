/*
 * Runs the embedded backend for one test, on a fresh temporary folder and a ManualClock set to
 * Start. StartAsync builds the options once and keeps them, which lets RestartAsync bring up a
 * second server on the same data and the same clock. Backend, Http and Api are replaced together
 * by a restart, so a test should read them from this object afterwards rather than hold on to
 * earlier copies.
 */
using Microsoft.Extensions.Logging;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Tests.Support;

/// <summary>The embedded backend on a loopback port with its own data directory, a manual clock and an HTTP client.</summary>
internal sealed class TestBackend : IAsyncDisposable
{
    public const string TitleId = "QTEST";
    /// <summary>
    /// Noon in mid-week leaves both the day and the week open: the day closes 12 hours later, the
    /// week on Monday 8 January.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2024, 1, 3, 12, 0, 0, TimeSpan.Zero); // a Wednesday

    private readonly TempFolder _directory;
    private readonly EmbeddedBackendOptions _options;

    private TestBackend(TempFolder directory, EmbeddedBackendOptions options, EmbeddedBackend backend, ManualClock clock)
    {
        _directory = directory;
        _options = options;
        Backend = backend;
        Clock = clock;
        // With redirects not followed, a test sees the redirect answer itself.
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = backend.BaseAddress };
        Api = new ApiClient(Http, TitleId);
    }

    public EmbeddedBackend Backend { get; private set; }
    public ManualClock Clock { get; }
    public string DataDirectory => _directory.Path;
    public HttpClient Http { get; private set; }
    public ApiClient Api { get; private set; }
    /// <summary>
    /// Looked up in the current server on every read, so after a restart it gives the new server's
    /// store.
    /// </summary>
    public IBackendStore Store => (IBackendStore)Backend.Services.GetService(typeof(IBackendStore))!;

    public static async Task<TestBackend> StartAsync(Action<BackendOptions>? configure = null, Action<ILoggingBuilder>? logging = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        var directory = new TempFolder();
        var clock = new ManualClock(Start);
        var options = new EmbeddedBackendOptions
        {
            DataDirectory = directory.Path,
            TitleId = TitleId,
            TimeProvider = clock,
            Configure = configure,
            ConfigureLogging = logging,
            ConfigureServices = services,
        };
        var backend = await EmbeddedBackend.StartAsync(options, CancellationToken.None);
        return new TestBackend(directory, options, backend, clock);
    }

    /// <summary>Stops the server and starts it again on the same data and clock (a new port, a new client).</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Backend.DisposeAsync();
        Backend = await EmbeddedBackend.StartAsync(_options, CancellationToken.None);
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = Backend.BaseAddress };
        Api = new ApiClient(Http, TitleId);
    }

    public T Service<T>() where T : notnull => (T)Backend.Services.GetService(typeof(T))!;

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, because the server keeps its data there until it has stopped.
        Http.Dispose();
        await Backend.DisposeAsync();
        _directory.Dispose();
    }
}
