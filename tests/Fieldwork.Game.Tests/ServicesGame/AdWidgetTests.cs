/*
 * Checks the small components that sit around the ads: those that switch banners and the medium
 * rectangle, and those that animate a countdown, a fill or a slider. Each test builds its widget
 * in a fresh ServiceTestBed, advances the simulated clock and reads the result from the ad service
 * or the widget's UI element. Where a widget needs its fields set before it starts, the fields are
 * filled inside the build call, often on an inactive object that is activated afterwards. Several
 * tests look just before and just after the moment of change, which pins the timing.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.ServicesGame;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The banner, medium-rectangle, countdown and fill widgets around the ads.</summary>
public sealed class AdWidgetTests : IDisposable
{
    private readonly ServiceTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Reads visibility from the ad service rather than from the widget. The unit must already have
    /// a banner, as the result of BannerFor is used without a null check.
    /// </summary>
    private bool Shown(string unit) => _bed.Services.Ads.BannerFor(unit)!.Shown;

    [Fact]
    public void Banners_after_the_splash_are_switched_once_per_run()
    {
        var ads = _bed.AdsReady();
        // Puts the second banner on show first, so the check that it is hidden proves the splash
        // component switched it off.
        ads.ShowBannerTwo();
        _bed.Add<ShowBannersAfterSplash>("Menu1");
        Assert.True(Shown(ads.BannerOneAdUnitId));
        Assert.False(Shown(ads.BannerTwoAdUnitId));
        Assert.True(ads.isSplashEnded);

        // Hides the first banner by hand: a second component that still acted would bring it back,
        // so its absence shows that the switch is made once per run and not once per component.
        ads.HideBannerOne();
        _bed.Add<ShowBannersAfterSplash>("Menu2");
        Assert.False(Shown(ads.BannerOneAdUnitId));
    }

    [Fact]
    public void Without_an_ad_manager_the_widgets_do_nothing_and_the_splash_flag_stays_clear()
    {
        _bed.Add<ShowBannersAfterSplash>("Menu");
        _bed.Add<ChangeBanner>("Change");
        var mrec = _bed.Add<MRECHandler>("Mrec");
        // Deactivating the handler also runs its hide path with no manager present.
        mrec.gameObject.SetActive(false);
        _bed.Add<HiderMrec>("Hider");
        _bed.Host.Step();
        // A clear flag means the once-per-run switch has not been used up by a component that
        // found no manager.
        Assert.False(ShowBannersAfterSplash.bannersShown);
        Assert.Empty(_bed.Host.Errors);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Change_banner_shows_the_chosen_banners_and_the_top_background_a_second_later(bool one, bool two)
    {
        var ads = _bed.AdsReady();
        // Both banners start visible, so a row with false has something to hide.
        ads.ShowBannerOne();
        ads.ShowBannerTwo();
        // The panel is given no reference to this image; the object's name is what links them, so
        // the two must stay in step.
        var bg = _bed.Host.Engine.Build(() =>
        {
            var image = new GameObject("topbannerbg", typeof(RectTransform)).AddComponent<Image>();
            image.enabled = false;
            return image;
        });
        // The choices are set inside the build call, before the component starts. The banners are
        // already switched when it returns, with no frame in between.
        _bed.Host.Engine.Build(() =>
        {
            var c = new GameObject("Panel").AddComponent<ChangeBanner>();
            c.isBannerOne = one;
            c.isBannerTow = two;
            return c;
        });
        Assert.Equal(one, Shown(ads.BannerOneAdUnitId));
        Assert.Equal(two, Shown(ads.BannerTwoAdUnitId));
        // 0.9 s and then 1.1 s in total bracket the one-second delay. The background follows the
        // second banner alone, so in the row (true, false) it stays off.
        _bed.Host.AdvanceGame(0.9f);
        Assert.False(bg.enabled);
        _bed.Host.AdvanceGame(0.2f);
        Assert.Equal(two, bg.enabled);
    }

    [Fact]
    public void Medium_rectangle_follows_its_handler_and_the_hider_hides_it()
    {
        var ads = _bed.AdsReady();
        var handler = _bed.Add<MRECHandler>("MrecPanel");
        Assert.True(Shown(ads.mrecAdUnitId));
        handler.gameObject.SetActive(false);
        Assert.False(Shown(ads.mrecAdUnitId));

        handler.gameObject.SetActive(true);
        _bed.Add<HiderMrec>("Hider");
        Assert.False(Shown(ads.mrecAdUnitId));
    }

    /// <summary>
    /// A fraction is rounded up to a whole second: 2.5 shows 3, 2, 1 and lasts 3 s, just as 3 does.
    /// Zero shows only "0" and hides at once.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { "3", "2", "1" }, 3f)]
    [InlineData(2.5f, new[] { "3", "2", "1" }, 3f)]
    [InlineData(0f, new string[0], 0f)]
    public void Countdown_shows_whole_seconds_then_zero_and_hides_itself(float from, string[] shown, float hidesAfter)
    {
        var label = _bed.Host.Engine.Build(() => new GameObject("Label", typeof(RectTransform)).AddComponent<Text>());
        var seen = new List<string>();
        var countdown = _bed.Host.Engine.Build(() =>
        {
            var go = new GameObject("Countdown");
            // Kept inactive so the component does not start before its label and time are set, and
            // so the measured time begins at activation.
            go.SetActive(false);
            var c = go.AddComponent<CountdownAd>();
            c.countdownText = label;
            c.countdownTime = from;
            return c;
        });
        double start = Time.timeAsDouble;
        countdown.gameObject.SetActive(true);
        // Samples the label once per frame and records only changes. The 10 s cap ends the loop if
        // the countdown never hides itself.
        while (countdown.gameObject.activeSelf && Time.timeAsDouble - start < 10)
        {
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
            _bed.Host.Step();
        }
        // The loop stops as soon as the object is hidden, so a text written in that last frame,
        // such as "0", needs one more sample.
        if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        Assert.Equal(shown.Append("0"), seen.Where(s => s != ""));
        Assert.False(countdown.gameObject.activeSelf);
        Assert.InRange(Time.timeAsDouble - start, hidesAfter - 0.05, hidesAfter + 0.05);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Fill_bar_fills_over_its_time_in_game_time(float seconds)
    {
        var bar = _bed.Host.Engine.Build(() =>
        {
            var go = new GameObject("Bar", typeof(RectTransform));
            go.SetActive(false);
            var b = go.AddComponent<FillBarAd>();
            b.filler = go.AddComponent<Image>();
            b.sec = seconds;
            return b;
        });
        // A leftover fill of 0.7 shows that activation resets the bar: to near 0 for a timed fill,
        // or straight to 1 when the time is zero.
        bar.filler!.fillAmount = 0.7f;
        bar.gameObject.SetActive(true);
        if (seconds > 0)
        {
            Assert.InRange(bar.filler.fillAmount, 0f, 0.05f);
            _bed.Host.AdvanceGame(seconds / 2);
            Assert.InRange(bar.filler.fillAmount, 0.45f, 0.55f);
            Time.timeScale = 0f;
            // Thirty frames at time scale 0 must not move the bar, which shows that it follows
            // game time.
            _bed.Host.Step(30);
            Assert.InRange(bar.filler.fillAmount, 0.45f, 0.55f);
            Time.timeScale = 1f;
            _bed.Host.AdvanceGame(seconds / 2 + 0.05f);
        }
        Assert.Equal(1f, bar.filler.fillAmount);
    }

    [Fact]
    public void Filler_fills_its_slider_then_fires_its_list_and_asks_for_an_interstitial()
    {
        var ads = _bed.AdsReady();
        // The interstitial must be loaded beforehand, or the request at the end of the fill would
        // have nothing to show.
        _bed.CompleteAdLoad(ads.Interstitial_id);
        _bed.Host.Step();
        int fired = 0;
        var f = _bed.Host.Engine.Build(() =>
        {
            var go = new GameObject("Filler", typeof(RectTransform));
            go.SetActive(false);
            var c = go.AddComponent<filler>();
            c.slider = go.AddComponent<Slider>();
            c.OnCompleteFilledBar.AddPersistent(() => fired++);
            return c;
        });
        f.gameObject.SetActive(true);
        // 1.9 s is just short of the end and 2.1 s just past it, so the fill takes about two
        // seconds and neither the list nor the ad comes early.
        _bed.Host.AdvanceGame(1.9f);
        Assert.Equal(0, fired);
        Assert.Null(_bed.Services.Ads.Showing);
        _bed.Host.AdvanceGame(0.2f);
        Assert.Equal(1f, f.slider!.value);
        Assert.Equal(1, fired);
        Assert.True(ads.isShowing);
        Assert.NotNull(_bed.Services.Ads.Showing);
    }

    [Fact]
    public void Looper_runs_the_slider_up_and_down()
    {
        var slider = _bed.Host.Engine.Build(() =>
        {
            var go = new GameObject("Loop", typeof(RectTransform));
            var s = go.AddComponent<Slider>();
            go.AddComponent<FillAmountLooper>().slider = s;
            return s;
        });
        // Each sweep takes one second. At 0.5 s the value is 0.5 going up, at 1.5 s 0.5 coming
        // down, at 1.75 s 0.25, and at 2.5 s, after touching 0 at 2 s, 0.5 going up again.
        _bed.Host.AdvanceGame(0.5f);
        Assert.InRange(slider.value, 0.45f, 0.55f);
        _bed.Host.AdvanceGame(1f);
        Assert.InRange(slider.value, 0.45f, 0.55f); // up to 1 and half-way down
        _bed.Host.AdvanceGame(0.25f);
        Assert.InRange(slider.value, 0.2f, 0.3f);
        _bed.Host.AdvanceGame(0.75f);
        Assert.InRange(slider.value, 0.45f, 0.55f);
    }
}
