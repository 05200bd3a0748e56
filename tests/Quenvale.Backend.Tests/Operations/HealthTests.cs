/*
 * Checks the two health endpoints against a database that fails while the server runs, and the
 * refusal to start in production with development secrets. The database test runs once per store
 * kind: PostgreSQL is reached through a proxy that can be cut and restored, while SQLite loses a
 * table. Readiness must turn unhealthy while liveness stays healthy. The secrets test runs the
 * server as a process of its own and reads its exit code and error output.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quenvale.Backend.Tests.Process;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Operations;

public sealed class HealthTests
{
    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Health_stays_up_while_readiness_follows_the_database(string kind)
    {
        // Disposal runs in reverse order: the backend stops first, then the proxy, then the
        // database goes.
        await using var database = await StoreFactory.CreateAsync(kind);
        await using var proxy = kind == "postgres" ? ProxyTo(database.Database) : null;
        // Only host and port are redirected to the proxy; the credentials and database name stay.
        // The three-second timeout keeps a probe from waiting long for a connection after the cut.
        var connection = proxy is null ? database.Database
            : new NpgsqlConnectionStringBuilder(database.Database) { Host = "127.0.0.1", Port = proxy.Port, Timeout = 3 }.ToString();
        await using var backend = await TestBackend.StartAsync(o => o.Database = connection);
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await StatusAsync(backend.Http, "readyz"));

        if (proxy is not null) proxy.Cut();
        else
        {
            // Another process takes the schema's record away, as a restore of an older backup would.
            await using var outside = new SqliteConnection($"Data Source={database.Database};Pooling=False");
            await outside.OpenAsync();
            await using var drop = outside.CreateCommand();
            drop.CommandText = "DROP TABLE schema_migrations";
            await drop.ExecuteNonQueryAsync();
        }

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await StatusAsync(backend.Http, "readyz"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await StatusAsync(backend.Http, "healthz"));
        // The dropped table is not put back, so only the PostgreSQL case can go on to test the
        // recovery.
        if (proxy is null) return;
        proxy.Restore();
        // Pooled connections broken by the cut are dropped on their first use; readiness returns within a few probes.
        var ready = false;
        for (var probe = 0; probe < 20 && !ready; probe++) ready = (await StatusAsync(backend.Http, "readyz")).Item1 == HttpStatusCode.OK;
        Assert.True(ready, "readiness did not return after the database came back");
    }

    private static CuttableProxy ProxyTo(string connectionString)
    {
        var target = new NpgsqlConnectionStringBuilder(connectionString);
        return new CuttableProxy(target.Host!, target.Port);
    }

    [Fact]
    public async Task Production_refuses_the_development_secrets_in_one_line_naming_the_settings()
    {
        using var directory = new TempFolder();
        // Replaces just one of the development secrets, so the message must name a setting still
        // left at its development value and leave out the wallet key.
        var (exitCode, errors) = await ServerProcess.RunToExitAsync(Path.Combine(directory.Path, "db.sqlite"),
            "--Backend:Wallet:ApiKey=a-real-key");

        Assert.Equal(1, exitCode);
        // Trimming and dropping empty entries keeps line endings from counting as a second line.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("Backend:Zbd:ClientSecret", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Wallet:ApiKey", line, StringComparison.Ordinal);
        Assert.Contains("AllowDevelopmentSecrets", line, StringComparison.Ordinal);
    }

    internal static async Task<(HttpStatusCode, string?)> StatusAsync(HttpClient http, string path)
    {
        // The body is parsed whatever the status code, so a 503 has to carry the same JSON status
        // field as a 200.
        using var answer = await http.GetAsync(path);
        var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        return (answer.StatusCode, body.GetProperty("status").GetString());
    }
}
