/*
 * Serves canned HTTP answers to tests over real loopback sockets. The constructor starts the
 * listener and an accept loop in the background, and each accepted connection gets its own task.
 * That task reads one request, records it, asks Answer for a reply, then writes it and closes the
 * connection, or parks the client until Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quenvale.Testing;

/// <summary>A request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with an ephemeral port: it records each request and answers
/// with what <see cref="Answer"/> returns, or holds the connection open without answering when that is null.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();
    private readonly ConcurrentBag<TcpClient> _held = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>
    /// Port 0 lets the system choose, so the real number is known only once the constructor has
    /// started the listener.
    /// </summary>
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Runs on the connection tasks, possibly several at once, so a delegate that touches shared
    /// state must synchronise it.
    /// </summary>
    public Func<ReceivedRequest, (int Status, string Body)?> Answer { get; set; } = _ => (200, "ok");

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow; the order is that in
    /// which requests were fully read.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests => [.. _requests];

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _held) client.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow client does not delay the next accept.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            // Recorded before answering, so a client that has its reply, or is held without one,
            // already appears in Requests.
            _requests.Enqueue(request);
            if (Answer(request) is not { } answer)
            {
                _held.Add(client);
                return;
            }
            var body = Encoding.UTF8.GetBytes(answer.Body);
            // The length counts UTF-8 bytes, not characters: "é" counts as 2.
            var head = $"HTTP/1.1 {answer.Status} {ReasonOf(answer.Status)}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line, leaving the body in the stream
        // for the read by length below.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("The client closed the connection early.");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length header the body is empty and the read below returns at once.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(start[0], start[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
