/*
 * Runs the daily reward page inside a real menu scene while the device clock is pinned to a known
 * noon. The constructor loads the menu, pins the clock and reloads, so the calendar works out its
 * available day from the pinned time. Tests that need an earlier claim write the two stored values
 * first and reload after, because the calendar picks them up when the menu opens. Results are then
 * read from the calendar, the day tiles, the page and the reward panel. The clock is shared static
 * state, so disposal has to hand it back.
 */
using System.Globalization;
using Fieldwork.Engine.Testing;
using Fieldwork.Game.Tests.Menu;

namespace Fieldwork.Game.Tests.Daily;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The main menu's daily reward page on a fixed local clock.</summary>
public class DailyRewardsTests : MenuFixture
{
    /// <summary>
    /// The Local kind matters: the "O" format then writes the UTC offset, and a round-trip parse
    /// gives local time again, so a stored claim can be subtracted from this value directly.
    /// </summary>
    private static readonly DateTime Now = new(2025, 6, 10, 12, 0, 0, DateTimeKind.Local);

    public DailyRewardsTests() : base("MainMenu")
    {
        // the host starts on the system clock; the menu opens again on the fixed one
        Clock.Set(Now);
        ReloadMenu();
    }


    public override void Dispose()
    {
        // The menu goes down while the fixed clock still holds. Only then is the clock released;
        // left pinned, it would carry this date into whatever runs next in the process.
        base.Dispose();
        Clock.UseSystem();
    }

    /// <summary>
    /// These look their objects up on each access because a reload replaces the whole menu; a
    /// reference kept from before would point at the menu that was left.
    /// </summary>
    private DailyRewardsInterface Page => Host.Get("DailyRewardList").GetComponent<DailyRewardsInterface>()!;
    private static DailyRewards Calendar => DailyRewards.Registered!;
    private RewardSuccessPanel Panel => Menu.rewardSuccessPanel!;
    private DailyRewardUI Tile(int day) => Host.Get("Day" + day).GetComponent<DailyRewardUI>()!;
    private int DailyCount => AchievementManager.Instance!.GetAchievement(AchievementType.DailyReward)!.current;

    /// <summary>Stores a last claim and opens the menu again, as a later start of the game would.</summary>
    private void LastClaim(int day, double hoursAgo)
    {
        // Both values must be in the store before the reload. A negative hoursAgo puts the claim
        // ahead of the clock: -30 gives 18:00 on the next day, while 25 gives 11:00 on the day
        // before.
        Prefs.SetInt(DailyRewards.LAST_REWARD, day);
        Prefs.SetString(DailyRewards.LAST_REWARD_TIME, Now.AddHours(-hoursAgo).ToString("O", CultureInfo.InvariantCulture));
        ReloadMenu();
    }

    private void OpenPage()
    {
        Host.Click("DailyRewardsTab");
        Host.Advance(1f);
    }

    [Fact]
    public void First_launch_claim_of_day_one_fills_the_panel_with_coins_and_counts_the_achievement()
    {
        Assert.Equal(1, Calendar.availableReward);
        Assert.True(Tile(1).modeHighlighter!.activeSelf);
        Assert.False(Tile(2).modeHighlighter!.activeSelf);
        Assert.Equal("Day 1", Tile(1).txtDay!.text);
        Assert.True(Page.btnClaim!.interactable);
        Assert.False(Page.txtTimeDue!.gameObject.activeSelf);

        OpenPage();
        Host.Click("DailyClaimButton");
        Assert.Equal((500, 0), (Panel.cash, Panel.xp));
        Assert.Equal(("500", "0"), (Panel.cashText!.text, Panel.xpText!.text));
        Assert.False(Panel.xpIcon!.activeSelf);
        Assert.Equal("You got 500 COINS", Page.txtReward!.text);
        Assert.True(Page.panelReward!.activeSelf);
        // Zero means that no day can be claimed, so a further click on the page has nothing to
        // pay.
        Assert.Equal(0, Page.currentDay);
        Assert.Equal(1, DailyCount);
        Assert.True(Host.HasLog("Reward [500] Claimed!", LogLevel.Info));
        Assert.Equal(1, Prefs.GetInt("LastReward"));
        // Parsing with the exact round-trip format also proves how the time is written, not just
        // that it is there.
        var stored = DateTime.ParseExact(Prefs.GetString("LastRewardTime"), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        // The few seconds of slack cover the time that passes between pinning the clock and the
        // claim.
        Assert.InRange((stored - Now).TotalSeconds, 0, 3);

        // The panel is filled at the moment of the claim but opens after a short delay, so it is
        // still hidden here and visible half a second later.
        Assert.False(Panel.gameObject.activeSelf);
        Host.AdvanceGame(0.5f);
        Assert.True(Panel.gameObject.activeSelf);
        Assert.True(XPSystem.instance!.xpPanel!.activeSelf);

        // claimed: the tile greys out, the button stops and the countdown runs
        Assert.True(Tile(1).claimedImg!.gameObject.activeSelf && Tile(1).imgBackgroundOff!.gameObject.activeSelf);
        Assert.False(Tile(1).claimImg!.gameObject.activeSelf);
        Assert.False(Page.btnClaim!.interactable);
        Assert.True(Page.txtTimeDue!.gameObject.activeSelf);
        Assert.Equal("24:00:00", Page.txtTimeDue.text);   // the calendar clock has not ticked since the claim
        // Slightly more than a second, so that one tick surely falls inside it: 24:00:00 less one
        // second reads 23:59:59.
        Host.AdvanceGame(1.02f);
        Assert.Equal("23:59:59", Page.txtTimeDue.text);
        Assert.Equal(Page.txtTimeDue.text, Page.mainMenuTextTimeDue!.text);

        // Read after the page's claim and before the panel's button. The 500 coins found later
        // must therefore come from that button; the five seconds let the payout finish.
        int wallet = Prefs.GetInt("coins");
        Host.Click("ClaimRewardButton");
        Host.AdvanceGame(5f);
        Assert.Equal(wallet + 500, Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_second_claim_the_same_day_is_refused_and_opens_nothing()
    {
        Page.OnClaimClick();
        // Outlasts the panel's delayed opening. Closing both panels sooner would let the first
        // claim open one again and look like a second payout.
        Host.AdvanceGame(0.6f);
        Panel.gameObject.SetActive(false);
        Page.panelReward!.SetActive(false);

        Page.OnClaimClick();                 // nothing available: day 0
        Calendar.ClaimPrize(1);              // the day already taken
        Host.AdvanceGame(0.6f);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.False(Page.panelReward.activeSelf);
        Assert.Equal(1, DailyCount);
        Assert.Equal(1, Prefs.GetInt("LastReward"));
        Assert.True(Host.HasLog("Reward already claimed. Try again tomorrow"));
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// The rows show the rule: under 24 hours nothing is available, after that the next day is, and
    /// from 168 hours on the cycle restarts. Day 6 claimed 47 hours ago gives 7, while day 7 has no
    /// successor and wraps to 1. Two claimed 30 hours in the future counts as 30 hours and gives 3.
    /// </summary>
    [Theory]
    // last claimed day, hours since (negative: a claim time ahead of the device clock), the day available then
    [InlineData(1, 23.0, 0)]
    [InlineData(1, 25.0, 2)]
    [InlineData(6, 47.0, 7)]
    [InlineData(7, 30.0, 1)]            // the cycle starts again, every tile unclaimed
    [InlineData(3, 24.0 * 8, 1)]        // a week away
    [InlineData(2, -30.0, 3)]           // counted by its distance
    [InlineData(9, 30.0, 1)]            // a stored day beyond the list (shortened since)
    public void Available_day_after_a_stored_claim(int lastDay, double hoursAgo, int available)
    {
        LastClaim(lastDay, hoursAgo);
        Assert.Equal(available, Calendar.availableReward);
        for (int d = 1; d <= 7; d++)
        {
            Assert.Equal(d == available, Tile(d).isAvailable);
            // Day 1 being available means a new cycle, so no tile may still show as claimed.
            // Otherwise the tiles up to the last claimed day do: 6 after 47 hours leaves 1 to 6
            // claimed and 7 open.
            Assert.Equal(available == 1 ? false : d <= lastDay, Tile(d).isClaimed);
        }
        Assert.Equal(available != 0, Page.btnClaim!.interactable);
        Assert.Equal(available == 0, Page.txtTimeDue!.gameObject.activeSelf);
        // The cast drops the fraction, and the log keeps the sign: a claim 30 hours ahead is
        // reported as -30 although the available day is chosen by its distance.
        Assert.True(Host.HasLog("Last claim was " + ((long)hoursAgo).ToString(CultureInfo.InvariantCulture) + " hours ago."));
        if (hoursAgo >= 24 * 7) Assert.True(Host.HasLog("Prize reset "));
        else if (available > 1) Assert.True(Host.HasLog("Player can claim prize " + available));
    }

    [Fact]
    public void Countdown_counts_down_to_the_next_day_on_the_calendar_clock()
    {
        LastClaim(1, 23.0);
        // 24 hours less the 23 already gone leaves exactly one.
        Assert.Equal("01:00:00", Page.txtTimeDue!.text);
        Host.AdvanceGame(1.02f);
        Assert.Equal("00:59:59", Page.txtTimeDue.text);
        Assert.Equal("00:59:59", Page.mainMenuTextTimeDue!.text);

        // The extra hour brings 23 hours and a second past the 24-hour mark; the calendar notices
        // on its next step.
        Page.OnAdvanceHourClick();
        Host.Step();
        Assert.Equal(2, Calendar.availableReward);
        Assert.True(Page.btnClaim!.interactable);
    }

    /// <summary>
    /// The time shown is 24 hours less the hours since the claim, capped at 24. With 12.5 gone,
    /// 11:30:00 remains; with -6 the sum is 30 and with -23.5 it is 47.5, so both show the cap.
    /// </summary>
    [Theory]
    [InlineData(-6.0, "24:00:00")]     // the clock set back: 30 h to wait, a day shown
    [InlineData(-23.5, "24:00:00")]
    [InlineData(12.5, "11:30:00")]
    public void The_countdown_never_reads_more_than_a_day(double hoursAgo, string shown)
    {
        LastClaim(1, hoursAgo);
        Assert.Equal(0, Calendar.availableReward);
        Assert.Equal(shown, Page.txtTimeDue!.text);
        Assert.Equal(shown, Page.mainMenuTextTimeDue!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_xp_day_pays_xp_and_without_the_xp_system_leaves_nothing_stale_on_the_panel(bool xpSystem)
    {
        LastClaim(1, 25.0);
        // Leftovers from an imagined earlier reward. The claim has to overwrite both numbers, even
        // when there is no XP system to pay into.
        Panel.cash = 777;
        Panel.xp = 55;
        if (!xpSystem)
        {
            EngineObject.DestroyImmediate(XPSystem.instance!.gameObject);
            XPSystem.instance = null;
        }
        Page.OnClaimClick();
        Assert.Equal(2, Prefs.GetInt("LastReward"));
        Assert.Equal(1, DailyCount);
        // Day 2 pays 100 XP and no coins. Without the XP system the panel must read zero for both,
        // yet the day still counts as claimed.
        Assert.Equal(xpSystem ? (0, 100) : (0, 0), (Panel.cash, Panel.xp));
        Assert.Equal(!xpSystem, Panel.cashIcon!.activeSelf);
        Assert.True(Panel.xpIcon!.activeSelf);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void An_unreadable_claim_time_starts_over_at_day_one()
    {
        // Had the time been readable, day 4 could have led to day 5. Starting over ignores it, and
        // the claim then stores 1 in its place.
        Prefs.SetInt(DailyRewards.LAST_REWARD, 4);
        Prefs.SetString(DailyRewards.LAST_REWARD_TIME, "not a date");
        ReloadMenu();
        Assert.Equal(1, Calendar.availableReward);
        Assert.Empty(Host.Errors);
        Page.OnClaimClick();
        Assert.Equal(1, Prefs.GetInt("LastReward"));
    }

    /// <summary>
    /// The first two values parse as dates but lie within a day of the largest DateTime, so adding
    /// 24 hours to them would overflow. They must end like the text that is no date at all.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59.9999999")]
    [InlineData("9999-12-31T12:00:00.0000000Z")]
    [InlineData("not a date")]
    public void A_claim_time_that_cannot_be_read_or_counted_from_starts_over_at_day_one_warning_once(string stored)
    {
        Prefs.SetInt(DailyRewards.LAST_REWARD, 4);
        Prefs.SetString(DailyRewards.LAST_REWARD_TIME, stored);
        // Counts afresh over the whole log on each call, so comparing two calls shows whether
        // warnings were added in between.
        int Warnings() => Host.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Daily rewards:", StringComparison.Ordinal));
        ReloadMenu();
        // one from the calendar of the menu left and one from the new one, not one a frame
        int seen = Warnings();
        Assert.InRange(seen, 1, 2);
        Host.Step(30);
        Assert.Equal(seen, Warnings());
        Assert.Equal(1, Calendar.availableReward);
        Assert.Empty(Host.Errors);
        Page.OnClaimClick();
        Assert.Equal(1, Prefs.GetInt("LastReward"));
        Host.Step(5);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Reset_forgets_the_last_claim()
    {
        Page.OnClaimClick();
        Assert.Equal(0, Calendar.availableReward);
        Page.OnResetClick();
        Assert.False(Prefs.HasKey("LastReward") || Prefs.HasKey("LastRewardTime"));
        Assert.Equal(1, Calendar.availableReward);
        Assert.True(Page.btnClaim!.interactable);
    }

    [Fact]
    public void The_calendar_registers_once_and_is_made_when_missing()
    {
        var first = Calendar;
        // A second calendar removes itself by the next step, and the registered one stays in
        // place.
        var copy = Host.Engine.Build(() => new GameObject("Copy").AddComponent<DailyRewards>());
        Host.Step();
        Assert.False(copy.IsAlive());
        Assert.Same(first, DailyRewards.instance);

        EngineObject.DestroyImmediate(first.gameObject);
        // With the object destroyed and the static reference cleared, reading the property builds
        // a new calendar; the second read must return that same one instead of building another.
        DailyRewards.instance = null!;
        var made = DailyRewards.instance;
        Assert.True(made.IsAlive());
        Assert.Same(made, DailyRewards.instance);
    }
}
