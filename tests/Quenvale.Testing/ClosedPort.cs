using System.Net;
using System.Net.Sockets;

namespace Quenvale.Testing;

/// <summary>Addresses on this machine where nothing listens, for tests of a refused connection.</summary>
public static class ClosedPort
{
    /// <summary>An http address on 127.0.0.1 at a port that was just free (opened and closed again).</summary>
    public static Uri HttpAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}
