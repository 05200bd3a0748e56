using Quenvale.Host;

namespace Quenvale.Desktop.Window;

/// <summary>A log sink that notes when a line containing a text has been written (the moment a timed screenshot waits for).</summary>
internal sealed class LogLineWatch(string text) : ILogSink
{
    private volatile bool _seen;

    /// <summary>True once a line containing the text was logged.</summary>
    public bool Seen => _seen;

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (!_seen && message.Contains(text, StringComparison.Ordinal)) _seen = true;
    }
}
