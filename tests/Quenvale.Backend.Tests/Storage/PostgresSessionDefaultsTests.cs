/*
 * Opens real PostgreSQL connections with the options string that
 * PostgresDatabase.WithSessionDefaults builds and reads the settings back with SHOW, so the server
 * itself confirms how defaults and given options combine.
 */
using Npgsql;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Storage;

public sealed class PostgresSessionDefaultsTests
{
    /// <summary>Server options a deployment may give, and the plan settings its connections then run with.</summary>
    public static TheoryData<string?, string, string> Cases()
    {
        var cases = new TheoryData<string?, string, string>();
        // Without a configured server there are no cases, so no connection is attempted.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StoreFactory.PostgresVariable))) return cases;
        cases.Add(null, "force_generic_plan", "0");
        // A given option replaces its own default while the other default stays: plan_cache_mode
        // becomes auto, the worker count remains 0.
        cases.Add("-c plan_cache_mode=auto", "auto", "0");
        cases.Add("-c statement_timeout=5000 -c max_parallel_workers_per_gather=3", "force_generic_plan", "3");
        return cases;
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Connections_plan_once_without_parallel_workers_unless_the_options_say_otherwise(string? options, string planCacheMode, string parallelWorkers)
    {
        var settings = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(StoreFactory.PostgresVariable))
        {
            Options = PostgresDatabase.WithSessionDefaults(options),
        };
        await using var connection = new NpgsqlConnection(settings.ConnectionString);
        await connection.OpenAsync();
        // SHOW takes no parameters, so the name goes into the command text. The answer is text
        // too, hence "0" and "3" as strings.
        async Task<string?> Show(string name)
        {
            await using var command = new NpgsqlCommand($"SHOW {name}", connection);
            return (string?)await command.ExecuteScalarAsync();
        }

        Assert.Equal(planCacheMode, await Show("plan_cache_mode"));
        Assert.Equal(parallelWorkers, await Show("max_parallel_workers_per_gather"));
        // PostgreSQL reports 5000 milliseconds as 5s; an option without a default here must
        // survive the merge.
        if (options?.Contains("statement_timeout", StringComparison.Ordinal) == true) Assert.Equal("5s", await Show("statement_timeout"));
    }
}
