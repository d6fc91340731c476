/*
 * Simulates fetching and activating remote values, with timers standing in for network delay.
 * Fetch schedules a call that ends in Complete, which reads the values file and stores the result
 * as fetched. Activate later copies the fetched values into the active set, which is what Get and
 * ActiveKeys read, so new values stay invisible until then. The lock guards the state shared by
 * callers and timer callbacks, while file reading in Complete and the settling of tasks happen
 * outside it.
 */
using System.Text.Json;

namespace Fieldwork.Engine.Services;

/// <summary>
/// The simulated remote configuration service. The values on the "service" are config/remote-config.json:
/// <c>{ "latencySeconds": 1.0, "values": { "key": value, ... } }</c>, read when a fetch completes.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";
    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    /// <summary>
    /// Null until a fetch has succeeded; a later failure leaves the earlier values here, still
    /// ready to activate.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private bool _fetchedActivated;
    private Dictionary<string, string> _active = new();
    private ConfigInfo _info = new();
    private double _lastSuccessAt = double.NegativeInfinity;
    private readonly List<PendingCall> _pending = new();
    private bool _failNext;

    internal RemoteConfig Facade { get; }

    internal RemoteConfigService(SimulatedServices services)
    {
        _services = services;
        Facade = new RemoteConfig(this);
    }

    public int FetchesRequested { get; private set; }
    public int PendingFetches { get { lock (_gate) return _pending.Count; } }
    internal ConfigInfo Info { get { lock (_gate) return _info; } }

    internal IEnumerable<string> ActiveKeys
    {
        get { lock (_gate) return _active.Keys.ToArray(); }
    }

    internal ConfigValue Get(string key)
    {
        // A null or unknown key yields a value with null raw text, which reads as absent instead
        // of throwing.
        lock (_gate) return new ConfigValue(key, key != null && _active.TryGetValue(key, out var v) ? v : null);
    }

    internal Task Fetch(TimeSpan cacheExpiration)
    {
        // Continuations are queued rather than run inline, so awaiting code does not execute
        // inside the timer callback that settles the task.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            FetchesRequested++;
            // With the last success at 100 s and an expiration of 60 s, a call at 150 s is cached
            // and one at 160 s fetches again.
            bool cached = _fetched != null && cacheExpiration > TimeSpan.Zero
                && SimulatedServices.Now - _lastSuccessAt < cacheExpiration.TotalSeconds;
            // Declared before the assignment because the callback captures it to take itself off
            // the pending list.
            PendingCall? timer = null;
            // Only the latency is read at request time. A cached call still goes through a timer,
            // with zero delay, and leaves the fetch info as it was.
            timer = _services.Timers.After(cached ? 0 : ReadFile(logProblems: false).latency, () =>
            {
                lock (_gate) _pending.Remove(timer!);
                if (cached) tcs.TrySetResult();
                else Complete(tcs);
            });
            _pending.Add(timer);
        }
        return tcs.Task;
    }

    private void Complete(TaskCompletionSource tcs)
    {
        bool forcedFail;
        lock (_gate)
        {
            // The forced failure is used up by the first call to reach this point; cached calls do
            // not get here and so leave it set.
            forcedFail = _failNext;
            _failNext = false;
        }
        string? problem = forcedFail ? "the fetch failed" : !_services.IsOnline ? "no network connection" : null;
        Dictionary<string, string>? values = null;
        if (problem == null)
        {
            var file = ReadFile(logProblems: true);
            values = file.values;
            if (values == null) problem = "the service's values could not be read";
        }
        lock (_gate)
        {
            if (problem != null)
            {
                // Carries over the previous FetchTime, so a failure does not erase when the last
                // success happened.
                _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error, FetchTime = _info.FetchTime };
            }
            else
            {
                _fetched = values;
                // Cleared even when the new values equal the old ones, so the next activation
                // reports true again.
                _fetchedActivated = false;
                _lastSuccessAt = SimulatedServices.Now;
                _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Success, FetchTime = Clock.UtcNow };
            }
        }
        // The task settles after the state is updated, so code resumed by it already sees the new
        // Info.
        if (problem != null) tcs.TrySetException(new RemoteConfigFetchException($"Remote config fetch failed: {problem}"));
        else tcs.TrySetResult();
    }

    internal Task<bool> Activate()
    {
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _services.Timers.After(_services.Config.Backend.ActivateSeconds, () =>
        {
            bool changed;
            lock (_gate)
            {
                // Judged when the timer fires, so a fetch that completes during the activation
                // delay is included. A second activation with no fetch in between gives false.
                changed = _fetched != null && !_fetchedActivated;
                if (changed)
                {
                    _active = new Dictionary<string, string>(_fetched!);
                    _fetchedActivated = true;
                }
            }
            tcs.TrySetResult(changed);
        });
        return tcs.Task;
    }

    private sealed class FileShape
    {
        public double LatencySeconds = 1.0;
        public Dictionary<string, JsonElement>? Values = null;
    }

    /// <summary>The service's latency and values; values are null when the file is missing or unreadable.</summary>
    private (double latency, Dictionary<string, string>? values) ReadFile(bool logProblems)
    {
        string path = Path.Combine(_services.Engine.ConfigDir, FileName);
        try
        {
            // A file holding only the JSON literal null falls back to the defaults. It then yields
            // an empty set of values, which counts as a successful fetch, unlike the null returned
            // on a read error.
            var shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(path), ConfigFiles.Options) ?? new FileShape();
            var values = new Dictionary<string, string>();
            foreach (var (k, v) in shape.Values ?? new())
            {
                // Everything becomes text that ConfigValue can parse: true turns into "true", and
                // 1.50 keeps its spelling. Arrays and objects are kept as raw JSON.
                values[k] = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => v.GetRawText(),
                    JsonValueKind.Null => "",
                    _ => v.GetRawText(),
                };
            }
            // A negative latency becomes 0, and one that is not finite becomes 1.0.
            double latency = double.IsFinite(shape.LatencySeconds) ? Math.Max(0, shape.LatencySeconds) : 1.0;
            return (latency, values);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (logProblems) Debug.LogWarning($"config/{FileName} could not be read ({e.Message})");
            return (1.0, null);
        }
    }

    // ---- test controls ----

    public void FailNextFetch() { lock (_gate) _failNext = true; }

    /// <summary>Completes every pending fetch now instead of after its latency.</summary>
    public void CompletePendingFetches()
    {
        List<PendingCall> pending;
        // Works on a copy because each callback removes its own entry from the pending list, which
        // would break a loop over the list itself.
        lock (_gate) pending = _pending.ToList();
        foreach (var p in pending) _services.Timers.RunNow(p);
    }

    public IReadOnlyDictionary<string, string> ActiveValues
    {
        get { lock (_gate) return new Dictionary<string, string>(_active); }
    }

    internal void Shutdown()
    {
        lock (_gate) _pending.Clear();
    }
}
