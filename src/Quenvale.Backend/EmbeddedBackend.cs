using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend;

/// <summary>
/// The backend running inside the game's process: an HTTP server on a free loopback port with
/// a SQLite file, answering the same API as the standalone server. Start it once with
/// <see cref="StartAsync"/>; it serves requests on thread-pool threads until
/// <see cref="DisposeAsync"/> stops it. Every member is safe to call from any thread.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    private EmbeddedBackend(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the server listens, for example http://127.0.0.1:40123/ (the client API is under "Client/").</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server's services, for tests and tools inside this assembly's friends.</summary>
    internal IServiceProvider Services => _app.Services;

    /// <summary>
    /// Opens (or creates) the data directory's database, migrates it and starts listening.
    /// Completes once requests are accepted. Throws when the settings are invalid or the
    /// database cannot be opened.
    /// </summary>
    public static async Task<EmbeddedBackend> StartAsync(EmbeddedBackendOptions options, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(Path.GetFullPath(options.DataDirectory));
        var settings = new BackendOptions
        {
            TitleId = options.TitleId,
            Database = Path.Combine(Path.GetFullPath(options.DataDirectory), "quenvale.sqlite"),
            StandIns = { Enabled = options.StandIns },
            RateLimits = RateLimitOptions.Generous(),
        };
        options.Configure?.Invoke(settings);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = Path.GetFullPath(options.DataDirectory) });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRoutingCore();
        options.ConfigureLogging?.Invoke(builder.Logging);

        var app = await BackendServer.BuildAsync(builder, settings, options.TimeProvider ?? TimeProvider.System, cancellationToken, options.ConfigureServices);
        try
        {
            await app.StartAsync(cancellationToken);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new EmbeddedBackend(app, new Uri(address.EndsWith('/') ? address : address + "/"));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops accepting requests, lets running ones finish, and closes the database. Safe to call twice.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
