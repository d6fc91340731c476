/*
 * Checks the main menu as it is seen and operated: boxes measured on screen are compared with the
 * window, the banner and each other, and buttons or Esc are followed by checks on panels, labels
 * and stored values. The tests start from the fixture's fresh store, whose first run has put 22000
 * coins in the wallet and set quality 2, and the expected numbers build on that. After input, time
 * is advanced far enough for a panel to finish its animation, because a panel stays active while
 * it is still closing.
 */
using Fieldwork.Engine.Services;
using Fieldwork.Game.Tests.Screens;

namespace Fieldwork.Game.Tests.Menu;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The main menu as a player meets it in a window: its layout at any size, the one wallet on screen,
/// the garage's way back, the reward panel, the back key, links, the reset and the quality controls.</summary>
public sealed class MenuScreenTests : MenuFixture
{
    /// <summary>
    /// Compared pair by pair for overlaps, so an entry must not contain another one. That is why
    /// the title and tagline are listed by path and their parent HomeContent is not.
    /// </summary>
    private static readonly string[] HomeItems =
    {
        "XpPanel", "GarageButton", "Wallet", "SettingsButton", "HomeDailyTimeDue", "HomeContent/Title", "HomeContent/Tagline",
        "SheepEventButton", "ChallengeButton", "HarvestButton", "RaceButton", "OpenWorldButton", "PlayButton",
        "AchievementsTab", "HomeTab", "DailyRewardsTab",
    };

    /// <summary>Esc, and time for the panel it opens or closes to finish its animation.</summary>
    private void Esc()
    {
        // Pressed and released before the next step, so the key is not held down during the half
        // second that follows.
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Input.KeyUp(KeyCode.Escape);
        Host.Step(2);
        Host.AdvanceGame(0.5f);
    }

    /// <summary>
    /// Measured in window pixels with the origin at the bottom left, so a larger y is higher on the
    /// screen.
    /// </summary>
    private ScreenProbe.Box Box(string path) => ScreenProbe.BoxOf((RectTransform)Host.Get(path).transform);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 600)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void At_any_window_size_the_home_page_fits_the_window_without_overlaps_and_clear_of_the_banner(int w, int h)
    {
        Host.AdvanceGame(8f);   // the placements are made 5 s after launch; banner one loads after them
        // Resized only once the menu and banner are up, so the test covers a live layout adapting
        // and not one built at that size.
        Screen.SetSize(w, h);
        Host.Step(2);
        var banner = Assert.Single(ScreenProbe.AdFaces());
        var screen = new ScreenProbe.Box(0, 0, w, h);
        var boxes = HomeItems.Select(n => (n, b: Box(n))).ToList();
        foreach (var (n, b) in boxes)
        {
            // Half a pixel of slack on each side absorbs rounding from the canvas scale.
            Assert.True(b.xMin >= -0.5f && b.yMin >= -0.5f && b.xMax <= w + 0.5f && b.yMax <= h + 0.5f, $"{n} {b} leaves {screen}");
            Assert.False(b.Overlaps(banner.box), $"{n} {b} under the banner {banner.box}");
        }
        // Starting j after i compares each pair once and no item with itself; the 16 items make
        // 120 pairs.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].b.Overlaps(boxes[j].b), $"{boxes[i].n} {boxes[i].b} overlaps {boxes[j].n} {boxes[j].b}");

        // the settings card below the banner, its close button clear of the frame-time overlay
        DataHandler.SetIntPrefs(GraphicsPrefs.DisplayFps, 1);
        Host.Get(GraphicsLoader.Name).GetComponent<Load_Settings>()!.Update_DisplayFPS();
        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        var card = Box("SettingsPanel/Content/Card");
        // The top of the card may touch the lower edge of the banner but not pass it, and its
        // bottom must stay in the window.
        Assert.True(card.yMax <= banner.box.yMin + 0.5f && card.yMin >= -0.5f, $"settings card {card}");
        // A full-width strip at the top, two thirtieths of the window high in whole pixels: at 720
        // it is 48 high and runs from 672 to 720, at 768 it is 51 high.
        var overlay = new ScreenProbe.Box(0, h - h * 2 / 30, w, h);
        Assert.False(Box("SettingsPanel/Content/Card/CloseButton").Overlaps(overlay));
    }

    [Fact]
    public void Every_wallet_on_screen_follows_the_stored_wallet_through_a_purchase_and_a_count_up()
    {
        Host.Click("GarageButton");
        Host.Step();
        var showroom = Host.Get("ShowroomPanel").GetComponent<CarSelectionManager>()!;
        showroom.OnNextCar();
        Host.Click("BuyCarButton");
        Host.Step();
        // The first start seeded 22000, so the car has taken 1000. The stored value, the home
        // label and the showroom label must then all agree.
        Assert.Equal(21000, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Equal("21000", Menu.coinText!.text);
        Assert.Equal("21000", showroom.coinText!.text);
        Host.Click("ShowroomCloseButton");
        Host.Step();
        Assert.Equal("21000", Menu.coinText.text);

        // the reward panel opens on the wallet of now, and counts up with it
        var panel = Menu.rewardSuccessPanel!;
        // The amounts are set while the panel is hidden, so they are in place when it first runs.
        panel.cash = 30;
        panel.xp = 0;
        panel.gameObject.SetActive(true);
        Host.Step();
        Assert.Equal("21000", Menu.coinTextRewardPanel!.text);
        Host.Click("ClaimRewardButton");
        // Long enough for the count-up to end; both labels must then show 21000 + 30, the same as
        // the store.
        Host.AdvanceGame(1.6f);
        Assert.Equal(21030, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Equal("21030", Menu.coinText.text);
        Assert.Equal("21030", Menu.coinTextRewardPanel.text);
    }

    [Fact]
    public void Leaving_the_garage_brings_back_the_farmyard_tractor_and_the_xp_widget()
    {
        var tractor = Host.Get("Farmyard/Tractor");
        var xp = XPSystem.instance!.xpPanel!;
        Assert.True(tractor.activeSelf);
        Host.Click("GarageButton");
        Host.Step();
        // Entering the garage has to hide both objects; otherwise finding them active after
        // closing it would prove nothing.
        Assert.False(tractor.activeSelf);
        Assert.False(xp.activeSelf, "the ratings card sits where the XP widget is");
        Host.Click("ShowroomCloseButton");
        Host.Step();
        Assert.True(tractor.activeSelf);
        Assert.True(xp.activeSelf);
        // and again, the second visit as the first
        Host.Click("GarageButton");
        Host.Step();
        Host.Click("ShowroomCloseButton");
        Host.Step();
        Assert.True(tractor.activeSelf);
    }

    [Fact]
    public void A_reward_of_one_kind_shows_no_empty_slot_of_the_other()
    {
        var calendar = DailyRewards.Registered!;
        // Claimed straight on the calendar, not through its button, which fills the reward panel
        // with a prize of coins only.
        calendar.ClaimPrize(calendar.availableReward);   // day 1: coins
        var panel = Menu.rewardSuccessPanel!;
        panel.gameObject.SetActive(true);
        Host.Step();
        // Checked in two ways: the slot is inactive in the hierarchy, and nothing under its path
        // is among the things drawn. The cash slot must still be there, so an empty panel would
        // fail.
        Assert.False(Host.Get("RewardPanel/Content/Card/XpReward").activeInHierarchy);
        Assert.DoesNotContain(ScreenProbe.Drawn(), d => d.path.Contains("/XpReward/", StringComparison.Ordinal));
        Assert.True(Host.Get("RewardPanel/Content/Card/CashReward/CashText").activeInHierarchy);
    }

    [Fact]
    public void Esc_closes_the_open_panel_top_most_first_and_with_none_open_asks_whether_to_quit()
    {
        var quit = Host.Get(MenuSettingsPanel.QuitConfirmName);
        var settings = Host.Get("SettingsPanel");
        // With nothing open the first press brings up the question; the second dismisses it, which
        // must count as cancel and not as a request to quit.
        Esc();
        Assert.True(quit.activeSelf);
        Esc();
        Assert.False(quit.activeSelf);
        Assert.False(Host.Engine.QuitRequested);

        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        Host.Click("QuitButton");
        Host.AdvanceGame(0.5f);
        // Two panels are open now, settings with the question over it. Each press closes one, and
        // the press that closes settings must not bring the question back.
        Esc();
        Assert.False(quit.activeSelf);
        Assert.True(settings.activeSelf, "the question closes first");
        Esc();
        Host.AdvanceGame(1f);
        Assert.False(settings.activeSelf);
        Assert.False(quit.activeSelf);

        Host.Click("GarageButton");
        Host.Step();
        Esc();
        Assert.False(Host.Get("ShowroomPanel").activeSelf);
        Assert.True(Host.Get("Farmyard/Tractor").activeSelf);

        // a reward has no close button: Esc claims it, as its one button does, and asks nothing over it
        int coins = DataHandler.GetIntPrefs(DataHandler.coins);
        var reward = Menu.rewardSuccessPanel!;
        reward.cash = 30;
        reward.xp = 0;
        reward.gameObject.SetActive(true);
        Host.Step();
        // The first press claims and the second arrives while the coins are being paid. It must
        // neither open the question nor pay again, which the exact balance of 30 more confirms
        // below.
        Esc();
        Esc();
        Assert.False(quit.activeSelf, "nothing is asked while the reward is paid out");
        Host.AdvanceGame(3.5f);
        Assert.False(reward.gameObject.activeSelf);
        Assert.Equal(coins + 30, DataHandler.GetIntPrefs(DataHandler.coins));
        Esc();
        Assert.True(quit.activeSelf, "with the reward claimed, the next Esc asks whether to quit");
    }

    [Theory]
    [InlineData("RateUsButton", "https://example.com/rate")]
    [InlineData("MoreGamesButton", "not a link")]
    public void A_link_that_cannot_be_opened_says_so_with_the_address(string button, string link)
    {
        // Both buttons get the same link, so the expected address does not depend on which one the
        // case presses.
        Menu.rateUsLink = link;
        Menu.moreGameLink = link;
        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        // no browser here: the test platform opens nothing and reports it
        Application.ReportOpenURLFailed("");
        Host.Step();
        var notice = Host.Get("LinkNotice");
        Assert.True(notice.activeSelf);
        Host.AdvanceGame(5f);
        Assert.False(notice.activeSelf);

        Host.Click(button);
        // Only a web link gets as far as the platform, so only then is a failure reported here.
        // For text that is no link, the click alone has to raise the notice.
        if (Application.IsWebLink(link)) Application.ReportOpenURLFailed(link);   // what the desktop reports when no opener runs
        Host.Step();
        Assert.True(notice.activeSelf);
        Assert.Contains(link, notice.GetComponentInChildren<Text>()!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Reset_progress_asks_first_then_erases_every_key_and_starts_the_menu_over()
    {
        // Progress is put in several places, the wallet, story level, XP, an achievement and a car
        // key written directly, so a reset that misses one of them is caught.
        DataHandler.SetIntPrefs(DataHandler.coins, 500);
        DataHandler.SetIntPrefs(DataHandler.level, 4);
        XPSystem.instance!.AddXP(2500);
        AchievementManager.Instance!.OnAdWatched();
        Prefs.SetInt("CarUnlocked_2", 1);
        Host.AdvanceGame(3f);

        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        Host.Click("ResetProgressButton");
        Host.AdvanceGame(0.5f);
        var confirm = Host.Get(MenuSettingsPanel.ResetConfirmName);
        Assert.True(confirm.activeSelf);
        Host.Click("ResetConfirmCancelButton");
        Host.AdvanceGame(0.5f);
        Assert.False(confirm.activeSelf);
        // Cancelling must leave the store untouched: the 500 set above, not the seeded 22000.
        Assert.Equal(500, DataHandler.GetIntPrefs(DataHandler.coins));

        Host.Click("ResetProgressButton");
        Host.AdvanceGame(0.5f);
        Host.Click("ResetConfirmConfirmButton");
        Host.Step(3);
        // The wallet is 22000 and not 0 because the menu starts over on an empty store and seeds
        // it as on a first run.
        Assert.Equal(22000, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.level));
        Assert.False(Prefs.HasKey("CarUnlocked_2"));
        // The XP and achievement managers hold their counts in memory as well, so erasing the keys
        // is not enough; the live objects must read zero too.
        Assert.Equal(0, XPSystem.instance.level);
        Assert.Equal(0, XPSystem.instance.currentXP);
        Assert.Equal(0, AchievementManager.Instance!.GetAchievement(AchievementType.WatchAds)!.current);
        Assert.Equal("22000", Menu.coinText!.text);
        Assert.True(Host.HasLog("Progress Reset!"));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void The_quality_controls_agree_and_change_the_picture_and_the_anti_aliasing_choice_applies()
    {
        Assert.Equal(2, QualitySettings.GetQualityLevel());   // the first-run quality is in effect
        Assert.Equal(2, Prefs.GetInt(GraphicsPrefs.QualityLevel));
        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        var stepper = Host.Get("SettingsPanel/Content/Card").GetComponent<SettingSoundsButton>()!;
        var options = Host.Get("SettingsPanel/Content/Card").GetComponent<Settings_Menu>()!;
        // Level 2 is the highest, so the stepper cannot go further right and its button is
        // disabled.
        Assert.False(stepper.rightBtn!.interactable);
        Assert.Equal(2, options.qualityLevel!.value);

        // One step left, from 2 to 1, has to reach the engine level, the dropdown and both stored
        // keys together. If one lagged behind, the next start would find the keys in disagreement.
        Host.Click("QualityLeftButton");
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.True(QualitySettings.renderPipeline.renderScale < 1f, "a lower level draws the world smaller");
        Assert.Equal(1, options.qualityLevel.value);
        Assert.Equal((1, 1), (Prefs.GetInt("setting"), Prefs.GetInt(GraphicsPrefs.QualityLevel)));
        Assert.True(stepper.rightBtn.interactable);

        // Now the other way round: changing the dropdown must move the stepper, its picture label
        // and its key. At 0 the left button is the disabled one.
        options.qualityLevel.value = 0;
        Host.Step();
        Assert.Equal(0, stepper.count);
        Assert.False(stepper.leftButton!.interactable);
        Assert.Equal("LOW", Host.Get("QualityPicture/Label").GetComponent<Text>()!.text);
        Assert.Equal(0, Prefs.GetInt("setting"));

        Assert.Equal(1, QualitySettings.renderPipeline.msaaSampleCount);
        // Choice 2 stands for 4 samples. It is checked on the asset of level 0, the level chosen
        // above, and on the pipeline in use, so a change that reaches only one of them fails.
        options.antiAliasing!.value = 2;
        Assert.Equal(4, QualitySettings.GetRenderPipelineAssetAt(0)!.msaaSampleCount);
        Assert.Equal(4, QualitySettings.renderPipeline.msaaSampleCount);
    }

    [Fact]
    public void An_older_save_whose_quality_keys_disagree_runs_at_the_settings_panels_level()
    {
        // The panel's key says 1, while the graphics key and the engine both say 0. After the
        // reload all must be 1, so the panel's key wins and the other is rewritten to match.
        DataHandler.SetIntPrefs(DataHandler.settings, 1);
        Prefs.SetInt(GraphicsPrefs.QualityLevel, 0);
        QualitySettings.SetQualityLevel(0, false);
        ReloadMenu();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(1, Prefs.GetInt(GraphicsPrefs.QualityLevel));
    }
}
