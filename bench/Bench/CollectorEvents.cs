using System.Diagnostics.Tracing;

namespace Matgo.Bench;

/// <summary>
/// The runtime's own account of each collection (<c>--gc-detail</c>): how long the threads took to stop,
/// how long the collection itself ran, its generation and reason, printed at the end of the run.
/// </summary>
internal sealed class CollectorEvents : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly List<string> _lines = [];
    private DateTime _suspendStart, _suspendEnd, _gcStart;
    private string _gcWhat = "";
    private readonly Dictionary<string, long> _allocated = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        switch (e.EventName)
        {
            case "GCAllocationTick_V4":
                if (e.Payload is { } p)
                    lock (_allocated)
                    {
                        string key = $"{p[5]}{((uint)p[1]! == 1 ? " (large)" : "")} on {e.OSThreadId}";
                        _allocated[key] = _allocated.GetValueOrDefault(key) + Convert.ToInt64(p[3]);
                    }
                break;
            case "GCSuspendEEBegin_V1": _suspendStart = e.TimeStamp; break;
            case "GCSuspendEEEnd_V1": _suspendEnd = e.TimeStamp; break;
            case "GCStart_V2":
                _gcStart = e.TimeStamp;
                _gcWhat = $"#{e.Payload?[0]} gen {e.Payload?[1]} reason {e.Payload?[2]} type {e.Payload?[3]}";
                break;
            case "GCEnd_V1":
                lock (_lines)
                    _lines.Add(FormattableString.Invariant(
                        $"// gc events: {_gcWhat}: threads stopped in {(_suspendEnd - _suspendStart).TotalMilliseconds:F1} ms, collected in {(e.TimeStamp - _gcStart).TotalMilliseconds:F1} ms, on thread {e.OSThreadId}"));
                break;
        }
    }

    /// <summary>The types allocated most since the last call (sampled about every 100 KB), then the tally starts again.</summary>
    public void Allocations(string step)
    {
        lock (_allocated)
        {
            var top = _allocated.OrderByDescending(a => a.Value).Take(8).Select(a => $"{a.Key} {a.Value / 1048576.0:F1} MB");
            Console.WriteLine($"// gc allocations: {step}: {string.Join(", ", top)}");
            _allocated.Clear();
        }
    }

    public void Print()
    {
        lock (_lines)
            foreach (var line in _lines) Console.WriteLine(line);
    }
}
