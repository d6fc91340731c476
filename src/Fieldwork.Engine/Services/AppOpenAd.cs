/*
 * Represents one loaded ad as a handle on the service that created it. Show, Destroy and CanShowAd
 * forward to that service, which reads and changes the internal state here and reports back
 * through the Raise methods. Those hand each handler to the service's own Raise, so the service
 * decides which thread runs it.
 */
namespace Fieldwork.Engine.Services;

/// <summary>An app-open ad of the second network: loaded with <see cref="Load"/>, shown once, destroyed by its owner.</summary>
public sealed class AppOpenAd
{
    private readonly AppOpenNetworkService _service;
    internal readonly string UnitId;
    internal readonly ResponseInfo Response;
    internal readonly double LoadedAt;
    internal readonly long ValueMicros;
    /// <summary>
    /// Both flags only go from false to true and are written by the service. Used is set even when
    /// the show then fails, so an ad gets one attempt.
    /// </summary>
    internal bool Used, Destroyed;

    internal AppOpenAd(AppOpenNetworkService service, string unitId, ResponseInfo response, long valueMicros)
    {
        _service = service;
        UnitId = unitId;
        Response = response;
        // Expiry is counted from here, the moment the load finished, not from the request.
        LoadedAt = SimulatedServices.Now;
        ValueMicros = valueMicros;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Requests an ad for the unit; the callback gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback) =>
        SimulatedServices.Current.AppOpen.Load(adUnitId, request, adLoadCallback);

    /// <summary>Loaded, not yet shown, not destroyed and not expired.</summary>
    public bool CanShowAd() => _service.CanShow(this);
    public void Show() => _service.Show(this);
    public void Destroy() => _service.Destroy(this);
    public ResponseInfo GetResponseInfo() => Response;

    internal void RaisePaid(AdValue v) => Raise(OnAdPaid, "paid", h => h(v));
    internal void RaiseImpression() => Raise(OnAdImpressionRecorded, "impression", h => h());
    internal void RaiseClicked() => Raise(OnAdClicked, "clicked", h => h());
    internal void RaiseOpened() => Raise(OnAdFullScreenContentOpened, "opened", h => h());
    internal void RaiseClosed() => Raise(OnAdFullScreenContentClosed, "closed", h => h());
    internal void RaiseFailed(AdError e) => Raise(OnAdFullScreenContentFailed, "failed", h => h(e));

    private void Raise<T>(T? handlers, string what, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        // Each subscriber becomes a separate delivery, in subscription order. The list is taken
        // now, so a handler removed before its delivery runs is still called.
        foreach (var d in handlers.GetInvocationList()) _service.Raise($"app-open ad {what}", () => call((T)d));
    }
}
