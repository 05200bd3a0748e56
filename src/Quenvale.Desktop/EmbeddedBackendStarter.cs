using Quenvale.Backend;
using Quenvale.BackendClient;
using Quenvale.Host;

namespace Quenvale.Desktop;

/// <summary>
/// Decides which backend the game talks to and starts the embedded one when none is configured.
/// </summary>
/// <remarks>
/// <para>Settings, in order: the command-line options <c>--backend URL</c> and <c>--title-id ID</c>
/// (taken out of the arguments by <see cref="TakeOptions"/> before the window parses the rest), then the
/// environment variables <c>QUENVALE_BACKEND</c> and <c>QUENVALE_TITLE_ID</c>. With an address the game
/// talks to that backend (the standalone server, or the hosted service at <c>https://{titleId}.playfabapi.com/</c>
/// with its title id); without one the embedded backend starts on a loopback port with its data in the
/// <c>backend</c> folder of the data folder, under the title id "QUENV".</para>
/// <para>A backend that cannot start, or an address that is not http or https, never stops the game:
/// the reason is logged and given to the client, whose calls then fail with it (the menu keeps its
/// loading overlay).</para>
/// </remarks>
internal static class EmbeddedBackendStarter
{
    /// <summary>The option naming a backend address.</summary>
    public const string BackendOption = "--backend";

    /// <summary>The option naming the title id.</summary>
    public const string TitleIdOption = "--title-id";

    /// <summary>The environment variable naming a backend address.</summary>
    public const string BackendVariable = "QUENVALE_BACKEND";

    /// <summary>The environment variable naming the title id.</summary>
    public const string TitleIdVariable = "QUENVALE_TITLE_ID";

    /// <summary>The title id of the embedded backend (and the default for a configured one).</summary>
    public const string DefaultTitleId = "QUENV";

    /// <summary>Help lines for the options, in the window's help format.</summary>
    public const string HelpText =
        """
          --backend URL        the game backend to use (default: start the embedded backend,
                               data in the data folder's backend/ folder)
          --title-id ID        the backend title id (default: QUENV)
        """;

    /// <summary>The longest the embedded backend may take to start before the game goes on without it.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Takes <c>--backend</c> and <c>--title-id</c> (with the value as the next argument or after '=')
    /// out of <paramref name="args"/>; every other argument is returned in order.
    /// </summary>
    /// <returns>The remaining arguments, or null with <paramref name="error"/> set when an option has no value.</returns>
    public static string[]? TakeOptions(IReadOnlyList<string> args, out BackendChoice choice, out string? error)
    {
        choice = new BackendChoice(null, null);
        error = null;
        var rest = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 0 ? arg[..eq] : arg;
            if (name is not (BackendOption or TitleIdOption))
            {
                rest.Add(arg);
                continue;
            }
            string value;
            if (eq > 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count) value = args[++i];
            else value = "";
            if (value.Length == 0)
            {
                error = name == BackendOption ? "--backend needs an address, e.g. http://127.0.0.1:5080/" : "--title-id needs a title id";
                return null;
            }
            choice = name == BackendOption ? choice with { Address = value } : choice with { TitleId = value };
        }
        return [.. rest];
    }

    /// <summary>Fills in what the command line left open from the environment.</summary>
    public static BackendChoice WithEnvironment(BackendChoice choice, Func<string, string?> environment) => new(
        choice.Address ?? NonEmpty(environment(BackendVariable)),
        choice.TitleId ?? NonEmpty(environment(TitleIdVariable)));

    /// <summary>
    /// Connects to the configured backend, or starts the embedded one with its data under
    /// <paramref name="dataDirectory"/> in the background and returns at once: the client's settings
    /// say it is connecting (<see cref="BackendClientSettings.Connecting"/>) until the server accepts
    /// requests or gives up (at most <see cref="StartTimeout"/>), so the window opens without waiting
    /// and the menu shows its connecting state meanwhile. Never throws for a backend problem: the
    /// connection then has no address and says why.
    /// </summary>
    /// <param name="startWhen">
    /// When given, the embedded server starts only once this completes with true (the window's first
    /// frame is on screen: the server's start, some 150 ms of processor time, then does not compete
    /// with the window's opening); false means the game closed first, and nothing starts. The client
    /// counts as connecting from the start either way.
    /// </param>
    public static BackendConnection Start(BackendChoice choice, string dataDirectory, DebugLog log, Task<bool>? startWhen = null)
    {
        var settings = new BackendClientSettings { TitleId = choice.TitleId ?? DefaultTitleId };
        if (choice.Address is { } configured)
        {
            if (Uri.TryCreate(configured, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
            {
                settings.BaseAddress = address;
                log.Info($"Game backend: {settings.BaseAddress.GetLeftPart(UriPartial.Path)} (title {settings.TitleId})");
            }
            else
            {
                settings.UnavailableReason = $"the backend address '{configured}' is not an http or https address";
                log.Error("Game backend: " + settings.UnavailableReason + ".");
            }
            return new BackendConnection(settings, Task.FromResult<EmbeddedBackend?>(null));
        }

        var folder = Path.Combine(dataDirectory, "backend");
        // The server is started on the thread pool: its first steps (opening and migrating the
        // database, binding the port) are synchronous work the window must not wait for.
        var starting = startWhen is null ? Task.Run(() => StartEmbedded(settings, folder, log)) : StartWhen(startWhen, settings, folder, log);
        settings.Connecting = starting;
        return new BackendConnection(settings, starting);
    }

    /// <summary>The message for a game that closed before its embedded backend was asked to start.</summary>
    public const string NotStartedReason = "the game closed before its embedded backend started";

    private static async Task<EmbeddedBackend?> StartWhen(Task<bool> startWhen, BackendClientSettings settings, string folder, DebugLog log)
    {
        bool go;
        try
        {
            go = await startWhen.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            go = false;
        }
        if (go) return await Task.Run(() => StartEmbedded(settings, folder, log)).ConfigureAwait(false);
        settings.UnavailableReason = NotStartedReason;
        return null;
    }

    private static async Task<EmbeddedBackend?> StartEmbedded(BackendClientSettings settings, string folder, DebugLog log)
    {
        try
        {
            var server = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = folder, TitleId = settings.TitleId }, CancellationToken.None)
                .WaitAsync(StartTimeout).ConfigureAwait(false);
            // Set before the start completes: callers waiting on it read the address next.
            settings.BaseAddress = server.BaseAddress;
            log.Info($"Embedded game backend listening on {server.BaseAddress} with its data in {folder}");
            return server;
        }
        catch (Exception e)
        {
            // Whatever stopped the server (a read-only folder, a damaged database, a timeout), the game still plays.
            settings.UnavailableReason = $"the embedded backend could not start: {e.GetType().Name}: {e.Message}";
            log.Error("Game backend: " + settings.UnavailableReason + "; the game runs without its account layer.");
            return null;
        }
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}

/// <summary>The backend asked for: an address and a title id, each null when not configured.</summary>
internal sealed record BackendChoice(string? Address, string? TitleId);

/// <summary>
/// The backend the game talks to: the client's settings and, when embedded, the server (starting in
/// the background), stopped on dispose.
/// </summary>
internal sealed class BackendConnection(BackendClientSettings settings, Task<EmbeddedBackend?> starting) : IDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The address and title id for the game's backend client.</summary>
    public BackendClientSettings Settings { get; } = settings;

    /// <summary>Completes once the backend is ready to be called or has given up; its result is the embedded server, or null.</summary>
    public Task<EmbeddedBackend?> Started { get; } = starting;

    /// <summary>Stops the embedded server (waiting for a start under way, letting running requests finish, at most 10 s each).</summary>
    public void Dispose()
    {
        try
        {
            if (Started.WaitAsync(EmbeddedBackendStarter.StartTimeout).GetAwaiter().GetResult() is not { } server) return;
            server.DisposeAsync().AsTask().WaitAsync(StopTimeout).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            // The process is ending; the database is left consistent by its own transactions.
        }
    }
}
