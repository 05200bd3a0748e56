/*
 * Registers OpenTelemetry when metrics are enabled, exporting ASP.NET Core's request metrics
 * together with the instruments of BackendMetrics, which are picked up by meter name.
 */
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Quenvale.Backend.Operations;

/// <summary>OpenTelemetry metrics (request rate and latency, the service's own instruments) in Prometheus form.</summary>
internal static class MetricsSetup
{
    public static IServiceCollection AddBackendMetrics(this IServiceCollection services, MetricsOptions options)
    {
        // When disabled, nothing here subscribes to the meter and no scrape port is opened;
        // recording calls elsewhere stay harmless.
        if (!options.Enabled) return services;
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("quenvale-backend"))
            .WithMetrics(metrics => metrics
                .AddAspNetCoreInstrumentation()
                .AddMeter(BackendMetrics.MeterName)
                .AddPrometheusHttpListener(listener =>
                {
                    listener.Host = options.Host;
                    listener.Port = options.Port;
                }));
        return services;
    }
}
