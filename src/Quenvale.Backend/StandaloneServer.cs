using Quenvale.Backend.Configuration;

namespace Quenvale.Backend;

/// <summary>
/// The standalone server: settings from appsettings.json, environment variables and the command
/// line (<c>--urls</c>, <c>--db</c> with a SQLite path or a PostgreSQL connection string, and any
/// <c>--Backend:Key=value</c>). Runs until stopped (Ctrl+C or SIGTERM).
/// </summary>
internal static class StandaloneServer
{
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--db"] = "Backend:Database" });
        var options = builder.Configuration.GetSection(BackendOptions.SectionName).Get<BackendOptions>() ?? new BackendOptions();
        await using var app = await BackendServer.BuildAsync(builder, options, TimeProvider.System, CancellationToken.None);
        await app.RunAsync();
        return 0;
    }
}
