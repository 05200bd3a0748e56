/*
 * Checks what a log lets through to its sinks and how the file sink limits its size. The secret
 * test sends the same lines to a memory sink and a file, so masking is seen in both. The rotation
 * test writes under a fixed clock, which makes the stamps predictable, and then reads both files
 * back.
 */
using Microsoft.Extensions.Time.Testing;

namespace Quenvale.Host.Tests.Diagnostics;

public sealed class LogSecretsAndFileSinkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_registered_secret_never_reaches_any_sink_even_inside_other_text()
    {
        const string ticket = "A1B2C3D4E5F6-SESSIONTICKET";
        var log = new DebugLog();
        var memory = new MemoryLogSink();
        using var file = new FileLogSink(_dir.File("quenvale.log"));
        log.AddSink(memory);
        log.AddSink(file);
        log.RegisterSecret(ticket);

        log.Info($"Login ok, ticket={ticket}.");
        log.Warning($"X-Authorization:{ticket}{ticket}");
        // Only the whole ticket is masked: its first eight characters alone must still come
        // through as written.
        log.Error($"{{\"SessionTicket\":\"{ticket}\"}} and ticket prefix {ticket[..8]} alone");

        Assert.Equal(3, memory.Lines.Count);
        Assert.All(memory.Lines, l => Assert.DoesNotContain(ticket, l.Message, StringComparison.Ordinal));
        Assert.Contains(DebugLog.Mask, memory.Lines[0].Message, StringComparison.Ordinal);
        var written = File.ReadAllText(file.FilePath);
        Assert.DoesNotContain(ticket, written, StringComparison.Ordinal);
        Assert.Contains("ticket prefix A1B2C3D4 alone", written, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_log_stamps_lines_and_stays_under_its_cap_by_rotating()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2024, 1, 5, 10, 0, 0, TimeSpan.Zero));
        using var sink = new FileLogSink(_dir.File("quenvale.log"), maxBytes: 4096, time);
        var line = new string('x', 100);

        // Each line is over 130 characters, so 200 of them pass the 4096 byte cap several times
        // over.
        for (var i = 0; i < 200; i++) sink.Write(LogLevel.Warning, $"{i:D3} {line}");

        var current = File.ReadAllLines(sink.FilePath);
        var previous = File.ReadAllLines(_dir.File("quenvale.1.log"));
        Assert.InRange(new FileInfo(sink.FilePath).Length, 1, 4096);
        Assert.InRange(new FileInfo(_dir.File("quenvale.1.log")).Length, 1, 4096);
        Assert.StartsWith("2024-01-05T10:00:00.000Z [warn] 199 ", current[^1], StringComparison.Ordinal);
        // The third word is the line's number. If the previous file ended at 173, then 174 lines
        // came before the current one, which must hold the other 26: nothing is lost at a
        // rotation.
        Assert.Equal(200, int.Parse(previous[^1].Split(' ')[2]) + 1 + current.Length);
        Assert.Equal(2, _dir.Files().Length);
    }
}
