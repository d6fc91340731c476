/*
 * Tests how the connectivity gate reacts when the network goes and comes back. Gate builds it from
 * ServiceObjects with the mode under test, the tests flip the simulated reachability, and then
 * either let the gate's own polling notice or call CheckNow to skip the wait. Results are read
 * from the panel, the ad service, the active scene and the backend. Two kinds of outage are kept
 * apart: Offline means no network at all, InternetAvailable = false a network that leads nowhere.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The connectivity gate as the scenes get it from <see cref="ServiceObjects"/>.</summary>
public sealed class ConnectivityTests : IDisposable
{
    /// <summary>
    /// Registers two empty scenes and starts in PreSplash, so a move by the gate shows up as a
    /// change of the active scene's name.
    /// </summary>
    private readonly ServiceTestBed _bed = new(e =>
    {
        e.Scenes.Register("PreSplash", () => { });
        e.Scenes.Register("Splash", () => { });
    }, "PreSplash");

    public void Dispose() => _bed.Dispose();

    private GameObject Panel => _bed.Host.Get(ServiceObjects.PanelName);

    /// <summary>
    /// Builds the gate with its modes set before it starts. The switches are set on InternetCheck,
    /// while the manager exposes them as OfflineNotAllowed and Teaser, which a later test compares.
    /// </summary>
    private ConnectionManager Gate(bool offlineNotAllowed = false, bool teaser = false, string toLoad = "")
    {
        return _bed.Host.Engine.Build(() =>
        {
            var m = ServiceObjects.BuildGate();
            var check = m.GetComponent<InternetCheck>()!;
            check.OfflineModeNotAllowed = offlineNotAllowed;
            check.TeaserMode = teaser;
            m.ToLoadSceneName = toLoad;
            return m;
        });
    }

    [Fact]
    public void The_panel_follows_reachability_within_a_second()
    {
        Gate();
        // Slightly more than one second leaves room for at least one poll; the waits below use the
        // same margin.
        _bed.Host.AdvanceGame(1.1f);
        Assert.False(Panel.activeSelf);

        _bed.Services.Offline = true;
        _bed.Host.AdvanceGame(1.05f);
        Assert.True(Panel.activeSelf);
        Assert.True(_bed.Host.HasLog("Online check: no internet access"));
        _bed.Host.AdvanceGame(2f);
        _bed.Services.Offline = false;
        _bed.Host.AdvanceGame(1.05f);
        Assert.False(Panel.activeSelf);
    }

    [Fact]
    public void A_network_without_internet_keeps_the_panel_hidden_and_fires_only_the_off_list()
    {
        var m = Gate();
        var check = m.GetComponent<InternetCheck>()!;
        int on = 0, off = 0;
        _bed.Host.Step();
        // Listeners are attached after the first frame, so only what follows is counted.
        check.oninterneton.AddListener(() => on++);
        check.onInternetoff.AddListener(() => off++);
        _bed.Services.OnlineCheck.InternetAvailable = false;
        check.CheckNow();
        _bed.Host.AdvanceGame(3f);
        Assert.False(Panel.activeSelf);
        // More than three seconds without internet fire the off list once, so it marks the change
        // and not each check.
        Assert.Equal((0, 1), (on, off));
    }

    [Theory]
    [InlineData(false, false, false, false, true, true)] // gameplay, offline allowed: ads reloaded, fetch
    [InlineData(true, true, false, true, false, false)]  // pre-splash, offline not allowed: next scene only
    [InlineData(true, true, true, true, true, true)]     // with teaser mode: next scene, then reload and fetch
    [InlineData(false, true, false, false, true, false)] // elsewhere, offline not allowed: reload only
    public void Internet_back_reloads_ads_and_fetches_or_moves_on_from_the_pre_splash(
        bool preSplash, bool notAllowed, bool teaser, bool movesOn, bool reloads, bool fetches)
    {
        var ads = _bed.AdsReady();
        ads.isSplashEnded = true;
        var holder = _bed.Add<RemoteConfigManager>("Remote");
        holder.CancelInvoke(); // only the gate's fetch counts here
        if (preSplash) _bed.Add<PreSplash>("PreSplashMarker");
        // The gate must first see the device offline, so that the later return counts as a change.
        // It also gives the banner check below a hidden starting state.
        _bed.Services.Offline = true;
        var m = Gate(offlineNotAllowed: notAllowed, teaser: teaser, toLoad: "Splash");
        _bed.Host.Step(3);
        Assert.Equal(notAllowed, m.OfflineNotAllowed);
        Assert.Equal(teaser, m.Teaser);
        Assert.False(Shown(ads.BannerOneAdUnitId));

        _bed.Services.Offline = false;
        m.GetComponent<InternetCheck>()!.CheckNow();
        _bed.Host.Step(2);

        Assert.Equal(movesOn ? "Splash" : "PreSplash", SceneManager.GetActiveScene().name);
        Assert.Equal(reloads, Shown(ads.BannerOneAdUnitId));
        // A fetch is recognised by the dependency check it requests from the backend.
        Assert.Equal(fetches, _bed.Services.Backend.ChecksRequested > 0);
    }

    private bool Shown(string unit) => _bed.Services.Ads.BannerFor(unit)!.Shown;

    [Fact]
    public void The_settings_buttons_open_the_two_android_screens()
    {
        Gate();
        _bed.Services.Offline = true;
        // The panel has to be up before its buttons can be clicked.
        _bed.Host.AdvanceGame(1.1f);
        _bed.Host.Click(ServiceObjects.WifiButtonName);
        _bed.Host.Click(ServiceObjects.DataButtonName);
        Assert.Equal(new[] { "android.settings.WIFI_SETTINGS", "android.settings.DATA_ROAMING_SETTINGS" },
            _bed.Services.Settings.Opened);
        Assert.Equal(ServiceObjects.NoInternetText, HostHooksText("Message"));
    }

    private static string? HostHooksText(string name) => Fieldwork.Engine.Testing.HostHooks.UiText(name);

    [Fact]
    public void The_offline_cover_is_hidden_when_the_internet_returns_only_in_the_strict_modes()
    {
        var m = Gate(offlineNotAllowed: true, toLoad: "Splash");
        _bed.Services.Offline = true;
        _bed.Host.AdvanceGame(1.1f);
        Assert.True(Panel.activeSelf);
        _bed.Services.Offline = false;
        m.GetComponent<InternetCheck>()!.CheckNow();
        // No frame is run after CheckNow, so the panel must be hidden within that call.
        Assert.False(Panel.activeSelf);
    }
}
