using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

/// <summary>Measures this process's allocations, so nothing else may run beside it.</summary>
[CollectionDefinition(nameof(AllocationMeasured), DisableParallelization = true)]
public sealed class AllocationMeasured;

[Collection(nameof(AllocationMeasured))]
public sealed class BodyLimitTests
{
    private const long BodyBytes = 50L * 1024 * 1024;

    [Fact]
    public async Task A_chunked_50_MB_login_is_refused_413_without_the_server_holding_it()
    {
        await using var backend = await TestBackend.StartAsync();
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var (status, text) = await SendChunkedAsync(backend.Backend.BaseAddress, "/Client/LoginWithCustomID", BodyBytes);

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var body = JsonDocument.Parse(text).RootElement;
        Assert.Equal(413, status);
        Assert.Equal((413, "BodyTooLarge", 1068), (body.GetProperty("code").GetInt32(), body.GetProperty("error").GetString(), body.GetProperty("errorCode").GetInt32()));
        // The sender reuses one 64 KB piece; the server must not buffer the body.
        Assert.True(allocated < 8 * 1024 * 1024, $"{allocated} bytes allocated while refusing a {BodyBytes}-byte body");
    }

    /// <summary>
    /// Sends a JSON string of the given size without a length (chunked) over a raw connection, reading the
    /// answer meanwhile: the server answers and closes as soon as the body passes its cap.
    /// </summary>
    private static async Task<(int Status, string Body)> SendChunkedAsync(Uri server, string path, long bytes)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        var received = new MemoryStream();
        var reading = stream.CopyToAsync(received);
        var head = Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {server.Authority}\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n");
        var piece = new byte[64 * 1024];
        Array.Fill(piece, (byte)'a');
        piece[0] = (byte)'"';
        var chunk = Encoding.ASCII.GetBytes($"{piece.Length:x}\r\n");
        try
        {
            await stream.WriteAsync(head);
            for (long sent = 0; sent < bytes && !reading.IsCompleted; sent += piece.Length)
            {
                await stream.WriteAsync(chunk);
                await stream.WriteAsync(piece);
                await stream.WriteAsync("\r\n"u8.ToArray());
                piece[0] = (byte)'a';
            }
        }
        catch (IOException)
        {
            // The server stopped reading once the body passed its cap; its answer is what counts.
        }
        try
        {
            await reading.WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (IOException)
        {
            // A reset after the answer arrived.
        }
        var answer = Encoding.UTF8.GetString(received.ToArray());
        var status = int.Parse(answer.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        // The envelope, whether sent with a length or in chunks.
        var content = answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        return (status, content[content.IndexOf('{', StringComparison.Ordinal)..(content.LastIndexOf('}') + 1)]);
    }
}
