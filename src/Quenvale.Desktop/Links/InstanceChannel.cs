using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Quenvale.Desktop.Links;

/// <summary>
/// Keeps one running game per user and data folder: the running game listens on a Unix socket in a
/// folder only the user can enter, and a second launch hands its link (or, without one, just a
/// request to come to the front) to it and exits. The running game takes only connections of its own
/// user (the peer's uid is checked), one line of at most <see cref="GameLink.MaxLength"/> characters
/// per connection, and only links of the game's scheme; it answers "OK" or "NO".
/// </summary>
/// <remarks>
/// The socket lives in <c>$XDG_RUNTIME_DIR/quenvale/</c> (or, without it, a 0700 folder of its own
/// under the temporary folder), named after the data folder so two games on two data folders do
/// not meet. A socket left by a game that was killed is found dead and replaced.
/// </remarks>
internal sealed class InstanceChannel : IDisposable
{
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket _listener;
    private readonly Action<string> _onMessage;
    private readonly Action<string> _onRefused;
    private volatile bool _closed;

    private InstanceChannel(Socket listener, string path, Action<string> onMessage, Action<string> onRefused)
    {
        _listener = listener;
        Path = path;
        _onMessage = onMessage;
        _onRefused = onRefused;
        var thread = new Thread(Serve) { IsBackground = true, Name = "quenvale instance channel" };
        thread.Start();
    }

    /// <summary>The socket's path.</summary>
    public string Path { get; }

    /// <summary>
    /// The socket path for <paramref name="dataDirectory"/>: in the user's runtime folder, which is
    /// created with mode 0700 when missing; null (with the reason) when no private folder can be had.
    /// </summary>
    public static string? SocketPath(string dataDirectory, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows())
        {
            problem = "one running game per user is kept on Unix desktops only";
            return null;
        }
        var runtime = environment("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && System.IO.Path.IsPathRooted(runtime)
            ? System.IO.Path.Combine(runtime, "quenvale")
            : System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"quenvale-{Geteuid()}");
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            Directory.CreateDirectory(folder, Private);
            var info = new DirectoryInfo(folder);
            // Another user could have made the folder first (under the shared temporary folder): only a private, real folder will do.
            if (info.LinkTarget is not null || File.GetUnixFileMode(folder) != Private)
            {
                problem = $"{folder} is not a private folder (mode 0700, no link)";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{folder} cannot be used: {e.Message}";
            return null;
        }
        var name = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(System.IO.Path.GetFullPath(dataDirectory))))[..16].ToLowerInvariant();
        return System.IO.Path.Combine(folder, name + ".sock");
    }

    /// <summary>
    /// Hands <paramref name="message"/> (a link, or empty for "come to the front") to the running game at
    /// <paramref name="path"/>: true when one answered "OK"; false when none runs; <paramref name="refused"/> when it said "NO".
    /// </summary>
    public static bool TryHandOff(string path, string message, out bool refused)
    {
        refused = false;
        // No socket file, no game listening: the usual start skips the socket's set-up, which delays the window.
        if (!File.Exists(path)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            return false;
        }
        socket.ReceiveTimeout = (int)ReadTimeout.TotalMilliseconds;
        socket.Send(Encoding.UTF8.GetBytes(message + "\n"));
        socket.Shutdown(SocketShutdown.Send);
        var answer = new byte[8];
        int read;
        try
        {
            read = socket.Receive(answer);
        }
        catch (SocketException)
        {
            return false;
        }
        var text = Encoding.ASCII.GetString(answer, 0, read).Trim();
        refused = text == "NO";
        return text == "OK";
    }

    /// <summary>
    /// Starts listening at <paramref name="path"/> (replacing a dead game's socket); null when another
    /// game already listens there. <paramref name="onMessage"/> gets each accepted message (a link or empty)
    /// and <paramref name="onRefused"/> the reason for each refused one, both on the channel's own thread.
    /// </summary>
    public static InstanceChannel? Listen(string path, Action<string> onMessage, Action<string> onRefused)
    {
        var endPoint = new UnixDomainSocketEndPoint(path);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(endPoint);
                listener.Listen(8);
                return new InstanceChannel(listener, path, onMessage, onRefused);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                listener.Dispose();
                if (IsAlive(endPoint)) return null;
                File.Delete(path);
            }
        }
        return null;
    }

    /// <summary>Stops listening and removes the socket.</summary>
    public void Dispose()
    {
        _closed = true;
        _listener.Dispose();
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A later game replaces a socket nobody listens on.
        }
    }

    /// <summary>Checks one received message: an empty line or one game link; null when accepted, else why not.</summary>
    internal static string? Refusal(byte[] received, int length)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(received, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return "the message is not UTF-8 text";
        }
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        if (end < 0) return "the message is longer than one link";
        if (end != text.Length - 1) return "the message holds more than one line";
        var line = text[..end];
        if (line.Length == 0 || GameLink.IsOurs(line)) return null;
        return "the message is not a link of the game";
    }

    private static bool IsAlive(UnixDomainSocketEndPoint endPoint)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void Serve()
    {
        while (!_closed)
        {
            Socket peer;
            try
            {
                peer = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (peer)
            {
                try
                {
                    Handle(peer);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // The second launch went away; nothing was delivered.
                }
            }
        }
    }

    private void Handle(Socket peer)
    {
        if (PeerUid(peer) != Geteuid())
        {
            _onRefused("a connection came from another user");
            peer.Send("NO\n"u8);
            return;
        }
        peer.ReceiveTimeout = (int)ReadTimeout.TotalMilliseconds;
        // One link, its newline and one byte more, so an overlong message is seen as such.
        var buffer = new byte[GameLink.MaxLength * 4 + 2];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = peer.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0) break;
            length += read;
        }
        if (Refusal(buffer, length) is { } why)
        {
            _onRefused(why);
            peer.Send("NO\n"u8);
            return;
        }
        _onMessage(Encoding.UTF8.GetString(buffer, 0, length - 1));
        peer.Send("OK\n"u8);
    }

    private static uint PeerUid(Socket peer)
    {
        Span<byte> credentials = stackalloc byte[12];
        var read = peer.GetRawSocketOption(SolSocket, SoPeerCred, credentials);
        return read == 12 ? BitConverter.ToUInt32(credentials[4..8]) : uint.MaxValue;
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint Geteuid();
}
