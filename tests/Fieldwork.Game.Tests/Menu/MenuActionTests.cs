/*
 * Clicks through the main menu and checks what each action leaves behind: the chosen scene, stored
 * preferences, analytics events, panels, wallet and audio levels. The classes derive from
 * MenuFixture and use its host, menu and event list. A typical test prepares preferences or panel
 * values, clicks a button by object name, advances game time, then reads the result. Order
 * matters: stored values are set before the click or ReloadMenu that reads them, and opening
 * panels are given time before their buttons are clicked.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.Menu;

using Engine = Fieldwork.Engine.Engine;

public sealed class MenuModeTests : MenuFixture
{
    /// <summary>
    /// Stored 1 opens entry 6 and stays 1. Stored 0 opens entry 2, and the values 2 and 7 are
    /// treated as 0 and written back as 0. The click itself does not flip the stored value.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, "CropChallenge")]
    [InlineData(1, 6, 1, "DeliveryChallenge")]
    [InlineData(2, 2, 0, "CropChallenge")]
    [InlineData(7, 2, 0, "CropChallenge")]
    public void The_challenge_button_alternates_the_two_challenge_scenes(int stored, int sceneNo, int storedAfter, string scene)
    {
        DataHandler.SetIntPrefs("harvestLeve", stored);
        Host.Click("ChallengeButton");
        var loading = Menu.loading!;
        Assert.Equal(sceneNo, loading.sceneNo);
        Assert.True(loading.gameObject.activeSelf, "the loading screen is shown in the same call");
        Assert.Equal(storedAfter, Prefs.GetInt("harvestLeve"));
        Assert.Contains("start_challenge_from_mainmenu", Events);
        Assert.True(Host.RunUntil(() => ActiveScene == scene, 5f));
    }

    /// <summary>
    /// Each button picks an entry of the loading screen's scene list by index, so these numbers
    /// must stay in step with that list.
    /// </summary>
    [Theory]
    [InlineData("PlayButton", 0, "PlayTheGame")]
    [InlineData("RaceButton", 5, "start_Racing_from_mainmenu")]
    [InlineData("HarvestButton", 4, "start_harvesting_from_mainmenu")]
    public void Mode_buttons_write_their_index_show_the_loading_screen_hide_the_xp_widget_and_report(string button, int sceneNo, string analyticsEvent)
    {
        // Checked first, so that the hidden panel below is known to be the effect of the click.
        Assert.True(XPSystem.instance!.xpPanel!.activeSelf);
        int pulses = Haptics.MediumCount;
        Host.Click(button);
        Assert.Equal(sceneNo, Menu.loading!.sceneNo);
        Assert.True(Menu.loading.gameObject.activeSelf);
        Assert.False(XPSystem.instance.xpPanel.activeSelf);
        Assert.Equal(pulses + 1, Haptics.MediumCount);
        Assert.Contains(analyticsEvent, Events);
    }

    [Fact]
    public void The_sheep_event_offer_opens_from_its_card_and_starts_the_event_from_the_menu()
    {
        // Set to 1 so that the 0 read after the start button shows a real write.
        DataHandler.SetFloatPrefs("button", 1f);
        Host.Click("SheepEventButton");
        Assert.True(Menu.sheepEventPanel!.activeSelf);
        Host.AdvanceGame(0.6f);   // it pops open
        Host.Click("StartButton");
        Assert.Equal(1, Menu.loading!.sceneNo);
        Assert.Equal(0f, Prefs.GetFloat("button"));
        Assert.Contains("start_sheepevent_from_mainmenu", Events);
        Assert.True(Host.RunUntil(() => ActiveScene == "FeedTheSheeps", 5f));
        // Finding the manager shows that the event's own objects were built, beyond the scene name
        // having changed.
        Assert.NotNull(EngineObject.FindObjectOfType<SheepFlockPhaseManager>());
    }

    [Fact]
    public void Open_world_loads_by_name_at_once_and_its_pause_panel_goes_home_to_the_menu()
    {
        Host.Click("OpenWorldButton");
        // One step is enough here because this button skips the loading screen and its waits.
        Host.Step();
        Assert.Equal("OpenWorld", ActiveScene);
        Assert.DoesNotContain(Events, e => e.Contains("OpenWorld", StringComparison.OrdinalIgnoreCase));
        Host.Step(2);
        // The key is held across one step so that a frame sees it pressed, then released so that
        // it does not stay down.
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.Input.KeyUp(KeyCode.Escape);
        Host.AdvanceGame(0.6f);
        Host.Click("PauseHomeButton");
        Assert.True(Host.RunUntil(() => ActiveScene == "MainMenu", 10f));
        Assert.Empty(Host.Errors);
    }
}

public sealed class MenuRewardTests : MenuFixture
{
    private RewardSuccessPanel Panel => Menu.rewardSuccessPanel!;

    /// <summary>
    /// Sets both amounts before activating the panel, so that code run on activation sees them,
    /// then runs one frame before the caller claims.
    /// </summary>
    private void Fill(int cash, int xp)
    {
        Panel.cash = cash;
        Panel.xp = xp;
        Panel.gameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// Index 0 holds the coin particles and index 1 the xp particles. A reward of 0 and 0 is the
    /// special case: both are shown, not neither.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true, false)]
    [InlineData(0, 50, false, true)]
    [InlineData(200, 50, true, true)]
    [InlineData(0, 0, true, true)]
    public void The_claim_shows_the_coin_particles_for_cash_and_the_xp_particles_for_xp(int cash, int xp, bool coins, bool points)
    {
        Fill(cash, xp);
        Host.Click("ClaimRewardButton");
        Assert.Equal(coins, Panel.coinParticles[0]!.activeSelf);
        Assert.Equal(points, Panel.coinParticles[1]!.activeSelf);
    }

    /// <summary>
    /// The payout starts 1.2 s after the claim and adds at most 10 coins every 0.05 s. For 35 that
    /// is 10 + 10 + 10 + 5, the last one at 1.2 + 3 * 0.05 = 1.35 s.
    /// </summary>
    [Fact]
    public void Claiming_35_cash_counts_10_10_10_5_from_1_2_s_and_closes_the_panel_at_3_2_s()
    {
        Fill(35, 40);
        int xpBefore = XPSystem.instance!.currentXP;
        int start = Prefs.GetInt("coins");
        // ClaimReward takes the pressed button, which it disables at once so that a second press
        // cannot pay again during the count.
        var claim = Host.Get("RewardPanel/Content/Card/ClaimRewardButton").GetComponent<Button>()!;
        Menu.ClaimReward(claim);
        Assert.False(claim.interactable);
        double t0 = Time.timeAsDouble;

        var steps = new List<(double at, int added)>();
        int last = start;
        double closedAt = -1;
        // Runs past the expected close at 3.2 s and samples the wallet after each frame. Two
        // payments landing in one frame would show up as a single step of 20 and fail the list
        // below.
        while (Time.timeAsDouble - t0 < 4.0)
        {
            Host.Step();
            int now = Prefs.GetInt("coins");
            if (now != last) steps.Add((Time.timeAsDouble - t0, now - last));
            last = now;
            if (closedAt < 0 && !Panel.gameObject.activeSelf) closedAt = Time.timeAsDouble - t0;
        }

        Assert.Equal(new[] { 10, 10, 10, 5 }, steps.Select(s => s.added));
        double[] expected = { 1.2, 1.25, 1.3, 1.35 };
        // A payment lands on the first frame at or after its due time, so the slack is mostly
        // upward; the 0.001 below covers rounding.
        for (int i = 0; i < 4; i++) Assert.InRange(steps[i].at, expected[i] - 0.001, expected[i] + 0.02);
        Assert.InRange(closedAt, 3.2 - 0.001, 3.22);
        Assert.Equal(start + 35, Prefs.GetInt("coins"));
        Assert.Equal((start + 35).ToString(), Menu.coinText!.text);
        Assert.Equal(xpBefore + 40, XPSystem.instance.currentXP);
        // Closing also resets the panel for its next use: the button works again, the particles
        // are off and both icons are back.
        Assert.True(claim.interactable);
        Assert.False(Panel.coinParticles[0]!.activeSelf);
        Assert.True(Panel.cashIcon!.activeSelf && Panel.xpIcon!.activeSelf);
    }

    [Fact]
    public void A_claimed_achievement_fills_the_panel_and_its_payout_reaches_the_wallet()
    {
        var achievements = AchievementManager.Instance!;
        // Inactive rows are included because the list may be off screen or switched off while the
        // menu shows its home page.
        Assert.Equal(24, EngineObject.FindObjectsOfType<AchievementUI>(includeInactive: true).Length);
        achievements.OnDailyReward();
        // The row is given one frame to pick up the new progress before its claim button is
        // checked.
        Host.Step();
        var row = Host.Get("DailyReward").GetComponent<AchievementUI>()!;
        Assert.True(row.claimButton!.interactable);
        int start = Prefs.GetInt("coins");
        row.claimButton.onClick.Invoke();
        Assert.True(Panel.gameObject.activeSelf);
        Assert.False(Panel.cashIcon!.activeSelf);
        Host.Click("ClaimRewardButton");
        // 3.5 s outlasts the 3.2 s that the panel needs to pay out and close.
        Host.AdvanceGame(3.5f);
        Assert.Equal(start + Panel.cash, Prefs.GetInt("coins"));
        Assert.False(Panel.gameObject.activeSelf);
        // The cash icon was hidden for this reward and must return, or the next cash reward would
        // open without it.
        Assert.True(Panel.cashIcon.activeSelf);
    }

    [Fact]
    public void A_rewarded_video_adds_500_coins_and_counts_the_watched_ad()
    {
        var ads = SimulatedServices.Current.Ads;
        Host.AdvanceGame(8f); // placements load 5 s after start
        int start = Prefs.GetInt("coins");
        Host.Click("GetCoinsButton");
        Assert.NotNull(ads.Showing);
        // The reward is granted and its callbacks flushed while the ad is still open. The balance
        // is read only after the ad has closed and a frame has run.
        ads.GrantReward();
        ads.FlushCallbacks();
        ads.CloseAd();
        Host.Step();
        Assert.Equal(start + 500, Prefs.GetInt("coins"));
        Assert.Equal((start + 500).ToString(), Menu.coinText!.text);
        Assert.Equal(1, AchievementManager.Instance!.GetAchievement(AchievementType.WatchAds)!.current);
    }

    /// <summary>
    /// No time passes before the click, so the placements, which load 5 s after start, are not
    /// ready yet.
    /// </summary>
    [Fact]
    public void Asking_for_coins_before_a_video_is_ready_says_so_and_pays_nothing()
    {
        int start = Prefs.GetInt("coins");
        Host.Click("GetCoinsButton");
        var notice = MaxAdsManager.instance!.NoVideo!;
        Assert.True(notice.activeInHierarchy);
        Host.AdvanceGame(3f);
        Assert.False(notice.activeSelf);
        Assert.Equal(start, Prefs.GetInt("coins"));
    }
}

/// <summary>
/// Pages, tab buttons and footer icons share one index: 0 is the awards list, 1 is home and 2 is
/// the last page.
/// </summary>
public sealed class MenuTabTests : MenuFixture
{
    [Fact]
    public void The_menu_starts_on_the_home_page_with_the_home_tab_selected()
    {
        var pager = Menu.panelSliderController!;
        Assert.Equal(1, pager.currentIndex);
        // The container moves left by one panel width per page, so page 1 sits at -1 * panelWidth.
        Assert.Equal(-pager.panelWidth, pager.panelContainer!.anchoredPosition.X, 2);
        // Needed beside the position check: with a width of 0, that check would pass for any page.
        Assert.True(pager.panelWidth > 0);
        Assert.Same(Menu.selected, Menu.buttons[1].image!.sprite);
        Assert.Same(Menu.norma, Menu.buttons[0].image!.sprite);
        Assert.Equal(0.9f, Menu.iconButtons![1].localScale.X, 3);
        Assert.Equal(0.7f, Menu.iconButtons[0].localScale.X, 3);
        Assert.True(XPSystem.instance!.xpPanel!.activeSelf);
    }

    [Fact]
    public void The_awards_tab_slides_to_the_list_hides_the_xp_widget_and_hints_the_scroll_then_home_brings_it_back()
    {
        var pager = Menu.panelSliderController!;
        var list = Menu.scrollRectHintAchievement!.scrollRect!;
        Host.Click("AchievementsTab");
        // The index, tab pictures and xp widget change in the click itself; the container's
        // position is checked later, once the slide has had time to finish.
        Assert.Equal(0, pager.currentIndex);
        Assert.False(XPSystem.instance!.xpPanel!.activeSelf);
        Assert.Same(Menu.selected, Menu.buttons[0].image!.sprite);
        Assert.Same(Menu.norma, Menu.buttons[1].image!.sprite);
        Assert.Equal(0.9f, Menu.iconButtons![0].localScale.X, 3);
        Assert.True(Menu.scrollRectHintAchievement.hasPlayedHint);

        // 0.5 s wait, then 1 s down: a nudge of a row and a half, the first rows staying in view
        float nudge = Menu.scrollRectHintAchievement.scrollDownValue;
        // A normalized position of 1 is the top of the list, so this range moves it down by 3 to
        // 10 percent of its scrollable height.
        Assert.InRange(nudge, 0.9f, 0.97f);
        Host.AdvanceGame(1.5f);
        Assert.Equal(0f, pager.panelContainer!.anchoredPosition.X, 1);
        Assert.InRange(list.verticalNormalizedPosition, nudge - 0.01f, nudge + 0.01f);
        // The return to the top takes about as long as the way down; the extra 0.1 s covers frame
        // rounding.
        Host.AdvanceGame(1.1f);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);

        Host.Click("HomeTab");
        Host.AdvanceGame(0.6f);
        Assert.Equal(1, pager.currentIndex);
        Assert.True(XPSystem.instance.xpPanel.activeSelf);
    }

    [Fact]
    public void Paging_past_the_last_page_clamps_and_a_resize_realigns_at_once()
    {
        var pager = Menu.panelSliderController!;
        // Index 5 is past the end and becomes 2, so callers need not check the range at this end.
        pager.MoveToPanel(5, false);
        Assert.Equal(2, pager.currentIndex);
        Assert.False(XPSystem.instance!.xpPanel!.activeSelf);
        // Lets any slide finish first, so that the position read below is the result of the
        // resize.
        Host.AdvanceGame(0.6f);

        Screen.SetSize(1000, 1000);
        Host.Step(2);
        // The offset is checked against the new width. A container still aligned to the old width
        // would be off by twice the difference.
        Assert.Equal(-2 * pager.panelWidth, pager.panelContainer!.anchoredPosition.X, 1);
        Assert.Equal(pager.viewport!.rect.width, pager.panelWidth, 1);
    }

    [Fact]
    public void Without_footer_icons_the_tab_change_logs_the_error_and_still_swaps_the_tab_pictures()
    {
        Menu.iconButtons = null;
        // Page 2 is not the page selected at the start, so the selected picture on its button must
        // come from this call.
        Menu.changeButtonSprite(2);
        Assert.True(Host.HasLog("ther is no menu footer buttons!", LogLevel.Error));
        Assert.Same(Menu.selected, Menu.buttons[2].image!.sprite);
    }
}

public sealed class MenuSettingsTests : MenuFixture
{
    /// <summary>
    /// The "sound" and "music" preferences are off flags, where 0 means on, and the slider levels
    /// live under keys of their own. Moving a slider must therefore leave both flags at 0.
    /// </summary>
    [Fact]
    public void Volume_sliders_store_levels_apart_from_the_off_flags_and_the_next_start_uses_them()
    {
        Assert.Equal(0.5f, Menu.soundSource!.volume, 3);
        Assert.Equal(0.4f, Menu.musicSource!.volume, 3);

        Menu.soundSlider!.value = 0.7f;
        Menu.musicSlider!.value = 0.2f;
        Assert.Equal(0f, Prefs.GetFloat("sound"));
        Assert.Equal(0f, Prefs.GetFloat("music"));
        Assert.Equal(0.7f, Prefs.GetFloat(MenuManager.SoundLevelKey), 3);
        Assert.Equal(0.2f, Prefs.GetFloat(MenuManager.MusicLevelKey), 3);
        Assert.Equal(0.7f, Menu.soundSource.volume, 3);

        // The menu is loaded again, so the levels checked below must come from the stored
        // preferences.
        ReloadMenu();
        Assert.Equal(0.7f, Menu.soundSlider!.value, 3);
        Assert.Equal(0.7f, Menu.soundSource!.volume, 3);
        Assert.Equal(0.2f, Menu.musicSource!.volume, 3);
    }

    [Fact]
    public void A_channel_switched_off_stays_silent_whatever_its_slider_says()
    {
        // 1 switches the channel off. It is stored before the reload because the menu applies it
        // as it starts.
        DataHandler.SetFloatPrefs("music", 1f);
        ReloadMenu();
        Assert.Equal(0f, Menu.musicSource!.volume);
        Menu.musicSlider!.value = 0.9f;
        // The slider neither makes the channel audible nor clears its flag, and the other channel
        // keeps its starting level of 0.5.
        Assert.Equal(0f, Menu.musicSource.volume);
        Assert.Equal(1f, Prefs.GetFloat("music"));
        Assert.Equal(0.5f, Menu.soundSource!.volume, 3);
    }

    [Fact]
    public void The_links_come_from_the_config_and_only_web_addresses_are_opened()
    {
        Host.Click("SettingsButton");
        Assert.Contains("Game_Settings", Events);
        Host.AdvanceGame(0.6f);
        Host.Click("RateUsButton");
        Host.Click("PrivacyButton");
        Host.Click("MoreGamesButton");
        // Compared in click order, so a button wired to another button's link fails here.
        Assert.Equal(new[] { Menu.rateUsLink, Menu.policyLink, Menu.moreGameLink }, Application.OpenedUrls);
        Assert.All(Application.OpenedUrls, u => Assert.StartsWith("https://", u));
        Assert.Contains("RateUs", Events);
        Assert.Contains("Policy", Events);
        Assert.Contains("MoreGames", Events);

        Menu.policyLink = "file:///etc/passwd";
        Menu.PrivacyPolicy();
        // The count is still 3: an address that is not a web address is ignored and not passed to
        // the platform.
        Assert.Equal(3, Application.OpenedUrls.Count);
    }

    [Fact]
    public void Quit_asks_first_then_sends_its_event_and_asks_the_platform_to_quit()
    {
        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        Host.Click("QuitButton");
        Host.AdvanceGame(0.5f);
        Assert.True(Host.Get(MenuSettingsPanel.QuitConfirmName).activeSelf);
        Assert.False(Host.Engine.QuitRequested);
        // Cancelling must leave no trace: the dialog closes, no quit is requested and no event is
        // sent.
        Host.Click("QuitConfirmCancelButton");
        Host.AdvanceGame(0.5f);
        Assert.False(Host.Get(MenuSettingsPanel.QuitConfirmName).activeSelf);
        Assert.DoesNotContain("ExitGame", Events);

        // The settings panel is still open after the cancel, so the second round starts straight
        // from the quit button.
        Host.Click("QuitButton");
        Host.AdvanceGame(0.5f);
        Host.Click("QuitConfirmConfirmButton");
        Assert.Contains("ExitGame", Events);
        // Quitting is only recorded as a request on the engine, which lets the test go on and read
        // it.
        Assert.True(Host.Engine.QuitRequested);
    }

    /// <summary>
    /// Width divided by height decides. Above 1.3 and below 1.4 gives 0.9, as 1350 / 1000 = 1.35
    /// does; above 1.5 and below 1.6 gives 1. The four edges lie outside the bands, as does 1920 /
    /// 1080 = 1.78.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000, null)]
    [InlineData(1600, 1000, null)]
    [InlineData(1550, 1000, 1f)]
    [InlineData(1350, 1000, 0.9f)]
    [InlineData(1300, 1000, null)]
    [InlineData(1400, 1000, null)]
    [InlineData(1920, 1080, null)]
    public void The_screen_shape_adjustment_scales_only_inside_its_two_bands(int width, int height, float? scale)
    {
        var target = Menu.targetPanel!;
        // 0.5 is neither of the two scales the method writes, so an untouched panel can be told
        // from an adjusted one. An adjustment also sets z to 1.
        target.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        Screen.SetSize(width, height);
        Menu.SetScaleForIpad();
        var expected = scale is { } s ? new Vector3(s, s, 1f) : new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(expected, target.localScale);
    }
}
