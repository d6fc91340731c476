/*
 * Turns exceptions into crash records, kept in a list and appended as JSON lines to a file.
 * Uncaught exceptions take their fatal flag from the UncaughtAsFatal switch, then share Record
 * with the caught ones. Record drops whatever arrives while collection is off, so collection must
 * be enabled first.
 */
namespace Fieldwork.Engine.Services;

/// <summary>The simulated crash reporter: records exceptions in memory and in crashes.jsonl while collection is on.</summary>
public sealed class CrashReportingService
{
    public const string FileName = "crashes.jsonl";
    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    private readonly List<CrashRecord> _records = new();
    private volatile bool _enabled;
    private volatile bool _fatal;
    private int _enableCalls;

    internal CrashReportingService(SimulatedServices services) => _services = services;

    public bool CollectionEnabled => _enabled;
    public bool UncaughtAsFatal { get => _fatal; internal set => _fatal = value; }
    /// <summary>How many times collection was switched on.</summary>
    public int EnableCalls => Volatile.Read(ref _enableCalls);

    public IReadOnlyList<CrashRecord> Records
    {
        // Copies under the lock, so a caller can enumerate the result while another thread
        // records.
        get { lock (_gate) return _records.ToArray(); }
    }

    internal void SetCollectionEnabled(bool on)
    {
        // Counts calls rather than changes: on, on, off, on adds 3.
        if (on) Interlocked.Increment(ref _enableCalls);
        _enabled = on;
    }

    internal void OnUncaughtException(Exception e) => Record(e, _fatal, uncaught: true);

    internal void Record(Exception e, bool fatal, bool uncaught)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!_enabled) return;
        var rec = new CrashRecord(e.GetType().FullName ?? e.GetType().Name, e.Message, fatal, uncaught, SimulatedServices.Now);
        string line = JsonLines.Write(w =>
        {
            w.WriteBoolean("fatal", fatal);
            w.WriteBoolean("uncaught", uncaught);
            w.WriteString("type", rec.Type);
            w.WriteString("message", rec.Message);
            w.WriteString("stack", e.StackTrace ?? "");
        });
        // The list comes first, so a failed file write still leaves the record in memory. The
        // append runs outside this lock, so lines may land in a different order from the list.
        lock (_gate) _records.Add(rec);
        JsonLines.Append(_services.Engine, FileName, line);
    }
}
