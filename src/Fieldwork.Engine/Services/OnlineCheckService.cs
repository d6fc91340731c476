namespace Fieldwork.Engine.Services;

/// <summary>Runs the online-check components. The simulated internet test passes when the device is reachable and
/// <see cref="InternetAvailable"/> is set (a test clears it for "a network, but no internet").</summary>
public sealed class OnlineCheckService
{
    private readonly SimulatedServices _services;
    private readonly List<OnlineCheck> _checks = new();
    // the checks of one tick: a check's report may add or remove checks while the tick runs
    private readonly List<OnlineCheck> _ticking = new();

    internal OnlineCheckService(SimulatedServices services) => _services = services;

    public bool InternetAvailable { get; set; } = true;
    public int ChecksRun { get; private set; }

    internal void Add(OnlineCheck c)
    {
        if (!_checks.Contains(c)) _checks.Add(c);
    }

    internal void Remove(OnlineCheck c) => _checks.Remove(c);

    internal OnlineCheck? First => _checks.FirstOrDefault(c => c.IsAlive());

    internal void Check(OnlineCheck c)
    {
        ChecksRun++;
        c.NextCheckAt = SimulatedServices.Now + Math.Max(0.1, _services.Config.OnlineCheck.IntervalSeconds);
        c.Report(_services.IsOnline && InternetAvailable);
    }

    internal void Tick()
    {
        if (_checks.Count == 0) return;
        double now = SimulatedServices.Now;
        _ticking.Clear();
        _ticking.AddRange(_checks);
        try
        {
            foreach (var c in _ticking)
            {
                if (!c.IsAlive()) { _checks.Remove(c); continue; }
                bool running = c.isActiveAndEnabled;
                if (running && (!c.WasRunning || now >= c.NextCheckAt - 1e-9)) Check(c);
                c.WasRunning = running;
            }
        }
        finally { _ticking.Clear(); }
    }
}
