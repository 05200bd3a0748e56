using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Api;
using Quenvale.Backend.CloudScript;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.HouseAds;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Limits;
using Quenvale.Backend.Linking;
using Quenvale.Backend.Operations;
using Quenvale.Backend.StandIns;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tournaments;

namespace Quenvale.Backend;

/// <summary>The composition root shared by the standalone server and the embedded backend.</summary>
internal static class BackendServer
{
    /// <summary>The path that answers 200 "ok" whenever the service runs (no login, no storage).</summary>
    public const string HealthPath = "/health";

    /// <summary>
    /// Checks the settings, opens the store (migrating it), registers the services and maps every
    /// endpoint. The returned app owns the store and closes it when disposed. <paramref name="configureServices"/>
    /// runs after the default registrations, so it can replace an outside service (tests do).
    /// </summary>
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, BackendOptions options, TimeProvider time, CancellationToken cancellationToken,
        Action<IServiceCollection>? configureServices = null)
    {
        var validation = new BackendOptionsValidator().Validate(null, options);
        if (validation.Failed) throw new OptionsValidationException(BackendOptions.SectionName, typeof(BackendOptions), validation.Failures);

        var clock = new ServerClock(time);
        var database = string.IsNullOrWhiteSpace(options.Database)
            ? Path.Combine(builder.Environment.ContentRootPath, options.DataDirectory, "quenvale.sqlite")
            : options.Database;
        var store = await SqlBackendStore.OpenAsync(database, options.Storage, clock.NowMs, cancellationToken);

        // Every endpoint that reads a body sets its own smaller cap; this one bounds the rest.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = ClientEndpoint.MaxBodyBytes);
        var services = builder.Services;
        services.AddSingleton(Options.Create(options));
        services.AddSingleton<IBackendStore>(_ => store);
        services.AddSingleton(clock);
        services.AddCallLimits(options.RateLimits);
        var proxies = options.Proxies.KnownProxies.Select(System.Net.IPAddress.Parse).ToList();
        services.Configure<Microsoft.AspNetCore.Builder.ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor;
            // Only the configured proxies are believed (not the framework's default of loopback).
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies) forwarded.KnownProxies.Add(proxy);
        });
        services.AddHealthEndpoints(store.Database);
        services.AddBackendMetrics(options.Metrics);
        var development = builder.Environment.IsDevelopment();
        if (development) services.AddClientApiDocument();
        // The job waits on the server's own clock, which is not registered for the framework to use.
        services.AddSingleton(provider => ActivatorUtilities.CreateInstance<TournamentPrizeJob>(provider, time));
        if (options.PrizeJob.Enabled) services.AddHostedService(provider => provider.GetRequiredService<TournamentPrizeJob>());
        services.AddSingleton(new HouseAds.HouseAdRandom(new Random()));
        if (options.StandIns.Enabled)
        {
            services.AddSingleton<IZbdService, StandInZbdService>();
            services.AddSingleton<IPayoutService, StandInPayoutService>();
            services.AddSingleton<IWalletService, StandInWalletService>();
        }
        else
        {
            services.AddSingleton<IZbdService, UnavailableZbdService>();
            services.AddSingleton<IPayoutService, UnavailablePayoutService>();
            services.AddSingleton<IWalletService, UnavailableWalletService>();
        }
        configureServices?.Invoke(services);
        // Request lines and redirect targets carry keys, codes and tokens: the framework's
        // request and result logging stays below Information whatever the configuration says.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Http.Result", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);

        var app = builder.Build();
        if (proxies.Count > 0) app.UseForwardedHeaders();
        app.UseMiddleware<UnhandledErrorMiddleware>();
        app.UseMiddleware<StatusEnvelopeMiddleware>();
        app.UseMiddleware<CallerMiddleware>();
        app.UseRateLimiter();
        app.MapAccountsApi().MapLeaderboardsApi().MapCloudScriptApi();
        // What the game's connectivity watcher asks by default: is the backend reachable at all.
        app.MapGet(HealthPath, () => Results.Text("ok"));
        app.MapHealthEndpoints();
        if (development) app.MapOpenApi();
        if (options.HouseAds.Enabled) app.MapHouseAdsApi();
        if (options.StandIns.Enabled) app.MapZbdStandInApi().MapTimeStandInApi().MapWalletStandInApi();
        return app;
    }
}
