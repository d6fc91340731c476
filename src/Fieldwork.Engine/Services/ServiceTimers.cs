namespace Fieldwork.Engine.Services;

/// <summary>A call due at a real time; it can be run early (a test completing a load) or cancelled.</summary>
public sealed class PendingCall
{
    internal double Due;
    internal Action? Work;
    public bool IsDone { get; internal set; }
    public double DueTime => Due;
}

/// <summary>Calls due at real times, run on the main thread by the service tick. Thread-safe to schedule.</summary>
internal sealed class ServiceTimers
{
    private readonly object _gate = new();
    private readonly List<PendingCall> _calls = new();

    public PendingCall After(double seconds, Action work)
    {
        var call = new PendingCall { Due = SimulatedServices.Now + Math.Max(0, seconds), Work = work };
        lock (_gate) _calls.Add(call);
        return call;
    }

    public void Cancel(PendingCall? call)
    {
        if (call == null) return;
        lock (_gate)
        {
            call.IsDone = true;
            call.Work = null;
            _calls.Remove(call);
        }
    }

    /// <summary>Runs the call now instead of at its time.</summary>
    public void RunNow(PendingCall call)
    {
        Action? work;
        lock (_gate)
        {
            if (call.IsDone) return;
            call.IsDone = true;
            work = call.Work;
            call.Work = null;
            _calls.Remove(call);
        }
        work?.Invoke();
    }

    public void RunDue(double now)
    {
        List<PendingCall>? due = null;
        lock (_gate)
        {
            for (int i = 0; i < _calls.Count; i++)
                if (_calls[i].Due <= now + 1e-9) (due ??= new()).Add(_calls[i]);
        }
        if (due == null) return;
        due.Sort((a, b) => a.Due.CompareTo(b.Due));
        foreach (var c in due)
        {
            try { RunNow(c); }
            catch (Exception e) { Debug.LogException(e, "simulated service"); }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            foreach (var c in _calls) { c.IsDone = true; c.Work = null; }
            _calls.Clear();
        }
    }
}
