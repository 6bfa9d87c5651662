/*
 * Adds up sampled allocation bytes by type name while On is set: runtime events arrive in
 * OnEventWritten, which adds to a dictionary, and Top reads the largest sums under the same lock.
 */
using System.Diagnostics.Tracing;
namespace BlastArena.Bench.Reliability;
/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, for finding what allocates in a long run.</summary>
internal sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, long> bytes = [];
    public volatile bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int t = e.PayloadNames!.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        var name = e.Payload[t] as string ?? "?";
        lock (bytes) bytes[name] = bytes.GetValueOrDefault(name) + Convert.ToInt64(e.Payload[a]);
    }
    /// <summary>
    /// ToList runs the query inside the lock; a lazy result would read the dictionary after the
    /// lock is released.
    /// </summary>
    public IEnumerable<(string, long)> Top(int n) { lock (bytes) return bytes.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList(); }
}
