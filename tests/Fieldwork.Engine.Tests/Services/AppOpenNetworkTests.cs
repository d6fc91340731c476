/*
 * Checks the app-open ad path from initialisation through load, show, click and close, against the
 * simulated services of a fresh ServiceBed. Time moves only when the bed runs frames, so the tests
 * stop just short of a configured delay and then pass it. Callbacks are collected in locals and
 * compared afterwards. The main-thread switch is static: tests that need events during frames turn
 * it on first, while the last test relies on it being off in a new bed.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

[Collection("services")]
public sealed class AppOpenNetworkTests
{
    [Fact]
    public void Initialisation_reports_each_configured_adapter()
    {
        using var bed = new ServiceBed();
        AppOpenNetwork.RaiseAdEventsOnMainThread = true;
        Dictionary<string, AdapterStatus>? map = null;
        AppOpenNetwork.Initialize(s => map = s.getAdapterStatusMap());
        // The bed configures 0.5 s of initialisation, so 0.6 s is enough for the callback to fill
        // the map.
        bed.Run(0.6);
        Assert.Equal(AdapterState.Ready, map!["AdapterA"].InitializationState);
        Assert.Equal(AdapterState.NotReady, map["AdapterB"].InitializationState);
    }

    [Fact]
    public void Load_show_and_close_raise_the_events_in_order_on_the_main_thread()
    {
        using var bed = new ServiceBed();
        AppOpenNetwork.RaiseAdEventsOnMainThread = true;
        var calls = new List<string>();
        AppOpenAd? ad = null;
        AppOpenAd.Load("unit-open", new AdRequest(), (a, e) =>
        {
            Assert.True(Engine.IsMainThread);
            ad = a;
            calls.Add(e == null ? "loaded" : "failed");
        });
        // The configured load takes 1.5 s: at 1.4 s nothing may have arrived, and 0.2 s later the
        // ad must be there.
        bed.Run(1.4);
        Assert.Null(ad);
        bed.Run(0.2);
        Assert.NotNull(ad);
        Assert.True(ad!.CanShowAd());
        Assert.StartsWith("{ \"Response ID\"", ad.GetResponseInfo().ToString());

        ad.OnAdFullScreenContentOpened += () => calls.Add("opened");
        ad.OnAdImpressionRecorded += () => calls.Add("impression");
        ad.OnAdPaid += v => calls.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdClicked += () => calls.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => calls.Add("closed");
        ad.Show();
        Time.timeScale = 0f; // the game freezes its time while the ad is up; the countdown does not
        bed.Step();
        var screen = bed.S.AppOpen.Showing!;
        Assert.Equal(AdFormatKind.AppOpen, screen.Format);
        Assert.False(ad.CanShowAd());
        // The countdown is 2 s and one frame has passed, so the player cannot close the screen
        // yet.
        Assert.False(screen.CloseByPlayer());
        screen.Click();
        bed.Run(2.0);
        Assert.True(screen.CloseByPlayer());
        bed.Step();
        // An eCPM of 4.0 USD is 0.004 USD for one impression, which the paid event gives in
        // millionths: 4000.
        Assert.Equal(new[] { "loaded", "opened", "impression", "paid 4000 USD", "clicked", "closed" }, calls);
        Assert.Null(bed.S.AppOpen.Showing);
    }

    [Fact]
    public void Offline_loads_fail_and_used_or_destroyed_ads_cannot_show()
    {
        using var bed = new ServiceBed();
        AppOpenNetwork.RaiseAdEventsOnMainThread = true;
        bed.S.Offline = true;
        LoadAdError? error = null;
        AppOpenAd? got = null;
        AppOpenAd.Load("unit-open", new AdRequest(), (a, e) => { got = a; error = e; });
        bed.Run(1.6);
        Assert.Null(got);
        Assert.Equal(AdError.NetworkError, error!.GetCode());

        bed.S.Offline = false;
        bed.S.AppOpen.AutoCompleteLoads = false;
        AppOpenAd.Load("unit-open", new AdRequest(), (a, e) => got = a);
        // No frame is stepped before the ad is read, so the load callback has to run inside this
        // call.
        bed.S.AppOpen.CompleteLoad();
        var ad = got!;
        AdError? failed = null;
        ad.OnAdFullScreenContentFailed += e => failed = e;
        ad.Destroy();
        Assert.False(ad.CanShowAd());
        ad.Show();
        bed.Step();
        Assert.Equal(AdError.AdNotReady, failed!.GetCode());
        Assert.Null(bed.S.AppOpen.Showing);
    }

    [Fact]
    public void Without_the_main_thread_switch_events_arrive_on_a_worker_thread()
    {
        using var bed = new ServiceBed();
        bool? onMain = null;
        bed.S.AppOpen.AutoCompleteLoads = false;
        AppOpenAd.Load("unit-open", new AdRequest(), (_, _) => onMain = Engine.IsMainThread);
        bed.S.AppOpen.CompleteLoad();
        // Without this wait the assertion could run before the worker has set onMain, and a null
        // fails it as well as true.
        bed.S.AppOpen.WaitForWorkerCallbacks();
        Assert.False(onMain);
    }
}
