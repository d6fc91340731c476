/*
 * Registers a log sink for its own lifetime and hands out snapshots of what arrived, so two reads
 * may differ.
 */
namespace Fieldwork.Engine.Tests.Storage;

/// <summary>Collects the engine log while alive; safe for lines written from background threads.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogEntry> _sink;

    public LogCapture()
    {
        _sink = e => { lock (_entries) _entries.Add(e); };
        Debug.AddSink(_sink);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // The copy lets callers enumerate while other threads keep adding lines.
        get { lock (_entries) return _entries.ToList(); }
    }

    public IReadOnlyList<string> At(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public void Dispose() => Debug.RemoveSink(_sink);
}
