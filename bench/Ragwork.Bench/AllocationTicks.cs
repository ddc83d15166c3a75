using System.Diagnostics.Tracing;

namespace Ragwork.Bench;

/// <summary>
/// Names what a run allocates: the runtime reports a sample about every 100 KB allocated, with
/// the type that crossed the mark. Enough to find where a burst comes from.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private readonly object _lock = new();
    private readonly Dictionary<string, int> _types = [];
    private bool _on;

    public void Start() => _on = true;

    public string Take()
    {
        lock (_lock)
        {
            var s = string.Join(", ", _types.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key}×{kv.Value}"));
            _types.Clear();
            return s;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
        {
            return;
        }

        var i = e.PayloadNames.IndexOf("TypeName");
        if (i >= 0 && e.Payload?[i] is string type)
        {
            lock (_lock)
            {
                _types[type] = _types.GetValueOrDefault(type) + 1;
            }
        }
    }
}
