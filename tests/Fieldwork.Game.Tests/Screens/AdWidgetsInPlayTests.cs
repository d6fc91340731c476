/*
 * Plays through the moments at which ad widgets appear, using simulated ad and network services in
 * place of real ones. The constructor starts the game in the menu; each test then sets whether ads
 * fill or the network is down, loads a scene if needed, and advances time until the widget shows.
 * Widgets are reached through the ad manager or by object name and checked by their state, their
 * progress bars and their place on screen.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.Screens;

/// <summary>The ad widgets where a player meets them: the forced ad's warning, the no-video notice, the
/// no-internet cover and the medium rectangle of a paused game.</summary>
public sealed class AdWidgetsInPlayTests : IDisposable
{
    private readonly GameTestHost _host;

    public AdWidgetsInPlayTests()
    {
        // The window size is static, so it is fixed before the host starts and the first scene
        // lays itself out.
        Screen.SetSize(1280, 720);
        _host = new GameTestHost(GameContent.RegisterScenes, MenuScene.Name);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use; it is valid only once the constructor has started the menu scene.
    /// </summary>
    private static MaxAdsManager Ads => MaxAdsManager.instance!;

    [Fact]
    public void A_minute_of_play_brings_the_forced_ads_warning_with_its_bar_filling_and_its_seconds_counting_down()
    {
        SimulatedServices.Current.AdsFill = false;   // no app-open ad; the forced one is then not ready either
        SceneManager.LoadScene(RaceScene.Name);
        _host.Step(2);
        var notice = Ads.AdLoadingPanel!;
        var bar = notice.GetComponent<filler>()!;
        var seconds = notice.transform.Find("AdCountdown")!.GetComponent<Text>()!;
        // The limit of 80 s leaves room for start-up on top of the 60 s timer.
        Assert.True(_host.RunUntil(() => notice.activeSelf, 80f), "the forced-ad timer runs out after 60 s of play");

        _host.AdvanceGame(0.2f);
        // The warning lasts 2 s. The text rounds the remaining time up, so 1.8 s reads "2" and 0.8
        // s reads "1", while the bar shows the elapsed share, about 0.1 and then 0.6. The ranges
        // allow for a few frames of delay.
        Assert.Equal("2", seconds.text);
        Assert.InRange(bar.slider!.value, 0.05f, 0.2f);
        _host.AdvanceGame(1f);
        Assert.Equal("1", seconds.text);
        Assert.InRange(bar.slider.value, 0.55f, 0.7f);
        _host.AdvanceGame(0.9f);
        // the two seconds are up: the manager asks for the ad (none here) and takes the notice down
        Assert.False(notice.activeSelf);
        Assert.Equal(1f, bar.slider.value, 3);
    }

    [Fact]
    public void With_ads_filled_the_forced_ad_follows_its_warning_closes_and_comes_again_a_minute_later()
    {
        // The steps come first so that the managers about to be destroyed already exist; inactive
        // ones are included in the search.
        _host.Step(2);
        // the run's app-open ad is not what this is about
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        SceneManager.LoadScene(RaceScene.Name);
        _host.Step(2);
        var notice = Ads.AdLoadingPanel!;
        var services = SimulatedServices.Current;
        // The second round proves that the timer starts over after an ad has been closed.
        for (int round = 0; round < 2; round++)
        {
            Assert.True(_host.RunUntil(() => notice.activeSelf, 80f), $"round {round}: the forced-ad timer runs out after 60 s of play");
            Assert.True(_host.RunUntil(() => services.Overlay.FullScreen != null, 3f), $"round {round}: the warning is followed by the ad");
            Assert.False(notice.activeSelf);
            var ad = services.Overlay.FullScreen!;
            // Comparing the unit shows that this is the forced placement and not some other
            // full-screen ad.
            Assert.Equal(Ads.Forced_Interstitial_id, ad.UnitId);
            // The close button is clicked only after the ad's own countdown has run out.
            _host.Advance((float)ad.SecondsLeft + 0.1f);
            _host.Click(AdOverlay.CloseButtonName);
            _host.Step(2);
            Assert.Null(services.Overlay.FullScreen);
        }
    }

    [Fact]
    public void The_no_video_notice_empties_its_bar_over_the_time_it_stays()
    {
        SimulatedServices.Current.AdsFill = false;
        _host.AdvanceGame(7f);
        _host.Click("GetCoinsButton");
        var notice = Ads.NoVideo!;
        Assert.True(notice.activeSelf);
        var fill = notice.GetComponent<FillBarAd>()!.filler!;
        // Half the bar is gone after 1.25 s, which puts the notice's stay at about 2.5 s; the next
        // 1.4 s go just past that.
        _host.AdvanceGame(1.25f);
        Assert.InRange(fill.fillAmount, 0.45f, 0.55f);
        _host.AdvanceGame(1.4f);
        Assert.False(notice.activeSelf);
    }

    [Fact]
    public void The_no_internet_cover_runs_its_searching_bar_to_and_fro()
    {
        SimulatedServices.Current.Offline = true;
        _host.AdvanceGame(1.5f);
        var cover = _host.Get(ServiceObjects.PanelName);
        Assert.True(cover.activeSelf);
        var slider = cover.GetComponentInChildren<FillAmountLooper>()!.slider!;
        var seen = new List<float>();
        // Samples the bar on every frame, so both turning points can be found without knowing its
        // period.
        for (int i = 0; i < 200; i++)
        {
            _host.Step();
            seen.Add(slider.value);
        }
        Assert.True(seen.Max() > 0.95f && seen.Min() < 0.05f);
        // Each pair holds the later value first, so a smaller First means the bar moved down
        // between two neighbouring frames.
        Assert.True(seen.Skip(1).Zip(seen).Any(p => p.First < p.Second), "it comes back down");
    }

    [Fact]
    public void A_paused_game_shows_the_medium_rectangle_clear_of_the_pause_buttons_and_leaving_hides_it()
    {
        SimulatedServices.Current.AppOpen.AutoCompleteLoads = false;   // no app-open ad over the pause
        SceneManager.LoadScene(RaceScene.Name);
        _host.AdvanceGame(7f);
        var mrec = SimulatedServices.Current.Ads.BannerFor(Ads.mrecAdUnitId)!;
        Assert.False(mrec.Shown);
        var pause = _host.Get("PausePanel");
        pause.SetActive(true);
        _host.AdvanceGame(0.6f);
        Assert.True(mrec.IsVisible);
        var face = ScreenProbe.AdFaces().Single(f => f.name == "MRecAd").box;
        foreach (var button in new[] { "ResumeButton", "PauseRestartButton", "PauseHomeButton", "QualityPicker" })
            Assert.False(ScreenProbe.BoxOf((RectTransform)_host.Get(button).transform).Overlaps(face), button);

        // Hiding and showing the panel again must take effect within one frame each, since the ad
        // is already loaded by now.
        pause.SetActive(false);
        _host.Step();
        Assert.False(mrec.Shown);
        pause.SetActive(true);
        _host.Step();
        Assert.True(mrec.Shown);
        _host.Click("PauseHomeButton");
        _host.AdvanceGame(0.5f);
        Assert.False(mrec.Shown, "the loading screen takes it away");
    }
}
