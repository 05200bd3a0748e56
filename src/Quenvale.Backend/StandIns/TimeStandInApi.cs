using System.Globalization;
using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.StandIns;

/// <summary>
/// Stand-ins for the public time service, answering in its formats in the zone the settings name
/// (by default India's, UTC+05:30, so a client that ignores the offset is caught): "/api/ip" answers
/// JSON whose <c>datetime</c> is the local time in ISO 8601 with its offset
/// (2024-01-05T15:30:00.000000+05:30), beside <c>utc_datetime</c>, <c>unixtime</c>,
/// <c>utc_offset</c>, <c>raw_offset</c>, <c>timezone</c>, <c>abbreviation</c> and the calendar fields;
/// "/timemanager.php" answers plain text: the local date, a '/', the local time (2024-01-05/15:30:00).
/// </summary>
internal static class TimeStandInApi
{
    private sealed record TimeAnswer(
        string abbreviation, string datetime, int day_of_week, int day_of_year, bool dst, int dst_offset,
        int raw_offset, string timezone, long unixtime, string utc_datetime, string utc_offset, int week_number);

    public static IEndpointRouteBuilder MapTimeStandInApi(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/api/ip", (ServerClock clock, IOptions<BackendOptions> options) =>
        {
            var zone = options.Value.StandIns.TimeZone;
            var utc = clock.UtcNow;
            var local = utc.ToOffset(zone.UtcOffset);
            return Results.Json(new TimeAnswer(zone.Abbreviation, Iso(local), (int)local.DayOfWeek, local.DayOfYear, false, 0,
                (int)zone.UtcOffset.TotalSeconds, zone.Name, utc.ToUnixTimeSeconds(), Iso(utc), OffsetText(zone.UtcOffset),
                ISOWeek.GetWeekOfYear(local.DateTime)));
        });
        routes.MapGet("/timemanager.php", (ServerClock clock, IOptions<BackendOptions> options) =>
            Results.Text(clock.UtcNow.ToOffset(options.Value.StandIns.TimeZone.UtcOffset)
                .ToString("yyyy-MM-dd'/'HH:mm:ss", CultureInfo.InvariantCulture), "text/plain"));
        return routes;
    }

    private static string Iso(DateTimeOffset time) =>
        time.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff", CultureInfo.InvariantCulture) + OffsetText(time.Offset);

    private static string OffsetText(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);
}
