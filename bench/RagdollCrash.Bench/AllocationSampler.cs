using System.Diagnostics.Tracing;

namespace RagdollCrash.Bench;

/// <summary>
/// Listens to the runtime's allocation sampling (one event about every 100 KB allocated, naming the
/// type being allocated then) and keeps the samples that fall inside the windows we mark: which types
/// the garbage of a run is made of.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const long GcKeyword = 0x1;
    readonly object gate = new();
    readonly List<(DateTime At, string Type, long Bytes)> samples = new();
    readonly List<(DateTime From, DateTime To)> windows = new();
    DateTime openedAt;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        string type = "?";
        long bytes = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": bytes = Convert.ToInt64(e.Payload[i]); break;
                case "AllocationAmount" when bytes == 0: bytes = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        lock (gate) samples.Add((e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    public void Open() => openedAt = DateTime.UtcNow;

    public void Close()
    {
        lock (gate) windows.Add((openedAt, DateTime.UtcNow));
    }

    /// <summary>Sampled bytes by type inside the marked windows, largest first.</summary>
    public List<(string Type, long Bytes, int Samples)> ByType()
    {
        // Let the dispatch of the last events catch up.
        Thread.Sleep(1500);
        lock (gate)
        {
            var d = new Dictionary<string, (long Bytes, int Samples)>(StringComparer.Ordinal);
            foreach (var s in samples)
            {
                bool inside = false;
                foreach (var w in windows) if (s.At >= w.From && s.At <= w.To) { inside = true; break; }
                if (!inside) continue;
                var v = d.GetValueOrDefault(s.Type);
                d[s.Type] = (v.Bytes + s.Bytes, v.Samples + 1);
            }
            return d.Select(kv => (kv.Key, kv.Value.Bytes, kv.Value.Samples)).OrderByDescending(x => x.Bytes).ToList();
        }
    }
}
