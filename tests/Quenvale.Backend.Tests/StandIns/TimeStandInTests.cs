using System.Text.Json;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.StandIns;

public sealed class TimeStandInTests
{
    [Fact]
    public async Task The_time_services_answer_the_server_clock_in_their_formats()
    {
        await using var backend = await TestBackend.StartAsync();
        backend.Clock.Set(new DateTimeOffset(2024, 1, 5, 10, 0, 0, TimeSpan.Zero));

        var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/ip")).RootElement;
        var text = await backend.Http.GetStringAsync("timemanager.php");

        Assert.Equal("2024-01-05T10:00:00.000000+00:00", json.GetProperty("datetime").GetString());
        Assert.Equal(new DateTimeOffset(2024, 1, 5, 10, 0, 0, TimeSpan.Zero), DateTimeOffset.Parse(json.GetProperty("datetime").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1704448800, json.GetProperty("unixtime").GetInt64());
        Assert.Equal("2024-01-05/10:00:00", text);
    }

    [Fact]
    public async Task Without_stand_ins_none_of_their_paths_exist()
    {
        await using var backend = await TestBackend.StartAsync(o => o.StandIns.Enabled = false);
        foreach (var path in new[] { "api/ip", "timemanager.php", "login?apiKey=x&redirectUrl=y", "v0/oauth2/authorize" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await backend.Http.GetAsync(path)).StatusCode);
        var player = await backend.Api.LoginAsync("device-A");
        var link = await backend.Api.CloudAsync(player, "getUserData", new
        {
            client_id = "quenvale-dev", code_verifier = new string('a', 43), grant_type = "authorization_code",
            redirect_uri = "quenvale://zbd/callback", code = "anything",
        });
        Assert.False(link.GetProperty("success").GetBoolean());
    }
}
