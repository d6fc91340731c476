using System.Text.RegularExpressions;

namespace Fieldwork.Engine.Services;

/// <summary>
/// The simulated analytics service: every accepted event is kept in memory and appended as a JSON line to
/// analytics.jsonl in the data dir. Names the service would reject (empty, longer than 40 characters, not a letter
/// followed by letters, digits and "_") are dropped with a warning.
/// </summary>
public sealed partial class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private Exception? _throwNext;

    internal AnalyticsService(SimulatedServices services) => _services = services;

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex ValidName();

    /// <summary>Accepted events, oldest first (a copy).</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    /// <summary>The next call throws (<paramref name="error"/> or a generic service failure) and logs nothing.</summary>
    public void ThrowOnNextCall(Exception? error = null)
    {
        lock (_gate) _throwNext = error ?? new InvalidOperationException("the analytics service failed");
    }

    public void Clear()
    {
        lock (_gate) _events.Clear();
    }

    internal void Log(string name, AnalyticsParameter[] parameters)
    {
        Exception? fail;
        lock (_gate)
        {
            fail = _throwNext;
            _throwNext = null;
        }
        if (fail != null) throw fail;
        ArgumentNullException.ThrowIfNull(name);
        if (!IsValid(name))
        {
            Debug.LogWarning($"Analytics: event name \"{name}\" is not valid; the event is dropped");
            return;
        }
        var kept = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            if (p == null || !IsValid(p.Name))
            {
                Debug.LogWarning($"Analytics: event \"{name}\" has a parameter with an invalid name; it is dropped");
                continue;
            }
            kept.Add(p);
        }
        var ev = new AnalyticsEvent(name, kept, SimulatedServices.Now);
        string line = JsonLines.Write(w =>
        {
            w.WriteString("name", name);
            w.WriteStartArray("params");
            foreach (var p in kept)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsValueKind.String: w.WriteString("type", "string"); w.WriteString("value", p.StringValue); break;
                    case AnalyticsValueKind.Long: w.WriteString("type", "long"); w.WriteNumber("value", p.LongValue); break;
                    default:
                        w.WriteString("type", "double");
                        if (double.IsFinite(p.DoubleValue)) w.WriteNumber("value", p.DoubleValue);
                        else w.WriteNull("value");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        lock (_gate) _events.Add(ev);
        JsonLines.Append(_services.Engine, FileName, line);
    }

    private static bool IsValid(string name) => ValidName().IsMatch(name);
}
