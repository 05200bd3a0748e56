using System.Globalization;
using System.Text;

namespace Quenvale.Host;

/// <summary>
/// Writes log lines to a file (<c>logs/quenvale.log</c> in the data folder), each with a UTC timestamp
/// and its level. The file is capped: when a line would take it past <see cref="MaxBytes"/> it is
/// renamed to <c>quenvale.1.log</c> (replacing the older one) and a new file begins, so the log never
/// holds more than about twice the cap. Lines reach the sink after the <see cref="DebugLog"/> has
/// redacted secrets. A failing disk never throws into the game: the line is dropped.
/// </summary>
/// <remarks>Thread-safe. Each line is flushed, so a crash keeps everything logged before it. Dispose at exit.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The default size cap, in bytes.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly string _previousPath;
    private FileStream? _stream;
    private bool _disposed;

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, creating its folder.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="maxBytes">The size at which the file is rotated.</param>
    /// <param name="time">Timestamps the lines; null for the system clock.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _time = time ?? TimeProvider.System;
        _previousPath = Path.ChangeExtension(FilePath, null) + ".1" + Path.GetExtension(FilePath);
    }

    /// <summary>The log in <paramref name="dataDirectory"/>: <c>logs/quenvale.log</c>.</summary>
    public static FileLogSink InDataDirectory(string dataDirectory, long maxBytes = DefaultMaxBytes) =>
        new(Path.Combine(dataDirectory, "logs", "quenvale.log"), maxBytes);

    /// <summary>The current log file.</summary>
    public string FilePath { get; }

    /// <summary>The size cap of one file, in bytes.</summary>
    public long MaxBytes { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        var stamp = _time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        var bytes = Encoding.UTF8.GetBytes($"{stamp} [{tag}] {message}\n");
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                var stream = Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes) stream = Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log must never take the game down; close and retry the file with the next line.
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream Open()
    {
        if (_stream is not null) return _stream;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return _stream = new FileStream(FilePath, options);
    }

    private FileStream Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(FilePath, _previousPath, overwrite: true);
        return Open();
    }
}
