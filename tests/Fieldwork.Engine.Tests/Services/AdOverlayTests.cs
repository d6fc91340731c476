/*
 * Checks the visible side of ads: the canvas objects AdOverlay builds, found by name, and the
 * clicks that go back from them to the ad events. Loads are completed by hand through bed.S.Ads,
 * so the tests need no latency and do not initialise the SDK. After a show or hide call, a frame
 * has to be stepped before the overlay objects are looked up.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

/// <summary>
/// Shares its collection with the other service tests, so they do not run in parallel on the same
/// static AdMediation state.
/// </summary>
[Collection("services")]
public sealed class AdOverlayTests
{
    /// <summary>
    /// Makes a unit ready at once by requesting it and completing the pending load by hand.
    /// Automatic completion must be off before the request, and it stays off for the rest of the
    /// test.
    /// </summary>
    private static void ReadyUnit(ServiceBed bed, string unit, AdFormatKind kind)
    {
        bed.S.Ads.AutoCompleteLoads = false;
        if (kind == AdFormatKind.Rewarded) AdMediation.LoadRewardedAd(unit); else AdMediation.LoadInterstitial(unit);
        bed.S.Ads.CompleteLoad(unit);
    }

    [Fact]
    public void The_full_screen_ad_shows_its_countdown_and_the_close_button_closes_it()
    {
        using var bed = new ServiceBed();
        var hidden = 0;
        AdMediation.Interstitial.OnAdHiddenEvent += (_, _) => hidden++;
        ReadyUnit(bed, "unit-inter", AdFormatKind.Interstitial);
        Assert.Null(GameObject.Find(AdOverlay.RootName)); // nothing is built before an ad is up

        AdMediation.ShowInterstitial("unit-inter");
        bed.Step();
        var full = GameObject.Find(AdOverlay.FullScreenName)!;
        Assert.NotNull(full);
        Assert.Equal(AdOverlay.SortingOrder, GameObject.Find(AdOverlay.RootName)!.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal("Test ad", GameObject.Find("AdTitle")!.GetComponent<Text>()!.text);
        Assert.Equal("Close in 3", GameObject.Find(AdOverlay.CountdownName)!.GetComponent<Text>()!.text);
        Assert.Null(Fieldwork.Engine.Testing.HostHooks.UiCenter(AdOverlay.CloseButtonName)); // no close during the countdown

        bed.Run(1.0);
        Assert.Equal("Close in 2", GameObject.Find(AdOverlay.CountdownName)!.GetComponent<Text>()!.text);
        // Together with the second already run this makes 3 s, the whole countdown, so the close
        // button now exists and can be clicked.
        bed.Run(2.0);
        bed.Click(AdOverlay.CloseButtonName);
        Assert.Equal(1, hidden);
        // The reference was taken while the ad was up, so this proves that the object itself is
        // destroyed, not merely no longer found by name.
        Assert.False(full.IsAlive());
    }

    [Fact]
    public void Tapping_the_ad_raises_clicked_and_a_rewarded_video_closed_by_the_button_after_its_countdown_rewards()
    {
        using var bed = new ServiceBed();
        var calls = new List<string>();
        AdMediation.Rewarded.OnAdClickedEvent += (_, _) => calls.Add("clicked");
        AdMediation.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => calls.Add("reward");
        AdMediation.Rewarded.OnAdHiddenEvent += (_, _) => calls.Add("hidden");
        ReadyUnit(bed, "unit-rewarded", AdFormatKind.Rewarded);
        AdMediation.ShowRewardedAd("unit-rewarded");
        bed.Step();
        // The click lands on the ad during the countdown. It raises clicked but does not close the
        // ad, whose countdown goes on to 5 s.
        bed.Click(AdOverlay.FullScreenName);
        bed.Run(5.0);
        Assert.Equal("Reward earned", GameObject.Find(AdOverlay.CountdownName)!.GetComponent<Text>()!.text);
        bed.Click(AdOverlay.CloseButtonName);
        Assert.Equal(new[] { "clicked", "reward", "hidden" }, calls);
    }

    [Fact]
    public void Banners_are_drawn_at_their_position_and_size_while_shown()
    {
        using var bed = new ServiceBed();
        bed.S.Ads.AutoCompleteLoads = false;
        AdMediation.CreateBanner("unit-banner", AdViewPosition.BottomCenter);
        AdMediation.CreateMRec("unit-mrec", AdViewPosition.TopRight);
        bed.S.Ads.CompleteLoad("unit-banner");
        bed.S.Ads.CompleteLoad("unit-mrec");
        bed.Step();
        // Both units are loaded but not shown, so nothing may be drawn yet.
        Assert.Null(GameObject.Find("BannerAd"));

        AdMediation.ShowBanner("unit-banner");
        AdMediation.ShowMRec("unit-mrec");
        bed.Step();
        var strip = (RectTransform)GameObject.Find("BannerAd")!.transform;
        // Anchors from (0,0) to (1,0) stretch the strip across the full width along the bottom
        // edge, so only its height comes from sizeDelta.
        Assert.Equal(new Vector2(0, 0), strip.anchorMin);
        Assert.Equal(new Vector2(1, 0), strip.anchorMax);
        Assert.Equal(100f, strip.sizeDelta.Y); // 50 units at density 2
        var mrec = (RectTransform)GameObject.Find("MRecAd")!.transform;
        // An MRec is 300 by 250 units, which at density 2 gives 600 by 500. The pivot (1,1) ties
        // it to the top right corner.
        Assert.Equal(new Vector2(600, 500), mrec.sizeDelta);
        Assert.Equal(new Vector2(1, 1), mrec.pivot);

        // the overlay lives across scene loads
        bed.Engine.Scenes.Register("Other", () => new GameObject("other"));
        SceneManager.LoadScene("Other");
        // The load is not complete on return from LoadScene, so frames are stepped before looking
        // for the new scene's object.
        bed.Step(2);
        Assert.NotNull(GameObject.Find("other"));
        Assert.NotNull(GameObject.Find("BannerAd"));

        // Hiding removes only the banner's object; the MRec must stay on screen.
        AdMediation.HideBanner("unit-banner");
        bed.Step();
        Assert.Null(GameObject.Find("BannerAd"));
        Assert.NotNull(GameObject.Find("MRecAd"));
    }
}
