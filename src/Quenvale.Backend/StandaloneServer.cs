using Quenvale.Backend.Configuration;

namespace Quenvale.Backend;

/// <summary>
/// The standalone server: settings from appsettings.json, environment variables and the command
/// line (<c>--urls</c>, <c>--db</c> with a SQLite path or a PostgreSQL connection string, and any
/// <c>--Backend:Key=value</c>). Runs until stopped (Ctrl+C or SIGTERM). In Production it refuses to start
/// (exit code 1, one line on standard error) while a secret still has its development default.
/// </summary>
internal static class StandaloneServer
{
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--db"] = "Backend:Database" });
        var options = builder.Configuration.GetSection(BackendOptions.SectionName).Get<BackendOptions>() ?? new BackendOptions();
        if (builder.Environment.IsProduction() && !options.AllowDevelopmentSecrets && DevelopmentSecrets.InUse(options) is { Count: > 0 } secrets)
        {
            await Console.Error.WriteLineAsync(DevelopmentSecrets.RefusalLine(secrets));
            return 1;
        }
        await using var app = await BackendServer.BuildAsync(builder, options, TimeProvider.System, CancellationToken.None);
        await app.RunAsync();
        return 0;
    }
}
