/*
 * Covers the XP system: thresholds, level-ups, prestige, the daily login bonus, the reset and
 * out-of-range stored values, plus the story progress bar. A test first fills Prefs, builds an
 * achievement manager if it wants level-ups counted, and then calls Launch, which builds the
 * system and steps the host so that stored values are loaded. XP is a running total that an
 * ordinary level-up does not reduce, and the clock starts at Day1 in each test. The live system is
 * held in the static XPSystem.instance, so it must be destroyed before another can take its place.
 */
using System.Globalization;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Progression;

using Engine = Fieldwork.Engine.Engine;

public class XPSystemTests : IDisposable
{
    /// <summary>
    /// Ten minutes before local midnight, so the login test can add 5 minutes and stay in the day,
    /// or 15 and reach the next one.
    /// </summary>
    private static readonly DateTime Day1 = new(2025, 3, 14, 23, 50, 0, DateTimeKind.Local);
    private readonly GameTestHost _host = new();

    public XPSystemTests()
    {
        Clock.Set(Day1);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private static Text NewText(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Text>();

    /// <summary>An XP system with its widget; the login bonus of today is already taken unless asked for.</summary>
    private XPSystem Launch(bool bonusTaken = true, Action<XPSystem>? setup = null)
    {
        // Writes today's date in the form the system itself stores, yyyyMMdd; with it present, the
        // start does not add the 100 XP login bonus, which would shift the numbers in the tests.
        if (bonusTaken) Prefs.SetString("LastLoginDate", Clock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        var xp = _host.Engine.Build(() =>
        {
            var x = new GameObject("XPSystem").AddComponent<XPSystem>();
            x.xpText = NewText("xpText");
            x.levelText = NewText("levelText");
            x.xpBar = new GameObject("xpBar", typeof(RectTransform)).AddComponent<Image>();
            setup?.Invoke(x);
            return x;
        });
        _host.Step();
        return xp;
    }

    private AchievementManager Achievements() =>
        _host.Engine.Build(() => new GameObject("Achievements").AddComponent<AchievementManager>());

    /// <summary>
    /// Level 0 needs 1000; the higher levels listed need 2000 times the level. The need is compared
    /// with the total XP, not with XP gained since the last level.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 2000)]
    [InlineData(2, 4000)]
    [InlineData(3, 6000)]
    [InlineData(4, 8000)]
    [InlineData(5, 10000)]
    [InlineData(20, 40000)]
    public void Level_thresholds(int level, int required) => Assert.Equal(required, Launch().GetXPRequirement(level));

    /// <summary>
    /// 5000 XP from nothing passes 1000, 2000 and 4000 and stops short of 6000: level 3, with three
    /// level-ups counted from one call.
    /// </summary>
    [Theory]
    // stored XP and level, XP added, then level, shown XP text, level-ups counted by the achievements
    [InlineData(0, 0, 1000, 1, "1000 / 2000", 1)]
    [InlineData(0, 0, 5000, 3, "5000 / 6000", 3)]
    [InlineData(1500, 1, 1000, 2, "2500 / 4000", 1)]
    [InlineData(3999, 2, 1, 3, "4000 / 6000", 1)]
    public void AddXP_is_cumulative_and_levels_up_in_one_call(int storedXP, int storedLevel, int add, int level,
        string text, int levelUps)
    {
        Prefs.SetInt("CurrentXP", storedXP);
        Prefs.SetInt("Level", storedLevel);
        var achievements = Achievements();
        var xp = Launch();
        xp.AddXP(add);
        // Gives the shown text and bar time to settle on their new values before they are
        // compared.
        _host.AdvanceGame(1.2f);

        Assert.Equal(level, xp.level);
        Assert.Equal(text, xp.xpText!.text);
        Assert.Equal(xp.GetXPRequirement(level), xp.totalXPRequired);
        Assert.Equal(levelUps, achievements.GetAchievement(AchievementType.ReachXpLevel)!.current);
        Assert.Equal((storedXP + add, level), (Prefs.GetInt("CurrentXP"), Prefs.GetInt("Level")));
        Assert.Equal((storedXP + add) / (float)xp.totalXPRequired, xp.xpBar!.fillAmount, 3);
    }

    /// <summary>
    /// Each prestige adds 10 percent. Five XP becomes 5.5 at one prestige and 6.5 at three, and
    /// both round to the even 6.
    /// </summary>
    [Theory]
    // prestiges, amount, XP actually added (single precision, halves to even)
    [InlineData(1, 300, 330)]
    [InlineData(1, 5, 6)]
    [InlineData(3, 5, 6)]
    [InlineData(2, 100, 120)]
    [InlineData(0, 100, 100)]
    public void Prestige_bonus(int prestiges, int amount, int added)
    {
        Prefs.SetInt("PrestigeCount", prestiges);
        var xp = Launch(setup: x => x.prestigeEnabled = true);
        xp.AddXP(amount);
        Assert.Equal(added, xp.currentXP);
    }

    [Fact]
    public void Without_prestige_the_bonus_is_not_applied_and_levels_grow_past_ten()
    {
        Prefs.SetInt("PrestigeCount", 2);
        Prefs.SetInt("CurrentXP", 37_999);
        var xp = Launch();
        // No level was stored, so it is worked out from the XP: 37,999 passes the 36,000 of level
        // 18 but not the 38,000 of level 19.
        Assert.Equal(19, xp.level);
        xp.AddXP(1);
        Assert.Equal((20, 38_000, 40_000), (xp.level, xp.currentXP, xp.totalXPRequired));
    }

    [Fact]
    public void Level_ten_prestiges_and_drops_the_extra_XP()
    {
        Prefs.SetInt("CurrentXP", 17_000);
        Prefs.SetInt("Level", 9);
        var achievements = Achievements();
        var xp = Launch(setup: x => x.prestigeEnabled = true);
        xp.AddXP(2000);
        _host.AdvanceGame(1.2f);

        // 19,000 passes the 18,000 needed at level 9; reaching level 10 sets level and XP to zero,
        // so the 1000 left over is lost.
        Assert.Equal((0, 0, 1, 1000), (xp.level, xp.currentXP, xp.prestigeCount, xp.totalXPRequired));
        Assert.Equal("0 / 1000", xp.xpText!.text);
        Assert.Equal("0 (P1)", xp.levelText!.text);
        Assert.True(_host.HasLog("Prestiged! Total Prestiges: 1", LogLevel.Info));
        Assert.Equal(1, achievements.GetAchievement(AchievementType.ReachXpLevel)!.current);
        Assert.Equal((0, 0, 1), (Prefs.GetInt("CurrentXP"), Prefs.GetInt("Level"), Prefs.GetInt("PrestigeCount")));
    }

    [Fact]
    public void Level_up_shows_the_popup_for_6_s_and_a_milestone_sends_the_menu_home_after_3_s()
    {
        // the menu's pager stands on its first page; a move home puts it on page 1
        var pager = _host.Engine.Build(() => Menu.MenuStandIn.Register().panelSliderController = Menu.MenuStandIn.Pager(pages: 3))!;
        // Reads the pager's page, not a count: it stays at 1 after a move until the test sets it
        // back to 0.
        int homeMoves() => pager.currentIndex;
        var xp = Launch(setup: x =>
        {
            x.levelUpPopup = new GameObject("Popup");
            x.levelUpPopup.SetActive(false);
            x.currentlevelText = NewText("before");
            x.levelUpPanelText = NewText("after");
        });

        xp.AddXP(1000);
        Assert.True(xp.levelUpPopup!.activeSelf);
        Assert.Equal(("0", "1"), (xp.currentlevelText!.text, xp.levelUpPanelText!.text));
        _host.AdvanceGame(2.9f);
        Assert.Equal(0, homeMoves());
        // Now 3.1 seconds in: the menu has gone home, while the popup stays open until 6 seconds.
        _host.AdvanceGame(0.2f);
        Assert.Equal(1, homeMoves());
        Assert.True(xp.levelUpPopup.activeSelf);
        _host.AdvanceGame(3f);
        Assert.False(xp.levelUpPopup.activeSelf);

        pager.currentIndex = 0;
        xp.AddXP(1000); // level 2 is no milestone
        _host.AdvanceGame(4f);
        Assert.Equal(0, homeMoves());
    }

    [Fact]
    public void Stored_XP_above_the_level_loads_silently()
    {
        Prefs.SetInt("CurrentXP", 7000);
        var achievements = Achievements();
        var xp = Launch(setup: x =>
        {
            x.levelUpPopup = new GameObject("Popup");
            x.levelUpPopup.SetActive(false);
        });
        // 7000 passes the needs of levels 0 to 3 (1000, 2000, 4000, 6000), so loading climbs to
        // level 4. The checks below show that this climb opens no popup, counts no achievement and
        // does not write the level back.
        Assert.Equal((4, 8000), (xp.level, xp.totalXPRequired));
        Assert.False(xp.levelUpPopup!.activeSelf);
        Assert.Equal(0, achievements.GetAchievement(AchievementType.ReachXpLevel)!.current);
        Assert.Equal(0, Prefs.GetInt("Level"));
        Assert.Equal("7000 / 8000", xp.xpText!.text);
    }

    [Fact]
    public void Daily_login_bonus_once_per_local_day()
    {
        var first = Launch(bonusTaken: false);
        Assert.Equal(100, first.currentXP);
        Assert.Equal("20250314", Prefs.GetString("LastLoginDate"));

        // The first system must go, or the next one would remove itself as a later copy. Its XP
        // comes back from the store.
        EngineObject.DestroyImmediate(first.gameObject);
        Clock.Set(Day1.AddMinutes(5));
        Assert.Equal(100, Launch(bonusTaken: false).currentXP);

        EngineObject.DestroyImmediate(XPSystem.instance!.gameObject);
        Clock.Set(Day1.AddMinutes(15)); // past midnight
        Assert.Equal(200, Launch(bonusTaken: false).currentXP);
        Assert.Equal("20250315", Prefs.GetString("LastLoginDate"));
    }

    [Fact]
    public void A_later_copy_destroys_itself()
    {
        var first = Launch();
        var second = _host.Engine.Build(() => new GameObject("XPSystem2").AddComponent<XPSystem>());
        _host.Step();
        Assert.Same(first, XPSystem.instance);
        Assert.False(second.gameObject.IsAlive());
    }

    [Fact]
    public void Reset_erases_everything_and_nothing_comes_back_on_pause_or_quit()
    {
        Prefs.SetInt("coins", 22000);
        Prefs.SetInt("WatchAds_current", 4);
        Prefs.SetInt("AchievementPoints", 9);
        var achievements = _host.Engine.Build(() =>
        {
            var go = new GameObject("Achievements");
            var m = go.AddComponent<AchievementManager>();
            m.achievementPoints = go.AddComponent<AchievementPoints>();
            return m;
        });
        var xp = Launch(setup: x => x.resetButton = new GameObject("Reset", typeof(RectTransform)).AddComponent<Button>());
        xp.AddXP(2500);
        // The 2500 XP gave two level-ups, so three more counts reach the target of 5, and the
        // claim raises it to 10.
        for (int i = 0; i < 3; i++) achievements.OnXpLevelReached();
        achievements.GetAchievement(AchievementType.ReachXpLevel)!.Claim();
        Assert.Equal(10, Prefs.GetInt("ReachXpLevel_target"));

        xp.resetButton!.onClick.Invoke();
        // Pause, quit and destruction are moments at which progress is saved; they run after the
        // reset so that old values still held in memory would show up in the store.
        _host.Engine.SendApplicationPause(true);
        _host.Engine.SendApplicationQuit();
        EngineObject.DestroyImmediate(achievements.gameObject);

        Assert.True(_host.HasLog("Progress Reset!", LogLevel.Info));
        Assert.Equal((0, 0, 1000), (xp.level, xp.currentXP, xp.totalXPRequired));
        Assert.False(Prefs.HasKey("coins"));
        Assert.False(Prefs.HasKey("LastLoginDate"));
        Assert.Equal(0, Prefs.GetInt("WatchAds_current"));
        // A 5 rather than 0 means the table's starting target was written again after the erase,
        // not the 10 reached before.
        Assert.Equal(5, Prefs.GetInt("ReachXpLevel_target"));
        Assert.Equal(0, Prefs.GetInt("AchievementPoints"));
        Assert.Equal(0, Prefs.GetInt("CurrentXP"));
    }

    [Fact]
    public void Story_progress_bar_reads_its_mode_key()
    {
        Prefs.SetInt("raceLevel", 2);
        var bar = _host.Engine.Build(() =>
        {
            var b = new GameObject("Story").AddComponent<StoryProgressBar>();
            b.modeNo = 3;
            b.progressText = NewText("storyText");
            return b;
        });
        Assert.Equal("2 / 13", bar.progressText!.text);
    }

    /// <summary>
    /// A total of int.MaxValue is a legal value and loads silently. A level beyond the top or
    /// negative numbers are clamped, with one warning even when three values are wrong.
    /// </summary>
    [Theory]
    // stored XP, level and prestige count, then what is loaded and whether one warning says so
    [InlineData(int.MaxValue, 0, 0, int.MaxValue, XPSystem.MaxLevel, 0, false)]
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue, XPSystem.MaxLevel, 0, true)]
    [InlineData(-50, -3, -1, 0, 0, 0, true)]
    [InlineData(2500, 1, 2, 2500, 2, 2, false)]
    public void Stored_xp_out_of_range_loads_clamped_and_the_start_never_hangs(int xp, int level, int prestige,
        int loadedXp, int loadedLevel, int loadedPrestige, bool warned)
    {
        Prefs.SetInt("CurrentXP", xp);
        Prefs.SetInt("Level", level);
        Prefs.SetInt("PrestigeCount", prestige);
        var system = Launch();
        Assert.Equal(loadedXp, system.currentXP);
        Assert.Equal(loadedLevel, system.level);
        Assert.Equal(loadedPrestige, system.prestigeCount);
        // At 2000 a level the need outgrows an int above level 1,073,741, so a positive value
        // shows that it does not wrap at the top level.
        Assert.True(system.totalXPRequired > 0);
        Assert.Equal(warned ? 1 : 0, _host.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("XP")));
    }

    [Fact]
    public void Adding_xp_at_the_top_saturates_instead_of_wrapping()
    {
        Prefs.SetInt("CurrentXP", int.MaxValue - 10);
        Prefs.SetInt("PrestigeCount", 3);
        var system = Launch(setup: x => x.prestigeEnabled = false);
        // The total is 10 short of int.MaxValue, so plain addition would wrap to a negative
        // number.
        system.AddXP(1_000_000);
        Assert.Equal(int.MaxValue, system.currentXP);
        Assert.Equal(XPSystem.MaxLevel, system.level);
        Assert.Equal(int.MaxValue, Prefs.GetInt("CurrentXP"));

        // with prestige, a reward too big for the bonus saturates and prestiges once
        system.prestigeEnabled = true;
        // Puts the system back to level 0 by hand but keeps the 3 loaded prestiges, whose 30
        // percent bonus pushes the reward past the int range.
        system.currentXP = 0;
        system.level = 0;
        system.totalXPRequired = 1000;
        system.AddXP(int.MaxValue);
        Assert.Equal((0, 0, 4), (system.currentXP, system.level, system.prestigeCount));
    }
}
