using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Quenvale.Bench.Levels;

/// <summary>
/// Names what allocates: listens to the runtime's allocation ticks (one about every 100 KB allocated,
/// carrying the type of the object that crossed the mark) and counts them per type, so a bench that
/// allocates can say which types make up its bytes. Sampled, so only the large shares are reliable.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _ticks = new();
    private volatile bool _counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    public void Start() => _counting = true;

    public void Stop() => _counting = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0 || e.Payload[index] is not string type) return;
        _ticks.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }

    public void Print(int top)
    {
        var total = _ticks.Values.Sum();
        if (total == 0) return;
        foreach (var (type, n) in _ticks.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {n * 100.0 / total,5:0.0} %  {type}"));
        _ticks.Clear();
    }
}
