/*
 * Covers how the game starts: the first-run defaults, the managers that outlive scene changes, the
 * hand-over from the splash, and a scripted headless launch. The fixture has already started a
 * scene on a fresh store when a test body begins, so a reload plays the part of a second start.
 * The headless class uses no fixture, because the launcher builds its own engine and store from
 * the command line.
 */
using Fieldwork.Desktop;

namespace Fieldwork.Game.Tests.Menu;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// xUnit creates a new instance for each test, so every test here begins with its own first start
/// and its own store.
/// </summary>
public sealed class MenuStartTests : MenuFixture
{
    [Fact]
    public void First_start_seeds_the_wallet_and_quality_and_a_second_start_keeps_changed_values()
    {
        // Keys are written out as they are stored on disk. Renaming one would cut players off from
        // their saves, and it fails here.
        Assert.Equal(22000, Prefs.GetInt("coins"));
        Assert.Equal(2, Prefs.GetInt("setting"));
        Assert.Equal(1, Prefs.GetInt("firstTime"));
        Assert.Equal("22000", Menu.coinText!.text);
        Assert.Equal("22000", Menu.coinTextRewardPanel!.text);

        // Both values differ from the defaults, and 0 is a valid quality: a start that took zero
        // for a missing value would put 2 back.
        DataHandler.SetIntPrefs("coins", 480);
        DataHandler.SetIntPrefs("setting", 0);
        ReloadMenu();
        Assert.Equal(480, Prefs.GetInt("coins"));
        Assert.Equal(0, Prefs.GetInt("setting"));
        Assert.Equal("480", Menu.coinText!.text);
    }

    /// <summary>Whatever prefix of the first-run writes reached the disk, the next start ends with the defaults:
    /// the flag is the last write, so a stored flag always comes with a seeded wallet.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_first_start_cut_short_is_completed_at_the_next_start(bool coinsWritten, bool settingWritten)
    {
        // Also removes the flag left by the fixture's own start. The writes go coins, setting,
        // flag, so the cases are none, the first, and the first two; a setting without coins
        // cannot occur.
        Prefs.DeleteAll();
        if (coinsWritten) DataHandler.SetIntPrefs("coins", 22000);
        if (settingWritten) DataHandler.SetIntPrefs("setting", 2);
        ReloadMenu();
        Assert.Equal(22000, Prefs.GetInt("coins"));
        Assert.Equal(2, Prefs.GetInt("setting"));
        Assert.Equal(1, Prefs.GetInt("firstTime"));
    }

    [Fact]
    public void Opening_the_menu_sets_time_scale_1_marks_the_splash_over_and_shows_the_menu_banner_once_ads_exist()
    {
        // Set away from 1 so that the check proves the menu resets it, as when a paused or slowed
        // scene leads back here.
        Time.timeScale = 0.5f;
        ReloadMenu();
        Assert.Equal(1f, Time.timeScale);
        var ads = MaxAdsManager.instance!;
        Assert.True(ads.isSplashEnded);

        // placements are created 5 s after the ad manager starts; the menu switches the banners then too
        Host.AdvanceGame(7f);
        var banners = Fieldwork.Engine.Services.SimulatedServices.Current.Ads.Banners;
        Assert.Contains(banners, b => b.UnitId == ads.BannerOneAdUnitId && b.IsVisible);
        Assert.DoesNotContain(banners, b => b.UnitId == ads.BannerTwoAdUnitId && b.Shown);
    }

    [Fact]
    public void The_persistent_managers_are_built_once_with_configured_units_and_survive_scene_loads()
    {
        // These references are kept so that Same can show, after the trip, that the very same
        // objects live on and were not replaced by equal new ones.
        var ads = MaxAdsManager.instance!;
        var xp = XPSystem.instance!;
        var timer = TimerChecker.instance!;
        var config = Fieldwork.Engine.Services.SimulatedServices.Current.AdsConfig;
        Assert.Equal(config.UnitId("interstitial"), ads.Interstitial_id);
        Assert.Equal(config.UnitId("rewarded"), ads.RewardedVideo_id);
        Assert.Equal(config.UnitId("bannerOne"), ads.BannerOneAdUnitId);
        Assert.Equal(Fieldwork.Engine.Services.SimulatedServices.Current.Config.Mediation.SdkKey, ads.SdkKey);
        Assert.DoesNotContain("YOUR_", ads.SdkKey + ads.mrecAdUnitId + ads.Forced_Interstitial_id, StringComparison.Ordinal);

        // Goes to the race and back, so the menu scene is built a second time while the managers
        // exist, which is when duplicates could appear. RunUntil gives false after 5 s.
        Menu.PlayRaceChallenge();
        Assert.True(Host.RunUntil(() => ActiveScene == "Race", 5f));
        RaceManager.instance!.Home();
        Assert.True(Host.RunUntil(() => ActiveScene == "MainMenu", 5f));
        Host.Step(2);

        Assert.Same(ads, MaxAdsManager.instance);
        Assert.Same(xp, XPSystem.instance);
        Assert.Same(timer, TimerChecker.instance);
        // Inactive objects are included so that a duplicate that was merely hidden is counted too.
        Assert.Single(EngineObject.FindObjectsOfType<XPSystem>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<MaxAdsManager>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<TimerChecker>(includeInactive: true));
        Assert.True(xp.xpPanel!.activeInHierarchy, "the XP widget is back on the home page");
        Assert.Empty(Host.Errors);
    }
}

/// <summary>The game started at its first scene.</summary>
public sealed class SplashStartTests : MenuFixture
{
    /// <summary>
    /// Starts at the splash, so the managers must come from there and not from the menu scene.
    /// </summary>
    public SplashStartTests() : base("Splash") { }

    [Fact]
    public void The_splash_builds_the_persistent_managers_and_hands_over_to_the_menu_which_reuses_them()
    {
        var ads = MaxAdsManager.instance;
        var xp = XPSystem.instance;
        Assert.True(ads.IsAlive());
        Assert.True(xp.IsAlive());
        Assert.True(TimerChecker.instance.IsAlive());
        // A missing key reads as 0: the splash builds the managers but leaves seeding the wallet
        // to the menu, where the value becomes 22000.
        Assert.Equal(0, Prefs.GetInt("coins"));

        Assert.True(Host.RunUntil(() => ActiveScene == "MainMenu", 10f));
        Host.Step(2);
        Assert.Same(ads, MaxAdsManager.instance);
        Assert.Same(xp, XPSystem.instance);
        Assert.Equal(22000, Prefs.GetInt("coins"));
    }
}

public sealed class HeadlessMenuRunTests
{
    [Fact]
    public void A_headless_script_from_a_fresh_data_dir_reaches_the_menu_with_the_starting_wallet()
    {
        // The launcher runs inside the test process and shares its static state, so the statics
        // are restored before the run and again in the finally block.
        GameStatics.Restore();
        // The unique name keeps runs from finding each other's saves.
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "menu.txt");
            // One command to a line, run in order. The wallet is checked again after two seconds
            // in the challenge, as entering a mode must cost nothing.
            File.WriteAllText(script, string.Join('\n',
                "expect scene PreSplash",
                "waitfor scene MainMenu 10",
                "wait 0.2",
                "expect pref coins 22000",
                "expect pref setting 2",
                "expect text CoinText 22000",
                "click ChallengeButton",
                "waitfor scene CropChallenge 5",
                "wait 2",
                "expect pref coins 22000",
                ""));
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The data folder is not created beforehand, so the game has to make it and begins
            // without a save. A non-zero code fails the test with the captured error text.
            int code = Launcher.Run(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", script }, stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
        }
        finally
        {
            GameStatics.Restore();
            try { Directory.Delete(dir, true); } catch { /* the store may still hold its file briefly */ }
        }
    }
}
