using System.Runtime.CompilerServices;

namespace Quenvale.Host;

/// <summary>Severity of a debug-log line.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Info,

    /// <summary>Something unexpected that the game handled.</summary>
    Warning,

    /// <summary>A failure.</summary>
    Error,
}

/// <summary>Receives debug-log lines (console, file, test capture).</summary>
public interface ILogSink
{
    /// <summary>Writes one line. Called on the thread that logged it.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>
/// The host's debug log. Every line passes through <see cref="Redact"/> before it reaches a sink,
/// so values registered with <see cref="RegisterSecret"/> (session tickets, tokens, keys,
/// authorisation codes) never appear in a log, whatever the caller put in the message.
/// </summary>
/// <remarks>Thread-safe: network callbacks may log from any thread.</remarks>
public sealed class DebugLog
{
    /// <summary>What a redacted secret is replaced with.</summary>
    public const string Mask = "[redacted]";

    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();
    private string[] _secrets = [];
    private volatile int _sinkCount;

    /// <summary>True when a line written now reaches at least one sink.</summary>
    public bool HasSinks => _sinkCount > 0;

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
            _sinkCount = _sinks.Count;
        }
    }

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
            _sinkCount = _sinks.Count;
        }
    }

    /// <summary>Registers a secret value so it is masked in every later line. Values shorter than 4 characters are ignored (they would mask ordinary text).</summary>
    public void RegisterSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 4) return;
        lock (_gate)
        {
            if (Array.IndexOf(_secrets, secret) >= 0) return;
            // Longest first, so a secret that contains another is masked whole.
            _secrets = [.. _secrets.Append(secret).OrderByDescending(s => s.Length)];
        }
    }

    /// <summary>Writes an informational line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an informational line given as <c>$"…"</c>, formatted only when a sink takes it.</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLineHandler message) => Write(LogLevel.Info, ref message);

    /// <summary>Writes a warning given as <c>$"…"</c>, formatted only when a sink takes it.</summary>
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLineHandler message) => Write(LogLevel.Warning, ref message);

    /// <summary>Writes an error given as <c>$"…"</c>, formatted only when a sink takes it.</summary>
    public void Error([InterpolatedStringHandlerArgument("")] ref LogLineHandler message) => Write(LogLevel.Error, ref message);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        var line = Redact(message);
        ILogSink[] sinks;
        lock (_gate) sinks = [.. _sinks];
        foreach (var sink in sinks) sink.Write(level, line);
    }

    private void Write(LogLevel level, ref LogLineHandler message)
    {
        if (message.IsEnabled) Write(level, message.ToStringAndClear());
    }

    /// <summary>The message with every registered secret replaced by <see cref="Mask"/>.</summary>
    public string Redact(string message)
    {
        var secrets = _secrets;
        foreach (var s in secrets)
        {
            if (message.Contains(s, StringComparison.Ordinal)) message = message.Replace(s, Mask, StringComparison.Ordinal);
        }
        return message;
    }
}

/// <summary>Writes log lines to standard error with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
}

/// <summary>Keeps log lines in memory (for tests and the developer overlay).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>A copy of the lines written so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate) return [.. _lines];
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }
}
