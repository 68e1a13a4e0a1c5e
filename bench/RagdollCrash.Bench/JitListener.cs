using System.Diagnostics.Tracing;

namespace RagdollCrash.Bench;

/// <summary>
/// Listens to the runtime's method-load events while open: which methods were compiled (and at which
/// tier) during a window that should have run on warm code only.
/// </summary>
sealed class JitListener : EventListener
{
    const long JitKeyword = 0x10;
    readonly object gate = new();
    readonly Dictionary<string, int> compiled = new(StringComparer.Ordinal);
    volatile bool open;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!open || e.EventName is null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        string ns = "", name = "";
        int flags = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "MethodNamespace": ns = e.Payload[i] as string ?? ""; break;
                case "MethodName": name = e.Payload[i] as string ?? ""; break;
                case "MethodFlags": flags = Convert.ToInt32(e.Payload[i]); break;
            }
        }
        // Bits 7..9 of the flags hold the tier the code was made for.
        string key = $"{ns}::{name} (tier {(flags >> 7) & 7})";
        lock (gate) compiled[key] = compiled.GetValueOrDefault(key) + 1;
    }

    public void Open() => open = true;

    public void Close() => open = false;

    /// <summary>The methods compiled while open, most often first.</summary>
    public List<(string Method, int Times)> Compiled()
    {
        Thread.Sleep(1000);
        lock (gate) return compiled.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
