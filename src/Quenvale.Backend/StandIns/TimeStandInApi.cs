using System.Globalization;
using Quenvale.Backend.Accounts;

namespace Quenvale.Backend.StandIns;

/// <summary>
/// Stand-ins for the public time service: "/api/ip" answers JSON whose <c>datetime</c> is the
/// server's UTC time in ISO 8601 with its offset (2024-01-05T10:00:00.000000+00:00), beside
/// <c>utc_datetime</c>, <c>unixtime</c>, <c>utc_offset</c> and <c>timezone</c>; "/timemanager.php"
/// answers plain text: the UTC date, a '/', the UTC time (2024-01-05/10:00:00).
/// </summary>
internal static class TimeStandInApi
{
    private sealed record TimeAnswer(string datetime, string utc_datetime, long unixtime, string utc_offset, string timezone);

    public static IEndpointRouteBuilder MapTimeStandInApi(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/api/ip", (ServerClock clock) =>
        {
            var now = clock.UtcNow;
            var text = now.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'+00:00'", CultureInfo.InvariantCulture);
            return Results.Json(new TimeAnswer(text, text, now.ToUnixTimeSeconds(), "+00:00", "Etc/UTC"));
        });
        routes.MapGet("/timemanager.php", (ServerClock clock) =>
            Results.Text(clock.UtcNow.ToString("yyyy-MM-dd'/'HH:mm:ss", CultureInfo.InvariantCulture), "text/plain"));
        return routes;
    }
}
