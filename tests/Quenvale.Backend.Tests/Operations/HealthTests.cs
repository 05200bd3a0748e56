using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quenvale.Backend.Tests.Process;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Operations;

public sealed class HealthTests
{
    [Fact]
    public async Task Health_stays_up_while_readiness_follows_the_database()
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await StatusAsync(backend.Http, "readyz"));

        // Another process takes the schema's record away, as a restore of an older backup would.
        var file = Path.Combine(backend.DataDirectory, "quenvale.sqlite");
        await using (var outside = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await outside.OpenAsync();
            await using var drop = outside.CreateCommand();
            drop.CommandText = "DROP TABLE schema_migrations";
            await drop.ExecuteNonQueryAsync();
        }

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await StatusAsync(backend.Http, "readyz"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await StatusAsync(backend.Http, "healthz"));
    }

    [Fact]
    public async Task Production_refuses_the_development_secrets_in_one_line_naming_the_settings()
    {
        using var directory = new TempFolder();
        var (exitCode, errors) = await ServerProcess.RunToExitAsync(ServerProcess.FreePort(), Path.Combine(directory.Path, "db.sqlite"),
            "--Backend:Wallet:ApiKey=a-real-key");

        Assert.Equal(1, exitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("Backend:Zbd:ClientSecret", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Wallet:ApiKey", line, StringComparison.Ordinal);
        Assert.Contains("AllowDevelopmentSecrets", line, StringComparison.Ordinal);
    }

    internal static async Task<(HttpStatusCode, string?)> StatusAsync(HttpClient http, string path)
    {
        using var answer = await http.GetAsync(path);
        var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        return (answer.StatusCode, body.GetProperty("status").GetString());
    }
}
