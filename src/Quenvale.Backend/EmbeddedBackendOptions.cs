using Quenvale.Backend.Configuration;

namespace Quenvale.Backend;

/// <summary>Settings of an <see cref="EmbeddedBackend"/>.</summary>
public sealed class EmbeddedBackendOptions
{
    /// <summary>Directory of the SQLite file "quenvale.sqlite" (created when missing). Required.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The title id the game logs in with.</summary>
    public string TitleId { get; init; } = "QUENV";

    /// <summary>The loopback port to listen on; 0 (the default) takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>Serve the stand-ins for ZBD, the time service and the wallet service (on by default).</summary>
    public bool StandIns { get; init; } = true;

    /// <summary>The server's clock; the system clock when null. Tests pass a fake clock to cross period boundaries.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Changes any further setting before the server starts.</summary>
    public Action<BackendOptions>? Configure { get; init; }

    /// <summary>Replaces services after the defaults are registered (tests put in failing outside services).</summary>
    internal Action<IServiceCollection>? ConfigureServices { get; init; }

    /// <summary>Adds log providers; the embedded server logs nothing otherwise.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
