using System.Diagnostics.Tracing;

namespace Fieldwork.Bench.Scenes;

/// <summary>
/// Records the methods the runtime compiles while a scene plays, with their times, so the slow frames can be
/// matched with the first-use compilation in them. Switched on with FIELDWORK_JIT_SAMPLES=1.
/// </summary>
internal sealed class JitSampler : EventListener
{
    private readonly List<(DateTime at, string name)> _methods = new();

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    /// <summary>The frame thread's id as the events name it: compilations on the runtime's background threads
    /// (the optimised recompiles) do not hold a frame up and are left out.</summary>
    public long FrameThread { get; } = OperatingSystem.IsLinux() ? gettid() : 0;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // keyword 0x10: JIT events, verbose level carries the method names
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload == null) return;
        int ns = e.PayloadNames!.IndexOf("MethodNamespace");
        int name = e.PayloadNames.IndexOf("MethodName");
        string text = (ns >= 0 ? e.Payload[ns] as string : "") + "::" + (name >= 0 ? e.Payload[name] as string : "");
        if (FrameThread != 0 && e.OSThreadId != FrameThread) return;
        lock (_methods) _methods.Add((e.TimeStamp.ToUniversalTime(), text));
    }

    /// <summary>The methods compiled between the two times, at most <paramref name="count"/> of them.</summary>
    public (int total, string list) Between(DateTime from, DateTime to, int count)
    {
        lock (_methods)
        {
            var hits = _methods.Where(m => m.at >= from && m.at <= to).Select(m => m.name).ToList();
            return (hits.Count, string.Join(" | ", hits.Take(count)));
        }
    }
}
