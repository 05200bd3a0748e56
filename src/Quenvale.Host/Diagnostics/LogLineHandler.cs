using System.Runtime.CompilerServices;

namespace Quenvale.Host;

/// <summary>
/// Builds an interpolated log line for <see cref="DebugLog"/> only when the log has a sink to write it
/// to: a log without sinks (a headless run, a benchmark) formats nothing and makes no text, so lines
/// logged at every run's start and end cost nothing there. With a sink the line is the same text
/// <c>$"…"</c> would make.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    private DefaultInterpolatedStringHandler _inner;

    /// <summary>Called by the compiler for a <c>$"…"</c> passed to one of the log's methods.</summary>
    public LogLineHandler(int literalLength, int formattedCount, DebugLog log, out bool isEnabled)
    {
        IsEnabled = isEnabled = log.HasSinks;
        _inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    internal bool IsEnabled { get; }

    /// <summary>Adds literal text.</summary>
    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    /// <summary>Adds a value.</summary>
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    /// <summary>Adds a value with a format.</summary>
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    /// <summary>Adds a value with an alignment.</summary>
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);

    /// <summary>Adds a value with an alignment and a format.</summary>
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);

    /// <summary>Adds characters.</summary>
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);

    /// <summary>Adds characters with an alignment and a format.</summary>
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);

    /// <summary>Adds a text.</summary>
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    /// <summary>Adds a text with an alignment and a format.</summary>
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);

    /// <summary>Adds an object with an alignment and a format.</summary>
    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => _inner.AppendFormatted(value, alignment, format);

    internal string ToStringAndClear() => _inner.ToStringAndClear();
}
