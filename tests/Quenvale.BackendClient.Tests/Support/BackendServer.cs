using Quenvale.Backend;

namespace Quenvale.Testing;

// Shared with the game's account tests, which link this file: both run their clients against the same kind of server.

/// <summary>One embedded backend with its own temp data folder, shared by a test class; each test uses its own device ids.</summary>
public sealed class BackendServer : IAsyncLifetime
{
    public const string TitleId = "QTEST";

    private readonly string _directory = Directory.CreateTempSubdirectory("quenvale-backend-test-").FullName;

    public EmbeddedBackend Backend { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = _directory, TitleId = TitleId }, CancellationToken.None);

    public async Task DisposeAsync()
    {
        await Backend.DisposeAsync();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { /* the OS cleans temp */ }
    }
}
