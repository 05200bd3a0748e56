using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Quenvale.Host.Platform;

/// <summary>
/// Receives a sign-in's browser redirect on this machine's loopback address, the way a desktop app
/// gets an OAuth answer back from the system browser: each <see cref="Begin"/> opens a fresh port on
/// 127.0.0.1 chosen by the system, for the one expected request; the browser is shown a short page
/// telling the player to return to the game, the window is brought to the front, and the full address
/// (with its <c>code</c> and <c>state</c>) is handed to the caller on the main thread.
/// </summary>
/// <remarks>
/// <para>Only GET requests for the wait's exact path, addressed to <c>127.0.0.1:{port}</c> (a page that
/// reaches the port under another host name is refused), are considered. A request whose <c>state</c> is
/// not the expected one is refused with a page saying so and logged; the wait goes on, so a stray page
/// cannot spoil a sign-in. The first good request ends the wait and closes the port; a request that
/// arrives after it is refused and logged. Nothing here logs an address: it carries an authorisation code.</para>
/// <para>The wait has no time limit (the player may take their time in the browser); the game offers a
/// cancel control, and a new <see cref="Begin"/> replaces the wait. <see cref="Begin"/>, <see cref="Cancel"/>
/// and <see cref="Dispose"/> on the main thread; connections are served on pool threads.</para>
/// </remarks>
public sealed class LoopbackRedirectListener : IRedirectReceiver, IDisposable
{
    private const int MaxRequestBytes = 16 * 1024;
    private static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(10);

    private const string ReturnPage =
        "<!doctype html><meta charset=\"utf-8\"><title>Quenvale</title>" +
        "<p>Quenvale received your sign-in. You can close this tab and return to the game.</p>";

    private const string RefusedPage =
        "<!doctype html><meta charset=\"utf-8\"><title>Quenvale</title>" +
        "<p>This answer does not belong to the sign-in Quenvale is waiting for. Start the sign-in again from the game.</p>";

    private readonly MainThreadQueue _mainThread;
    private readonly DebugLog _log;
    private readonly IWindowAttention? _window;
    private readonly object _gate = new();
    private Wait? _current;

    /// <summary>Creates an idle listener; nothing listens until <see cref="Begin"/>.</summary>
    /// <param name="mainThread">The host's queue; callbacks run there.</param>
    /// <param name="log">Where refusals and failures are reported.</param>
    /// <param name="window">Raised when a redirect arrives; null raises nothing.</param>
    public LoopbackRedirectListener(MainThreadQueue mainThread, DebugLog log, IWindowAttention? window = null)
    {
        _mainThread = mainThread;
        _log = log;
        _window = window;
    }

    /// <inheritdoc />
    public bool IsWaiting
    {
        get
        {
            lock (_gate) return _current is { Finished: false };
        }
    }

    /// <summary>The return address of the open wait, or null.</summary>
    public string? RedirectAddress
    {
        get
        {
            lock (_gate) return _current is { Finished: false } wait ? wait.Address : null;
        }
    }

    /// <inheritdoc />
    public string? Begin(string path, string? expectedState, Action<string> onRedirect)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(onRedirect);
        if (!path.StartsWith('/') || path.Contains('?') || path.Contains('#'))
            throw new ArgumentException("The return path must start with '/' and carry no query.", nameof(path));
        Cancel();
        var socket = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            socket.Start();
        }
        catch (SocketException e)
        {
            _log.Warning($"The sign-in return address could not be opened on the loopback interface: {e.Message}");
            socket.Dispose();
            return null;
        }
        var wait = new Wait(socket, ((IPEndPoint)socket.LocalEndpoint).Port, path, expectedState, onRedirect);
        lock (_gate) _current = wait;
        _ = AcceptAsync(wait);
        return wait.Address;
    }

    /// <inheritdoc />
    public void Cancel()
    {
        Wait? wait;
        lock (_gate)
        {
            wait = _current;
            _current = null;
            if (wait is not null) wait.Finished = true;
        }
        wait?.Close();
    }

    /// <summary>Stops listening.</summary>
    public void Dispose() => Cancel();

    private async Task AcceptAsync(Wait wait)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await wait.Socket.AcceptTcpClientAsync(wait.Stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            // Each connection on its own: a browser's idle speculative connection must not hold up the real one.
            _ = ServeAsync(wait, client);
        }
    }

    private async Task ServeAsync(Wait wait, TcpClient client)
    {
        using var _ = client;
        using var timeout = new CancellationTokenSource(RequestReadTimeout);
        try
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream, timeout.Token).ConfigureAwait(false);
            var (status, page) = head is null ? (400, RefusedPage) : Decide(wait, head);
            await WriteAsync(stream, status, page, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The browser went away or never spoke; if its request was taken, the game already has it.
        }
    }

    private (int Status, string Page) Decide(Wait wait, RequestHead head)
    {
        var queryAt = head.Target.IndexOf('?', StringComparison.Ordinal);
        var targetPath = queryAt < 0 ? head.Target : head.Target[..queryAt];
        if (head.Method != "GET" || targetPath != wait.Path) return (404, RefusedPage);
        if (head.Host != $"127.0.0.1:{wait.Port}")
        {
            _log.Warning("A sign-in return was refused: it was not addressed to the game's loopback address.");
            return (400, RefusedPage);
        }
        var query = queryAt < 0 ? "" : head.Target[(queryAt + 1)..];
        if (wait.ExpectedState is { } expected && !SameSecret(QueryValue(query, "state"), expected))
        {
            _log.Warning("A sign-in return was refused: its state does not match the sign-in the game started.");
            return (400, RefusedPage);
        }
        lock (_gate)
        {
            if (wait.Finished || !ReferenceEquals(_current, wait))
            {
                _log.Warning("A second sign-in return was refused: the game already received one for this sign-in.");
                return (409, RefusedPage);
            }
            wait.Finished = true;
        }
        var link = wait.Origin + head.Target;
        _mainThread.Post(() =>
        {
            lock (_gate)
            {
                // Cancelled or replaced while the answer travelled: the player has moved on.
                if (!ReferenceEquals(_current, wait)) return;
                _current = null;
            }
            _window?.BringToFront();
            wait.OnRedirect(link);
        });
        // Closed once this answer is written; later connections find nothing listening.
        wait.Close();
        return (200, ReturnPage);
    }

    private static bool SameSecret(string? given, string expected) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>The first value of <paramref name="name"/> in a query string, unescaped; null when absent.</summary>
    public static string? QueryValue(string query, string name)
    {
        foreach (var pair in query.Split('&'))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? pair : pair[..eq];
            if (!string.Equals(Unescape(key), name, StringComparison.Ordinal)) continue;
            return eq < 0 ? "" : Unescape(pair[(eq + 1)..]);
        }
        return null;
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private static async Task<RequestHead?> ReadHeadAsync(NetworkStream stream, CancellationToken cancellation)
    {
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancellation).ConfigureAwait(false);
            if (read == 0) return null;
            length += read;
            var text = Encoding.Latin1.GetString(buffer, 0, length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0) return RequestHead.Parse(text[..end]);
        }
        return null;
    }

    private static async Task WriteAsync(NetworkStream stream, int status, string page, CancellationToken cancellation)
    {
        var body = Encoding.UTF8.GetBytes(page);
        var reason = status switch { 200 => "OK", 404 => "Not Found", 409 => "Conflict", _ => "Bad Request" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\n" +
                   "Cache-Control: no-store\r\nReferrer-Policy: no-referrer\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancellation).ConfigureAwait(false);
        await stream.WriteAsync(body, cancellation).ConfigureAwait(false);
    }

    private sealed record RequestHead(string Method, string Target, string? Host)
    {
        public static RequestHead? Parse(string head)
        {
            var lines = head.Split("\r\n");
            var parts = lines[0].Split(' ');
            if (parts.Length != 3 || !parts[1].StartsWith('/')) return null;
            string? host = null;
            foreach (var line in lines.AsSpan(1))
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && line[..colon].Trim().Equals("Host", StringComparison.OrdinalIgnoreCase)) host = line[(colon + 1)..].Trim();
            }
            return new RequestHead(parts[0], parts[1], host);
        }
    }

    private sealed class Wait(TcpListener socket, int port, string path, string? expectedState, Action<string> onRedirect)
    {
        public TcpListener Socket { get; } = socket;
        public int Port { get; } = port;
        public string Path { get; } = path;
        public string? ExpectedState { get; } = expectedState;
        public Action<string> OnRedirect { get; } = onRedirect;
        public CancellationTokenSource Stop { get; } = new();
        public string Origin => $"http://127.0.0.1:{Port}";
        public string Address => Origin + Path;

        /// <summary>Set under the listener's lock once a redirect was taken or the wait was cancelled.</summary>
        public bool Finished { get; set; }

        public void Close()
        {
            try
            {
                Stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // Already closed.
            }
            Socket.Stop();
        }
    }
}
