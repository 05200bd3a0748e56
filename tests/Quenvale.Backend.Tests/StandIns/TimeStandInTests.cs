using System.Text.Json;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.StandIns;

public sealed class TimeStandInTests
{
    [Fact]
    public async Task The_time_services_answer_the_server_clock_in_their_formats_in_a_zone_off_utc()
    {
        await using var backend = await TestBackend.StartAsync();
        // 20:00 UTC is already the next day in India (UTC+05:30): the local and the UTC date differ.
        backend.Clock.Set(new DateTimeOffset(2024, 1, 5, 20, 0, 0, TimeSpan.Zero));

        var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/ip")).RootElement;
        var text = await backend.Http.GetStringAsync("timemanager.php");

        Assert.Equal("2024-01-06T01:30:00.000000+05:30", json.GetProperty("datetime").GetString());
        Assert.Equal("2024-01-05T20:00:00.000000+00:00", json.GetProperty("utc_datetime").GetString());
        // The raw offset is in seconds: 5 * 3600 + 30 * 60 = 19800.
        Assert.Equal(("+05:30", 19800, "Asia/Kolkata"), (json.GetProperty("utc_offset").GetString(), json.GetProperty("raw_offset").GetInt32(), json.GetProperty("timezone").GetString()));
        // DateTimeOffset equality compares instants, so 01:30 at +05:30 equals 20:00 UTC; a wrong
        // offset beside a right local time would fail here.
        Assert.Equal(new DateTimeOffset(2024, 1, 5, 20, 0, 0, TimeSpan.Zero), DateTimeOffset.Parse(json.GetProperty("datetime").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1704484800, json.GetProperty("unixtime").GetInt64());
        // Both count in the local date: Saturday 6 January gives 6 and 6, where the UTC date,
        // Friday the 5th, would give 5 and 5.
        Assert.Equal((6, 6), (json.GetProperty("day_of_week").GetInt32(), json.GetProperty("day_of_year").GetInt32()));
        Assert.Equal("2024-01-06/01:30:00", text);
    }

    [Fact]
    public async Task A_zone_west_of_utc_answers_with_a_negative_offset()
    {
        await using var backend = await TestBackend.StartAsync(o => o.StandIns.TimeZone = new() { Name = "America/New_York", Abbreviation = "EST", UtcOffset = TimeSpan.FromHours(-5) });
        // Five hours before 03:00 UTC is 22:00 on the previous day, so the date must step back as
        // well.
        backend.Clock.Set(new DateTimeOffset(2024, 1, 5, 3, 0, 0, TimeSpan.Zero));
        var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/ip")).RootElement;
        Assert.Equal("2024-01-04T22:00:00.000000-05:00", json.GetProperty("datetime").GetString());
        Assert.Equal("-05:00", json.GetProperty("utc_offset").GetString());
    }

    [Fact]
    public async Task Without_stand_ins_none_of_their_paths_exist()
    {
        await using var backend = await TestBackend.StartAsync(o => o.StandIns.Enabled = false);
        foreach (var path in new[] { "api/ip", "timemanager.php", "login?apiKey=x&redirectUrl=y", "v0/oauth2/authorize" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await backend.Http.GetAsync(path)).StatusCode);
        // The health path is the service's own, not a stand-in: the game's connectivity watcher asks it.
        Assert.Equal("ok", await backend.Http.GetStringAsync("health"));
        var player = await backend.Api.LoginAsync("device-A");
        var link = await backend.Api.CloudAsync(player, "getUserData", new
        {
            client_id = "quenvale-dev", code_verifier = new string('a', 43), grant_type = "authorization_code",
            redirect_uri = "quenvale://zbd/callback", code = "anything",
        });
        Assert.False(link.GetProperty("success").GetBoolean());
    }
}
