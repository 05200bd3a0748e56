/*
 * Checks that an interpolated log line is not formatted while the log has no sink, and that with
 * one attached it reads exactly as string.Create makes it, by counting how often a value is turned
 * into text.
 */
using System.Globalization;

namespace Quenvale.Host.Tests.Diagnostics;

public sealed class LogLineTests
{
    /// <summary>Counts how often it is turned into text.</summary>
    private sealed class Formatted : IFormattable
    {
        public int Times { get; private set; }

        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            // The parameterless ToString comes through here too, so neither route to text escapes
            // the count.
            Times++;
            return "value:" + format;
        }

        public override string ToString() => ToString(null, null);
    }

    [Fact]
    public void An_interpolated_line_is_the_text_the_same_interpolation_makes_and_is_not_formatted_without_a_sink()
    {
        var log = new DebugLog();
        var value = new Formatted();
        var price = 1234.5f;
        var span = "span".AsSpan();

        log.Info($"nobody reads {value} or {value:x}");
        log.Warning($"{value}");
        Assert.Equal(0, value.Times);
        Assert.False(log.HasSinks);

        var memory = new MemoryLogSink();
        log.AddSink(memory);
        Assert.True(log.HasSinks);
        log.Info($"a {value:x} b {price,10:0.0} c {span} d {(object?)null} e {"text",-6}|");
        log.Error($"{42}");
        log.Warning("plain");
        var expected = string.Create(CultureInfo.CurrentCulture, $"a {value:x} b {price,10:0.0} c {span} d {(object?)null} e {"text",-6}|");
        Assert.Equal([(LogLevel.Info, expected), (LogLevel.Error, "42"), (LogLevel.Warning, "plain")], memory.Lines);

        log.RemoveSink(memory);
        log.Info($"{value}");
        // One formatting came from the log while the sink was attached and one from string.Create
        // for the expected text; the lines logged before and after the sink's time added none.
        Assert.Equal(2, value.Times);
        Assert.Equal(3, memory.Lines.Count);
    }
}
