/*
 * Simulates loading, showing and closing app-open ads. A load waits in the pending list until its
 * timer or a test control calls Finish, which creates the ad or an error and hands it to the
 * caller's callback. Show allows one full-screen ad at a time and raises its events through the
 * ad. Callbacks all pass through Raise, which either queues them for Tick and FlushCallbacks or
 * chains them on a worker lane.
 */
using System.Globalization;

namespace Fieldwork.Engine.Services;

/// <summary>
/// The simulated second ad network behind <see cref="AppOpenNetwork"/> and <see cref="AppOpenAd"/>. Loads take the
/// configured time and fill at the configured rate (never while offline); a shown ad is a full-screen "Test ad"
/// that can be closed after its countdown.
/// </summary>
public sealed class AppOpenNetworkService
{
    private readonly SimulatedServices _services;
    private readonly List<PendingLoad> _pending = new();
    private readonly Queue<Action> _mainThreadEvents = new();
    private readonly object _laneGate = new();
    /// <summary>
    /// Tail of a chain of tasks; each new callback is attached to it and becomes the new tail.
    /// </summary>
    private Task _workerLane = Task.CompletedTask;
    private System.Random? _rng;
    private int _responses;
    private FullScreenAd? _showingScreen;

    internal AppOpenNetworkService(SimulatedServices services) => _services = services;

    private sealed class PendingLoad
    {
        public required string UnitId;
        public required Action<AppOpenAd?, LoadAdError?> Callback;
        public PendingCall? Timer;
    }

    private AdsConfig.AppOpenSettings Settings => _services.AdsConfig.AppOpenNetwork;

    public bool RaiseOnMainThread { get; set; }
    public bool AutoCompleteLoads { get; set; } = true;
    /// <summary>The next show fails to open its full-screen content.</summary>
    public bool FailNextShow { get; set; }
    public bool IsInitialized { get; private set; }
    public FullScreenAd? Showing => _showingScreen;
    public AppOpenAd? ShowingAd { get; private set; }
    public IEnumerable<string> PendingLoads => _pending.Select(p => p.UnitId);
    public int LoadRequests { get; private set; }

    internal void Initialize(Action<InitializationStatus>? callback)
    {
        // IsInitialized turns true only when this timer fires, and Load does not wait for it.
        _services.Timers.After(Settings.InitSeconds, () =>
        {
            IsInitialized = true;
            var map = new Dictionary<string, AdapterStatus>();
            foreach (var (name, state) in Settings.Adapters)
            {
                // Case and outer spaces are ignored, so " READY " counts as ready; null or other
                // text means not ready.
                bool ready = string.Equals(state?.Trim(), "ready", StringComparison.OrdinalIgnoreCase);
                map[name] = new AdapterStatus(ready ? AdapterState.Ready : AdapterState.NotReady, ready ? "Ready" : "Not ready", 0);
            }
            var status = new InitializationStatus(map);
            if (callback != null) Raise("app-open network initialised", () => callback(status));
        });
    }

    internal void Load(string unitId, AdRequest? request, Action<AppOpenAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        LoadRequests++;
        // The load is listed before its timer is made, because Finish ignores a load that is not
        // in the list.
        var p = new PendingLoad { UnitId = unitId ?? "", Callback = callback };
        _pending.Add(p);
        // An empty unit id fails through a zero-delay timer even when AutoCompleteLoads is off.
        // With a valid id and that switch off, no timer is made and the load waits for
        // CompleteLoad or FailLoad.
        if (string.IsNullOrEmpty(unitId))
            p.Timer = _services.Timers.After(0, () => Finish(p, new LoadAdError(AdError.InvalidRequest, "Invalid ad unit id.", NewResponse(null))));
        else if (AutoCompleteLoads)
            p.Timer = _services.Timers.After(Settings.LoadSeconds, () => Finish(p, Outcome()));
    }

    /// <summary>
    /// Runs when the load timer fires, so going offline during the wait makes the load fail. Null
    /// means the ad was filled.
    /// </summary>
    private LoadAdError? Outcome()
    {
        if (!_services.IsOnline) return new LoadAdError(AdError.NetworkError, "Network error.", NewResponse(null));
        double fill = _services.AdsFill ? Settings.FillRate : 0;
        // NextDouble lies in [0, 1): with a rate of 0.7 a draw of 0.65 fills and 0.7 does not, and
        // a rate of 0 never fills. A rate of 1 or more skips the draw and leaves the random
        // sequence untouched.
        if (fill < 1.0 && Rng.NextDouble() >= fill)
            return new LoadAdError(AdError.NoFill, "No fill.", NewResponse(null));
        return null;
    }

    /// <summary>
    /// Created on first use. A configured seed makes the fill results repeatable from run to run.
    /// </summary>
    private System.Random Rng => _rng ??= _services.AdsConfig.Seed is int s ? new System.Random(s + 1) : new System.Random();

    private ResponseInfo NewResponse(string? adapter) =>
        new(string.Create(CultureInfo.InvariantCulture, $"sim-response-{++_responses}"), adapter);

    private void Finish(PendingLoad p, LoadAdError? error)
    {
        // Removal doubles as a once-only guard: whichever of the timer and a test control comes
        // second finds nothing and returns.
        if (!_pending.Remove(p)) return;
        _services.Timers.Cancel(p.Timer);
        if (error != null)
        {
            Raise("app-open ad load", () => p.Callback(null, error));
            return;
        }
        // eCPM is the price of a thousand impressions, and a micro is a millionth of a dollar. An
        // eCPM of 2.50 gives 0.0025 dollars for one impression, or 2500 micros.
        long micros = (long)Math.Round(Settings.EcpmUsd / 1000.0 * 1_000_000.0);
        var ad = new AppOpenAd(this, p.UnitId, NewResponse("SimulatedAppOpenAdapter"), micros);
        Raise("app-open ad load", () => p.Callback(ad, null));
    }

    /// <summary>
    /// The limit is exclusive: an ad whose age equals ExpirySeconds can no longer be shown.
    /// </summary>
    internal bool CanShow(AppOpenAd ad) =>
        !ad.Used && !ad.Destroyed && SimulatedServices.Now - ad.LoadedAt < Settings.ExpirySeconds;

    internal void Show(AppOpenAd ad)
    {
        // The screen is shared with the first network, so an ad showing in either one blocks this
        // one. A refusal here leaves Used unset, so an ad blocked by another can be shown later if
        // it has not expired.
        if (!CanShow(ad) || _showingScreen != null || _services.Ads.Showing != null)
        {
            // Tested in order of precedence: already used, then another ad on screen, and what
            // remains is a destroyed or expired ad.
            var why = ad.Used ? new AdError(AdError.AdAlreadyUsed, "The ad has already been shown.")
                : _showingScreen != null || _services.Ads.Showing != null ? new AdError(AdError.InternalError, "Another full-screen ad is showing.")
                : new AdError(AdError.AdNotReady, "The ad is not ready to be shown.");
            ad.RaiseFailed(why);
            return;
        }
        ad.Used = true;
        // One-shot switch, tested after Used is set, so the failed ad is spent.
        if (FailNextShow)
        {
            FailNextShow = false;
            ad.RaiseFailed(new AdError(AdError.InternalError, "The ad failed to show full screen content."));
            return;
        }
        var screen = new FullScreenAd(Settings.NetworkName, AdFormatKind.AppOpen, ad.UnitId, Settings.CountdownSeconds);
        screen.CloseAction = () =>
        {
            // Keeps the closed event to one per screen, and also silences a close that arrives
            // after Destroy has marked the screen closed.
            if (screen.IsClosed) return;
            screen.IsClosed = true;
            if (_showingScreen == screen) { _showingScreen = null; ShowingAd = null; }
            ad.RaiseClosed();
        };
        screen.ClickAction = ad.RaiseClicked;
        // The showing state is set before the events are raised, so handlers that look at Showing
        // or ShowingAd find this ad.
        _showingScreen = screen;
        ShowingAd = ad;
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaisePaid(new AdValue { Value = ad.ValueMicros, CurrencyCode = "USD", Precision = AdValuePrecision.Estimated });
    }

    internal void Destroy(AppOpenAd ad)
    {
        ad.Destroyed = true;
        if (ShowingAd == ad && _showingScreen != null)
        {
            // Destroying an ad on screen takes it away without a close event.
            _showingScreen.IsClosed = true;
            _showingScreen = null;
            ShowingAd = null;
        }
    }

    /// <summary>Raises a callback on the thread the game asked for.</summary>
    internal void Raise(string what, Action handler)
    {
        if (RaiseOnMainThread)
        {
            // The lock guards the queue only; the handler itself runs later, outside it.
            lock (_mainThreadEvents) _mainThreadEvents.Enqueue(() => _services.Deliver(what, handler));
            return;
        }
        // Chaining keeps worker callbacks in the order raised and runs one at a time. The lock
        // makes reading and replacing the tail one step, so two threads cannot attach to the same
        // task and lose that order.
        lock (_laneGate)
            _workerLane = _workerLane.ContinueWith(_ => _services.Deliver(what, handler), TaskScheduler.Default);
    }

    internal void Tick()
    {
        int n;
        // Only callbacks queued before this tick run now. If two are waiting and the first queues
        // a third, the third waits for the next tick.
        lock (_mainThreadEvents) n = _mainThreadEvents.Count;
        for (int i = 0; i < n; i++)
        {
            Action a;
            lock (_mainThreadEvents)
            {
                // A callback may itself drain the queue through FlushCallbacks, leaving fewer
                // entries than were counted.
                if (_mainThreadEvents.Count == 0) break;
                a = _mainThreadEvents.Dequeue();
            }
            a();
        }
    }

    /// <summary>Raises the queued main-thread callbacks now.</summary>
    public void FlushCallbacks()
    {
        // Unlike Tick, this goes on until the queue is empty, including callbacks queued by the
        // ones it runs.
        while (true)
        {
            Action a;
            lock (_mainThreadEvents)
            {
                if (_mainThreadEvents.Count == 0) return;
                a = _mainThreadEvents.Dequeue();
            }
            a();
        }
    }

    /// <summary>Waits for the callbacks already handed to worker threads (tests).</summary>
    public void WaitForWorkerCallbacks()
    {
        Task lane;
        // The tail completes after all links before it, so waiting for it covers every callback
        // chained so far.
        lock (_laneGate) lane = _workerLane;
        lane.Wait(TimeSpan.FromSeconds(10));
    }

    // ---- test controls ----

    private PendingLoad PendingFor(string? unitId) =>
        _pending.FirstOrDefault(p => unitId == null || p.UnitId == unitId)
        ?? throw new InvalidOperationException($"no app-open load is pending{(unitId == null ? "" : " for " + unitId)}");

    public void CompleteLoad(string? unitId = null)
    {
        // Bypasses Outcome, so the load fills whatever the connection and fill rate. A null unit
        // id picks the oldest pending load.
        Finish(PendingFor(unitId), null);
        FlushCallbacks();
    }

    public void FailLoad(string? unitId = null, int code = AdError.NoFill)
    {
        Finish(PendingFor(unitId), new LoadAdError(code, code == AdError.NetworkError ? "Network error." : "No fill.", NewResponse(null)));
        FlushCallbacks();
    }

    /// <summary>Closes the app-open ad on screen now, whatever its countdown.</summary>
    public void CloseAd()
    {
        var s = _showingScreen ?? throw new InvalidOperationException("no app-open ad is showing");
        s.CloseAction?.Invoke();
        FlushCallbacks();
    }

    public void ClickAd()
    {
        (_showingScreen ?? throw new InvalidOperationException("no app-open ad is showing")).Click();
        FlushCallbacks();
    }
}
