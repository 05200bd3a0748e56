using System.Net;
using System.Net.Sockets;

namespace Quenvale.Testing;

/// <summary>
/// A loopback port held bound but not listening, for tests of a refused connection: connections to it are
/// refused, and while it is held the system gives it to no other socket that asks for any free port (a
/// listener on port 0, an outgoing connection's local end), so on a busy machine it stays closed for as
/// long as the test needs. A test that starts a server on it later disposes it just before.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    /// <summary>The port number.</summary>
    public int Port { get; }

    /// <summary>The http address on 127.0.0.1 at the port.</summary>
    public Uri HttpAddress => new($"http://127.0.0.1:{Port}/");

    /// <summary>Lets the port go, for a server the test starts on it next.</summary>
    public void Dispose() => _socket.Dispose();
}
