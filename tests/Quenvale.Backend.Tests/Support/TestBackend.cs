using Microsoft.Extensions.Logging;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Tests.Support;

/// <summary>The embedded backend on a loopback port with its own data directory, a manual clock and an HTTP client.</summary>
internal sealed class TestBackend : IAsyncDisposable
{
    public const string TitleId = "QTEST";
    public static readonly DateTimeOffset Start = new(2024, 1, 3, 12, 0, 0, TimeSpan.Zero); // a Wednesday

    private readonly TempDirectory _directory;

    private TestBackend(TempDirectory directory, EmbeddedBackend backend, ManualClock clock)
    {
        _directory = directory;
        Backend = backend;
        Clock = clock;
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = backend.BaseAddress };
        Api = new ApiClient(Http, TitleId);
    }

    public EmbeddedBackend Backend { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    public ApiClient Api { get; }
    public IBackendStore Store => (IBackendStore)Backend.Services.GetService(typeof(IBackendStore))!;

    public static async Task<TestBackend> StartAsync(Action<BackendOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        var directory = new TempDirectory();
        var clock = new ManualClock(Start);
        var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = directory.Path,
            TitleId = TitleId,
            TimeProvider = clock,
            Configure = configure,
            ConfigureLogging = logging,
        }, CancellationToken.None);
        return new TestBackend(directory, backend, clock);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Backend.DisposeAsync();
        _directory.Dispose();
    }
}
