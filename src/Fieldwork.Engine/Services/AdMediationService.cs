/*
 * Runs simulated ad units through load, show and close. Load and CreateBanner mark an entry as
 * loading and start a timer; Resolve and ResolveBanner end the load, asking Outcome for an error
 * or NewAd for an ad. Load results are raised right there, while display, revenue, click, reward
 * and close events from shows wait in a queue that Tick or FlushCallbacks empties. SetSdkKey must
 * come before InitializeSdk, and initialisation must finish before an unforced load can succeed.
 * The test controls use the same paths with forced results.
 */
using System.Globalization;

namespace Fieldwork.Engine.Services;

/// <summary>
/// The simulated ad-mediation SDK behind <see cref="AdMediation"/>. Loads take the configured time and fill at the
/// configured rate (never while offline); shows put a full-screen ad or a banner on screen; impressions pay the
/// configured eCPM. Callbacks are raised on the main thread during the frame. Tests drive it directly.
/// </summary>
public sealed class AdMediationService
{
    private readonly SimulatedServices _services;
    /// <summary>
    /// Full-screen units by ad unit id. The first Load creates the entry and fixes its kind;
    /// entries are not removed.
    /// </summary>
    private readonly Dictionary<string, Unit> _units = new();
    private readonly Dictionary<string, BannerView> _banners = new();
    /// <summary>
    /// Events waiting for the next Tick or flush, raised in the order they were queued.
    /// </summary>
    private readonly Queue<Action> _callbacks = new();
    private System.Random? _rng;
    private int _adCounter;
    /// <summary>
    /// The initialisation under way; null until InitializeSdk has passed its key check.
    /// </summary>
    private PendingCall? _init;

    public AdFormatEvents Banner { get; }
    public AdFormatEvents MRec { get; }
    public AdFormatEvents Interstitial { get; }
    public AdFormatEvents Rewarded { get; }
    public AdFormatEvents AppOpen { get; }
    internal event Action<SdkConfiguration>? Initialized;

    internal AdMediationService(SimulatedServices services)
    {
        _services = services;
        Banner = new AdFormatEvents(services, "banner");
        MRec = new AdFormatEvents(services, "medium rectangle");
        Interstitial = new AdFormatEvents(services, "interstitial");
        Rewarded = new AdFormatEvents(services, "rewarded");
        AppOpen = new AdFormatEvents(services, "app-open");
    }

    /// <summary>
    /// State of one full-screen unit: idle, loading, or holding a ready ad. Loading is cleared
    /// before Ready is set, and Load only starts from idle, so the two do not overlap.
    /// </summary>
    private sealed class Unit
    {
        public required string Id;
        public required AdFormatKind Kind;
        public bool Loading;
        public PendingCall? Timer;
        public AdInfo? Ready;
    }

    // ---- state tests and the overlay read ----

    /// <summary>When off, loads stay pending until <see cref="CompleteLoad"/> or <see cref="FailLoad"/>.</summary>
    public bool AutoCompleteLoads { get; set; } = true;
    /// <summary>The next show of a full-screen ad fails to display.</summary>
    public bool FailNextDisplay { get; set; }
    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Set by Show and cleared by Close. While it is set, further shows fail with
    /// FullscreenAdAlreadyShowing.
    /// </summary>
    public FullScreenAd? Showing { get; private set; }
    public int DebuggerOpened { get; private set; }
    /// <summary>The banners made so far (a foreach over them allocates nothing).</summary>
    public Dictionary<string, BannerView>.ValueCollection Banners => _banners.Values;
    public BannerView? BannerFor(string unitId) => _banners.GetValueOrDefault(unitId);
    /// <summary>Unit ids with a load in flight.</summary>
    public IEnumerable<string> PendingLoads =>
        _units.Values.Where(u => u.Loading).Select(u => u.Id).Concat(_banners.Values.Where(b => b.Loading).Select(b => b.UnitId));
    public bool IsLoading(string unitId) => PendingLoads.Contains(unitId);

    private AdsConfig.MediationSettings Settings => _services.AdsConfig.Mediation;
    public bool IsTablet => Settings.IsTablet;
    /// <summary>
    /// A density of zero or less in the settings counts as 1, so banner sizes multiplied by it do
    /// not collapse.
    /// </summary>
    public float ScreenDensity => Settings.ScreenDensity > 0 ? Settings.ScreenDensity : 1f;

    // ---- initialisation ----

    internal void SetSdkKey(string key) => SdkKey = key ?? "";

    internal void InitializeSdk()
    {
        // Repeated calls do nothing while the first is still waiting or once it has finished. A
        // call refused for a missing key leaves _init null, so it can be made again after
        // SetSdkKey.
        if (IsInitialized || _init is { IsDone: false }) return;
        if (string.IsNullOrWhiteSpace(SdkKey))
        {
            Debug.LogError("Ad mediation: no SDK key is set; the SDK is not initialised");
            return;
        }
        _init = _services.Timers.After(Settings.InitSeconds, () =>
        {
            IsInitialized = true;
            var config = new SdkConfiguration { IsSuccessfullyInitialized = true, CountryCode = "US" };
            // The subscribers are read when the timer fires, so a handler added after
            // InitializeSdk but before that moment is still called. Each one gets its own Deliver
            // call instead of one call for the whole delegate.
            var handlers = Initialized;
            if (handlers != null)
                foreach (var d in handlers.GetInvocationList())
                    _services.Deliver("ad mediation initialised", () => ((Action<SdkConfiguration>)d)(config));
        });
    }

    // ---- full-screen formats ----

    internal void Load(string unitId, AdFormatKind kind)
    {
        if (string.IsNullOrEmpty(unitId)) { Debug.LogWarning($"Ad mediation: {kind} load without an ad unit id"); return; }
        if (!_units.TryGetValue(unitId, out var u))
            _units[unitId] = u = new Unit { Id = unitId, Kind = kind };
        else if (u.Kind != kind)
        {
            Debug.LogWarning($"Ad mediation: ad unit {unitId} is a {u.Kind} unit, not {kind}");
            return;
        }
        // A ready ad is kept until Show takes it, so a second load returns without raising an
        // event.
        if (u.Loading || u.Ready != null) return;
        u.Loading = true;
        // The delay is fixed now but the outcome is decided when the timer fires: losing the
        // network during the wait makes the load fail.
        if (AutoCompleteLoads)
            u.Timer = _services.Timers.After(Settings.Format(kind).LoadSeconds, () => Resolve(u, null, null));
    }

    /// <summary>
    /// False for an unknown id, a null id or a unit of another kind, without a warning.
    /// </summary>
    internal bool IsReady(string unitId, AdFormatKind kind) =>
        _units.TryGetValue(unitId ?? "", out var u) && u.Kind == kind && u.Ready != null;

    /// <summary>
    /// Refusals are reported through DisplayFailed, not by an exception or a return value. They are
    /// queued like the success events, so the caller's code after Show runs before its handlers do.
    /// </summary>
    internal void Show(string unitId, AdFormatKind kind, string? placement)
    {
        var events = EventsFor(kind);
        _units.TryGetValue(unitId ?? "", out var u);
        // With no loaded ad, a blank info with zero revenue stands in, so that DisplayFailed still
        // has one to pass on.
        var info = u?.Ready ?? new AdInfo(unitId ?? "", kind.Label(), "", "", 0);
        if (u == null || u.Kind != kind || u.Ready == null)
        {
            Queue(() => events.DisplayFailed(unitId ?? "", new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "Ad is not ready"), info));
            return;
        }
        // Ads of the app-open network block the screen too. This check comes before Ready is
        // cleared, so the refused ad stays loaded for a later show.
        if (Showing != null || _services.AppOpen.Showing != null)
        {
            Queue(() => events.DisplayFailed(unitId!, new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "Another full-screen ad is showing"), info));
            return;
        }
        // The ad is used up from here on, even if the display fails below; the unit needs a new
        // Load before it can be shown again.
        u.Ready = null;
        info.Placement = placement;
        if (FailNextDisplay)
        {
            FailNextDisplay = false;
            Queue(() => events.DisplayFailed(unitId!, new AdErrorInfo(AdErrorCode.DisplayFailed, "The ad could not be displayed"), info));
            return;
        }
        var ad = new FullScreenAd(info.NetworkName, kind, unitId!, Settings.Format(kind).CountdownSeconds) { Info = info };
        ad.CloseAction = () => Close(ad, info, events);
        ad.ClickAction = () => Queue(() => events.Clicked(ad.UnitId, info));
        Showing = ad;
        // The queue keeps this order, so handlers see Displayed before RevenuePaid.
        Queue(() => events.Displayed(ad.UnitId, info));
        Queue(() => events.RevenuePaid(ad.UnitId, info));
    }

    private void Close(FullScreenAd ad, AdInfo info, AdFormatEvents events)
    {
        // Makes a second close harmless: without it Hidden would be raised twice.
        if (ad.IsClosed) return;
        ad.IsClosed = true;
        if (Showing == ad) Showing = null;
        // The reward depends on the countdown having finished, and is skipped if GrantReward
        // already gave it. It is queued before Hidden, so a handler of Hidden can rely on the
        // reward having been raised.
        if (ad.IsRewarded && ad.CountdownDone && !ad.RewardGranted)
        {
            ad.RewardGranted = true;
            Queue(() => events.Rewarded(ad.UnitId, new AdReward("coins", 1), info));
        }
        Queue(() => events.Hidden(ad.UnitId, info));
    }

    // ---- banners and the medium rectangle ----

    internal void CreateBanner(string unitId, AdViewPosition position, AdFormatKind kind)
    {
        if (string.IsNullOrEmpty(unitId)) { Debug.LogWarning($"Ad mediation: {kind} without an ad unit id"); return; }
        // Creating an existing banner only moves it: the kind passed in is ignored and no new load
        // starts.
        if (_banners.TryGetValue(unitId, out var existing))
        {
            existing.Position = position;
            return;
        }
        var b = new BannerView(unitId, kind, position);
        _banners[unitId] = b;
        // Loading starts at once, but the banner stays off screen until ShowBanner.
        LoadBanner(b);
    }

    /// <summary>
    /// Looks up a banner for the methods that change one; after the warning they treat null as
    /// nothing to do.
    /// </summary>
    private BannerView? Find(string unitId, string what)
    {
        if (_banners.TryGetValue(unitId ?? "", out var b)) return b;
        Debug.LogWarning($"Ad mediation: {what} for ad unit {unitId}, which was not created");
        return null;
    }

    internal void SetBannerWidth(string unitId, float width)
    {
        var b = Find(unitId, "banner width");
        // Zero, negative, infinite and NaN widths are ignored and the previous width stays.
        if (b != null && width > 0 && float.IsFinite(width)) b.Width = width;
    }

    internal void SetBannerBackgroundColor(string unitId, Color color)
    {
        var b = Find(unitId, "banner colour");
        if (b != null) b.BackgroundColor = color;
    }

    internal void ShowBanner(string unitId)
    {
        var b = Find(unitId, "show");
        if (b == null || b.Shown) return;
        // Set before paying, because PayBannerImpression tests IsVisible. If no ad has loaded yet,
        // nothing is paid here and ResolveBanner pays when one arrives.
        b.Shown = true;
        PayBannerImpression(b);
        ScheduleRefresh(b);
    }

    internal void HideBanner(string unitId)
    {
        var b = Find(unitId, "hide");
        if (b == null) return;
        b.Shown = false;
        // Only the refresh stops. A load in flight goes on and the loaded ad keeps its
        // ImpressionPaid mark, so showing the same ad again does not pay twice.
        _services.Timers.Cancel(b.Refresh);
        b.Refresh = null;
    }

    internal void DestroyBanner(string unitId)
    {
        // Unlike the other banner calls, an unknown id is passed over without a warning.
        if (!_banners.Remove(unitId ?? "", out var b)) return;
        // Timer holds either the load delay or the retry delay, so cancelling it ends both kinds
        // of wait.
        _services.Timers.Cancel(b.Timer);
        _services.Timers.Cancel(b.Refresh);
        b.Shown = false;
    }

    private void LoadBanner(BannerView b)
    {
        if (b.Loading) return;
        b.Loading = true;
        if (AutoCompleteLoads)
            b.Timer = _services.Timers.After(Settings.Format(b.Format).LoadSeconds, () => ResolveBanner(b, null, null));
    }

    private void ScheduleRefresh(BannerView b)
    {
        // At most one refresh waits per banner. Nothing is scheduled while loads are completed by
        // hand, since a refresh would start loads the test did not ask for.
        if (Settings.BannerRefreshSeconds <= 0 || b.Refresh is { IsDone: false } || !AutoCompleteLoads) return;
        b.Refresh = _services.Timers.After(Settings.BannerRefreshSeconds, () =>
        {
            // Cleared first so that the guard above does not take the call now running for one
            // still waiting.
            b.Refresh = null;
            if (!b.Shown || !_banners.ContainsKey(b.UnitId)) return;
            LoadBanner(b);
            // Each refresh books the next without waiting for its load to end: with 30 seconds, a
            // banner that stays shown starts loads about 30, 60 and 90 seconds after ShowBanner.
            ScheduleRefresh(b);
        });
    }

    private void PayBannerImpression(BannerView b)
    {
        // One payment per loaded ad; ResolveBanner clears the mark when a new ad arrives.
        if (!b.IsVisible || b.ImpressionPaid) return;
        b.ImpressionPaid = true;
        // Captured now, so a refresh that replaces the ad before the callback runs does not change
        // which impression is reported.
        var info = b.Ad!;
        Queue(() => EventsFor(b.Format).RevenuePaid(b.UnitId, info));
    }

    // ---- load outcomes ----

    private AdErrorInfo? Outcome(AdFormatKind kind)
    {
        // The first failing test decides the error: initialisation, then network, then fill.
        if (!IsInitialized) return new AdErrorInfo(AdErrorCode.NotInitialized, "The SDK is not initialised");
        if (!_services.IsOnline) return new AdErrorInfo(AdErrorCode.NoNetwork, "No network connection");
        double fill = _services.AdsFill ? Settings.Format(kind).FillRate : 0;
        // With a fill rate of 0.25 a draw of 0.1 brings an ad and a draw of 0.7 does not; at 0
        // every draw fails. A rate of 1 or more skips the draw, so such loads do not advance a
        // seeded sequence.
        if (fill < 1.0 && Rng.NextDouble() >= fill) return new AdErrorInfo(AdErrorCode.NoFill, "No fill");
        return null;
    }

    /// <summary>
    /// The seed is read at the first draw only; changing it later has no effect on this service.
    /// </summary>
    private System.Random Rng => _rng ??= _services.AdsConfig.Seed is int s ? new System.Random(s) : new System.Random();

    private AdInfo NewAd(string unitId, AdFormatKind kind, double? revenue)
    {
        _adCounter++;
        // An eCPM of 5.0 pays 0.005 per impression unless a test passes its own revenue.
        double r = revenue ?? Settings.Format(kind).EcpmUsd / 1000.0;
        return new AdInfo(unitId, kind.Label(), Settings.NetworkName,
            string.Create(CultureInfo.InvariantCulture, $"test-{kind.ConfigName()}-placement"), r,
            string.Create(CultureInfo.InvariantCulture, $"creative-{_adCounter}"));
    }

    /// <summary>Ends a load: forced by a test (<paramref name="forcedError"/> or a forced success) or by its outcome.</summary>
    private void Resolve(Unit u, AdErrorInfo? forcedError, double? revenue, bool forced = false)
    {
        // A load can be ended by its timer or by a test; whichever comes second finds Loading
        // false and stops here.
        if (!u.Loading) return;
        // Cleared before any event is raised, so a LoadFailed handler can call Load again straight
        // away.
        u.Loading = false;
        _services.Timers.Cancel(u.Timer);
        u.Timer = null;
        // When forced, a null error means success. Outcome is skipped, so a test can complete a
        // load while offline or before initialisation.
        var error = forced ? forcedError : Outcome(u.Kind);
        var events = EventsFor(u.Kind);
        if (error != null)
        {
            events.LoadFailed(u.Id, error);
            return;
        }
        // Stored before Loaded is raised, so its handler can show the ad immediately.
        u.Ready = NewAd(u.Id, u.Kind, revenue);
        events.Loaded(u.Id, u.Ready);
    }

    private void ResolveBanner(BannerView b, AdErrorInfo? forcedError, double? revenue, bool forced = false)
    {
        if (!b.Loading) return;
        b.Loading = false;
        _services.Timers.Cancel(b.Timer);
        b.Timer = null;
        if (!_banners.ContainsKey(b.UnitId)) return;
        var error = forced ? forcedError : Outcome(b.Format);
        var events = EventsFor(b.Format);
        if (error != null)
        {
            // A failure leaves b.Ad alone, so a banner whose refresh fails keeps its previous ad.
            events.LoadFailed(b.UnitId, error);
            // A banner keeps trying on its own; the game does not retry it.
            if (AutoCompleteLoads && Settings.BannerRetrySeconds > 0)
                b.Timer = _services.Timers.After(Settings.BannerRetrySeconds, () => { b.Timer = null; LoadBanner(b); });
            return;
        }
        b.Ad = NewAd(b.UnitId, b.Format, revenue);
        // Reset with each new ad so that it earns its own impression. A hidden banner is not paid
        // below; ShowBanner pays it later.
        b.ImpressionPaid = false;
        events.Loaded(b.UnitId, b.Ad);
        PayBannerImpression(b);
    }

    internal AdFormatEvents EventsFor(AdFormatKind kind) => kind switch
    {
        AdFormatKind.Banner => Banner,
        AdFormatKind.MRec => MRec,
        AdFormatKind.Interstitial => Interstitial,
        AdFormatKind.Rewarded => Rewarded,
        _ => AppOpen,
    };

    internal void ShowMediationDebugger()
    {
        DebuggerOpened++;
        Debug.Log($"Ad mediation debugger: {_units.Count + _banners.Count} ad units, initialised {IsInitialized}");
    }

    private void Queue(Action callback) => _callbacks.Enqueue(callback);

    internal void Tick()
    {
        // Callbacks queued by a show are raised within the same frame; ones queued by a callback run next frame.
        int n = _callbacks.Count;
        // The second condition matters when a callback flushes the queue itself, for example
        // through CloseAd: the count taken above is then too high and Dequeue would throw on the
        // empty queue.
        for (int i = 0; i < n && _callbacks.Count > 0; i++) _callbacks.Dequeue()();
    }

    /// <summary>Raises the callbacks a show or close queued, without waiting for the frame.</summary>
    public void FlushCallbacks()
    {
        while (_callbacks.Count > 0) _callbacks.Dequeue()();
    }

    // ---- test controls ----

    /// <summary>Completes the pending load of a unit (banner or full-screen) with an ad.</summary>
    public void CompleteLoad(string unitId, double? revenueUsd = null)
    {
        // Full-screen units are tried before banners. A null revenue falls back to the configured
        // eCPM.
        if (_units.TryGetValue(unitId, out var u) && u.Loading) Resolve(u, null, revenueUsd, forced: true);
        else if (_banners.TryGetValue(unitId, out var b) && b.Loading) ResolveBanner(b, null, revenueUsd, forced: true);
        else throw new InvalidOperationException($"no load is pending for ad unit {unitId}");
    }

    /// <summary>Fails the pending load of a unit.</summary>
    public void FailLoad(string unitId, AdErrorCode code = AdErrorCode.NoFill)
    {
        var error = new AdErrorInfo(code, code == AdErrorCode.NoNetwork ? "No network connection" : "No fill");
        if (_units.TryGetValue(unitId, out var u) && u.Loading) Resolve(u, error, null, forced: true);
        else if (_banners.TryGetValue(unitId, out var b) && b.Loading) ResolveBanner(b, error, null, forced: true);
        else throw new InvalidOperationException($"no load is pending for ad unit {unitId}");
    }

    /// <summary>Closes the full-screen ad on screen, as if the player closed it now (whatever its countdown), and
    /// raises the resulting callbacks.</summary>
    public void CloseAd()
    {
        var ad = Showing ?? throw new InvalidOperationException("no full-screen ad of the mediation SDK is showing");
        // Close still checks the countdown, so closing a rewarded video early gives no reward
        // unless GrantReward was called before.
        ad.CloseAction?.Invoke();
        FlushCallbacks();
    }

    /// <summary>Grants the reward of the rewarded video on screen now, before it is closed.</summary>
    public void GrantReward()
    {
        var ad = Showing;
        if (ad == null || !ad.IsRewarded) throw new InvalidOperationException("no rewarded video is showing");
        if (ad.RewardGranted) return;
        // Marked before the event is raised, so Close does not grant it again. The event skips the
        // queue and the ad stays on screen.
        ad.RewardGranted = true;
        Rewarded.Rewarded(ad.UnitId, new AdReward("coins", 1), ad.Info!);
    }

    /// <summary>Taps a shown banner or medium rectangle.</summary>
    public void ClickBanner(string unitId)
    {
        if (_banners.TryGetValue(unitId, out var b) && b.IsVisible)
        {
            // The click waits for the next Tick or flush, unlike ClickAd, which flushes itself.
            // Unknown or invisible banners are ignored.
            var info = b.Ad!;
            Queue(() => EventsFor(b.Format).Clicked(b.UnitId, info));
        }
    }

    /// <summary>Taps the full-screen ad on screen.</summary>
    public void ClickAd()
    {
        (Showing ?? throw new InvalidOperationException("no full-screen ad is showing")).Click();
        FlushCallbacks();
    }
}
