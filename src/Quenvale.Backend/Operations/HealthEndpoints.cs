using System.Text.Json;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Operations;

/// <summary>
/// <c>/healthz</c>: the process is up and answering (200 whatever the database does). <c>/readyz</c>: the
/// database answers and has every migration this build knows (200 "Healthy", else 503 "Unhealthy"), so a
/// load balancer sends calls only to instances that can serve them.
/// </summary>
internal static class HealthEndpoints
{
    private const string LiveTag = "live", ReadyTag = "ready";

    public static IServiceCollection AddHealthEndpoints(this IServiceCollection services, IDatabase database)
    {
        services.AddHealthChecks()
            .AddCheck("process", () => HealthCheckResult.Healthy(), tags: [LiveTag])
            .AddCheck("database", new DatabaseReadiness(database), tags: [ReadyTag]);
        return services;
    }

    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapHealthChecks("/healthz", Options(LiveTag)).DisableRateLimiting();
        routes.MapHealthChecks("/readyz", Options(ReadyTag)).DisableRateLimiting();
        return routes;
    }

    private static HealthCheckOptions Options(string tag) => new()
    {
        Predicate = check => check.Tags.Contains(tag),
        ResponseWriter = (http, report) =>
        {
            http.Response.ContentType = "application/json";
            return http.Response.WriteAsync(JsonSerializer.Serialize(new
            {
                status = report.Status.ToString(),
                checks = report.Entries.ToDictionary(entry => entry.Key, entry => entry.Value.Status.ToString()),
            }));
        },
    };

    /// <summary>Reads the applied migration; a failure or a missing step is "not ready". Never logs the connection string.</summary>
    private sealed class DatabaseReadiness(IDatabase database) : IHealthCheck
    {
        private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            bounded.CancelAfter(Timeout);
            try
            {
                var applied = await database.ReadAsync(session => session.ScalarAsync<long?>("SELECT MAX(version) FROM schema_migrations"), bounded.Token);
                return applied >= Migrations.Latest
                    ? HealthCheckResult.Healthy()
                    : HealthCheckResult.Unhealthy($"The database has migration {applied ?? 0} of {Migrations.Latest}.");
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                return HealthCheckResult.Unhealthy("The database does not answer: " + error.GetType().Name);
            }
        }
    }
}
