/*
 * Runs the real campaign scene through CampaignBed and checks what reaches the wallet, the XP, the
 * stored level and the event log. The bed's argument is the level stored before the scene loads,
 * and the controller builds that level. A win is booked in stages: money, stored level and XP at
 * once, the win panel after 1 s, the XP panel after 2 s, and the achievement and completion event
 * by about 3 s. Tests step the clock between these stages, or leave the scene in the middle, to
 * show that each reward is booked exactly once.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Campaign;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The campaign controller on the real campaign scene: building levels, the win, the fail, the doubled
/// reward, purchases and the scene switches.</summary>
public sealed class CampaignControllerTests
{
    private static int LevelCount => LevelTemplates.All.Length;

    /// <summary>
    /// The achievement types that wins can count, used to check that a win which wraps around
    /// leaves all of them at zero.
    /// </summary>
    private static readonly string[] CampaignHooks =
    {
        "PurchaseForm", "EmployeeHirring", "ImportAnimalsFromPort", "CatchThief", "DliverFood", "UnlockSheep", "CowRescue",
        "UnlockHorse", "SaleMilk", "PurchaseAnimals", "SaleEggs",
    };

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    public void The_stored_level_is_built_with_its_character_and_started_event(int level, int character)
    {
        using var bed = new CampaignBed(level);
        Assert.Equal(LevelTemplates.All[level].name, bed.GM.currentLevelData!.levelName);
        Assert.Equal(character, DataHandler.GetIntPrefs(DataHandler.characterPlayer));
        Assert.Equal(1, bed.Count("levelStarted_" + level));
        // The stored character number is also the index into the level's player list, so the two
        // must pick the same object.
        Assert.Same(bed.Level.player[character], bed.Level.Character);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_level_outside_the_list_builds_level_0_with_an_error(int stored)
    {
        using var bed = new CampaignBed(stored);
        Assert.Equal(LevelTemplates.All[0].name, bed.GM.currentLevelData!.levelName);
        Assert.NotNull(bed.GM.currentLevelInstance);
        // The bad number is replaced in the store as well, so the next load finds a valid level.
        Assert.Equal(0, CampaignBed.StoredLevel);
        Assert.Contains(bed.Host.Errors, e => e.Message.Contains($"stored level {stored}"));
        Assert.Equal(1, bed.Count("levelStarted_0"));
    }

    [Fact]
    public void The_win_pays_at_once_then_opens_the_win_panel_the_xp_panel_adds_xp_and_books_the_level()
    {
        using var bed = new CampaignBed(0);
        var gm = bed.GM;
        // Read before the win, since GameWin changes the wallet within the call itself.
        int coins = CampaignBed.Coins, xp = bed.Xp!.currentXP, reward = gm.levelrewardValue;
        Assert.Equal(500, reward);
        // The bed's bare panel may be showing already, so it is hidden to make its later opening
        // visible.
        bed.Xp.xpPanel!.SetActive(false);

        gm.GameWin();
        Assert.Equal(coins + reward, CampaignBed.Coins);
        Assert.Equal(1, CampaignBed.StoredLevel);
        Assert.Equal("500", gm.levelReward!.text);
        Assert.Equal("300", gm.xpTextOnPanel!.text);
        Assert.Equal(reward, gm.rewardSuccessPanel!.cash);

        // 0.95 s and then 1.05 s after the win lie on either side of the win panel's one-second
        // delay.
        bed.Host.AdvanceGame(0.95f);
        Assert.False(gm.winPanel!.activeSelf);
        bed.Host.AdvanceGame(0.1f);
        Assert.True(gm.winPanel.activeSelf);
        Assert.False(bed.Xp.xpPanel.activeSelf);

        bed.Host.AdvanceGame(1f);
        Assert.True(bed.Xp.xpPanel.activeSelf);
        // saved since the win, shown from here
        Assert.Equal(xp + 300, bed.Xp.currentXP);
        // Two values are kept apart here: currentXP already includes the 300, while displayedXP,
        // the figure on screen, waits for the panel to count up.
        Assert.Equal(xp, bed.Xp.displayedXP);
        Assert.DoesNotContain("levelCompleted_0", bed.Events);

        bed.Host.AdvanceGame(1f);
        Assert.Equal(xp + 300, bed.Xp.currentXP);
        Assert.True(bed.Xp.starsImg!.activeSelf);
        Assert.Equal(1, CampaignBed.Counted("PurchaseForm"));
        Assert.Equal(1, CampaignBed.Counted("EmployeeHirring"));
        // The win's 500 isn't enough for a whole achievement point, so it is kept as the
        // remainder.
        Assert.Equal(500, AchievementManager.Instance!.achievementPoints!.cashRemainder);
        Assert.Equal(1, bed.Count("levelCompleted_0"));
    }

    [Fact]
    public void Winning_the_last_level_wraps_to_0_counts_no_achievement_and_reports_the_old_index()
    {
        // List indices start at 0, so the last level is one below the count, and a win there has
        // no following level.
        int last = LevelCount - 1;
        using var bed = new CampaignBed(last);
        bed.GM.GameWin();
        bed.Host.AdvanceGame(3.2f);
        Assert.Equal(0, CampaignBed.StoredLevel);
        // The store already holds 0 at this point, so the event must use the index remembered from
        // when the level was won.
        Assert.Equal(1, bed.Count("levelCompleted_" + last));
        foreach (var type in CampaignHooks) Assert.Equal(0, CampaignBed.Counted(type));

        bed.GM.Next();
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal(LevelTemplates.All[0].name, bed.GM.currentLevelData!.levelName);
    }

    [Theory]
    [InlineData(1, "ImportAnimalsFromPort")]
    [InlineData(2, "CatchThief")]
    [InlineData(3, "DliverFood")]
    [InlineData(4, "UnlockSheep")]
    [InlineData(6, "CowRescue")]
    [InlineData(7, "UnlockHorse")]
    [InlineData(8, "SaleMilk")]
    [InlineData(9, "PurchaseAnimals")]
    [InlineData(10, "SaleEggs")]
    public void Each_win_counts_the_achievement_of_the_new_level(int won, string type)
    {
        // Without an XP system the achievement is already counted 2.1 s after the win. The row for
        // level 2, for example, moves the store on to level 3 and counts CatchThief.
        using var bed = new CampaignBed(won, xp: false);
        bed.GM.GameWin();
        bed.Host.AdvanceGame(2.1f);
        Assert.Equal(1, CampaignBed.Counted(type));
    }

    [Fact]
    public void A_second_win_or_a_win_after_a_fail_is_ignored()
    {
        // The first bed is disposed at the end of its block, before the second is built, because
        // both use the same static instances.
        using (var bed = new CampaignBed(2))
        {
            int coins = CampaignBed.Coins;
            bed.GM.GameWin();
            bed.Host.AdvanceGame(0.5f);
            // This call comes while the first win is still being booked and the next one after it
            // has finished; neither may pay, advance the level or send the event again.
            bed.GM.GameWin();
            bed.Host.AdvanceGame(3.5f);
            bed.GM.GameWin();
            bed.Host.AdvanceGame(3.5f);
            Assert.Equal(3, CampaignBed.StoredLevel);
            Assert.Equal(coins + bed.GM.levelrewardValue, CampaignBed.Coins);
            Assert.Equal(1, bed.Count("levelCompleted_2"));
            Assert.Equal(1, CampaignBed.Counted("CatchThief"));
        }
        using (var bed = new CampaignBed(2))
        {
            int coins = CampaignBed.Coins;
            // The first result decides the level, so the win that follows directly must leave the
            // wallet and the stored level alone.
            bed.GM.GameFail();
            bed.GM.GameWin();
            bed.Host.AdvanceGame(3.5f);
            Assert.Equal(2, CampaignBed.StoredLevel);
            Assert.Equal(coins, CampaignBed.Coins);
            Assert.True(bed.GM.failPanel!.activeSelf);
            Assert.Equal(1, bed.Count("levelFailed_2"));
            Assert.DoesNotContain("levelCompleted_2", bed.Events);
        }
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("Home")]
    public void Leaving_before_the_win_finishes_still_books_xp_achievement_points_and_event(string button)
    {
        using var bed = new CampaignBed(0);
        int xp = bed.Xp!.currentXP;
        bed.GM.GameWin();
        // At 1.2 s the win panel is open, but the achievement and the completion event are still
        // to come. Leaving now has to book them inside the call, which is why the checks below run
        // without another step.
        bed.Host.AdvanceGame(1.2f);
        if (button == "Next") bed.GM.Next(); else bed.GM.Home();
        Assert.Equal(xp + 300, bed.Xp.currentXP);
        Assert.Equal(1, CampaignBed.Counted("PurchaseForm"));
        Assert.Equal(500, AchievementManager.Instance!.achievementPoints!.cashRemainder);
        Assert.Equal(1, bed.Count("levelCompleted_0"));

        // Enough time for the scene switch; a booking step that was still waiting must not run a
        // second time.
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal(xp + 300, bed.Xp.currentXP);
        Assert.Equal(1, bed.Count("levelCompleted_0"));
        Assert.Equal(button == "Next" ? CampaignScene.Name : "MainMenu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_win_xp_is_saved_when_the_win_is_decided_and_the_panel_only_shows_it()
    {
        using var bed = new CampaignBed(0);
        int xp = bed.Xp!.currentXP;
        bed.GM.GameWin();
        bed.Host.Step();
        // Writes the preferences to disk, so that the separate store opened below reads the file
        // and not the values in memory.
        Assert.True(Prefs.Flush());
        // what a kill at this moment leaves on disk
        using (var disk = PrefsStore.Open(bed.Host.DataDir))
            Assert.Equal(xp + 300, disk.GetInt("CurrentXP"));
        // the widget counts up only when the panel shows it, and the win pays once
        Assert.NotEqual(xp + 300, bed.Xp.displayedXP);
        // Past every stage of the win, so a second payment from the panel would show up in both
        // figures.
        bed.Host.AdvanceGame(4.5f);
        Assert.Equal(xp + 300, bed.Xp.currentXP);
        Assert.Equal(xp + 300, bed.Xp.displayedXP);
        Assert.Equal(xp + 300, Prefs.GetInt("CurrentXP"));
    }

    [Fact]
    public void The_doubled_reward_shows_twice_the_reward_and_its_claim_pays_once()
    {
        using var bed = new CampaignBed(0);
        var gm = bed.GM;
        gm.GameWin();
        bed.Host.AdvanceGame(3.2f);
        // Taken after the win has been fully booked, so later differences come from the doubled
        // reward alone.
        int afterWin = CampaignBed.Coins, xpAfterWin = bed.Xp!.currentXP;

        gm.WatchAdToDoubleRewardSuccessfully();
        var panel = gm.rewardSuccessPanel!;
        Assert.Equal("1000", panel.cashText!.text);
        Assert.Equal("600", panel.xpText!.text);
        Assert.Equal("1000", gm.totalReward!.text);
        Assert.Equal("600", gm.xpTextOnPanel!.text);
        // The panel shows the doubled sums, 1000 and 600, but holds only the extra 500 to pay,
        // since the win has already paid the first half.
        Assert.Equal(500, panel.cash);
        Assert.False(panel.gameObject.activeSelf);
        bed.Host.AdvanceGame(0.55f);
        Assert.True(panel.gameObject.activeSelf);

        // a second grant of the same win changes nothing
        gm.WatchAdToDoubleRewardSuccessfully();
        Assert.Equal("1000", panel.cashText.text);

        var claim = bed.Host.Get("ClaimButton").GetComponent<Button>()!;
        gm.ClaimReward(claim);
        Assert.False(claim.interactable);
        // Long enough for the count-up to finish and for the panel to close itself.
        bed.Host.AdvanceGame(4f);
        Assert.Equal(afterWin + 500, CampaignBed.Coins);
        Assert.Equal(xpAfterWin + 300, bed.Xp.currentXP);
        Assert.False(panel.gameObject.activeSelf);

        // The reward is already claimed, so calling again, even past the disabled button, adds
        // nothing.
        gm.ClaimReward(claim);
        bed.Host.AdvanceGame(4f);
        Assert.Equal(afterWin + 500, CampaignBed.Coins);
    }

    [Fact]
    public void A_count_up_cut_short_by_a_scene_switch_is_credited_in_full()
    {
        using var bed = new CampaignBed(0);
        bed.GM.GameWin();
        bed.Host.AdvanceGame(3.2f);
        int afterWin = CampaignBed.Coins;
        bed.GM.WatchAdToDoubleRewardSuccessfully();
        bed.GM.ClaimReward(bed.Host.Get("ClaimButton").GetComponent<Button>()!);
        bed.Host.AdvanceGame(1.5f);
        // The wallet fills gradually. The range leaves out both ends, so this proves that the
        // switch below really interrupts a count-up.
        Assert.InRange(CampaignBed.Coins, afterWin + 1, afterWin + 499);
        bed.GM.Next();
        // Checked before any step: Next itself pays the rest. The check after the switch shows
        // that it isn't paid again.
        Assert.Equal(afterWin + 500, CampaignBed.Coins);
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal(afterWin + 500, CampaignBed.Coins);
    }

    [Theory]
    [InlineData(2500, 0)]
    [InlineData(3000, 0)]
    [InlineData(5000, 2000)]
    public void Buying_animals_floors_the_wallet_at_0_and_counts_3000_spent(int wallet, int left)
    {
        using var bed = new CampaignBed(0);
        DataHandler.SetIntPrefs(DataHandler.coins, wallet);
        // A total other than zero shows that the 3000 is added to it and doesn't replace it: 100 +
        // 3000 = 3100, even in the row where the wallet held only 2500.
        DataHandler.SetIntPrefs(DataHandler.totalSpendCash, 100);
        bed.GM.purchasePanel!.SetActive(true);
        bed.GM.PurchaseAnimal();
        Assert.Equal(left, CampaignBed.Coins);
        Assert.Equal(3100, DataHandler.GetIntPrefs(DataHandler.totalSpendCash));
        Assert.Equal(left.ToString(), bed.GM.totalCoins!.text);
        // Three points for 3000 spent, the same in each row whatever the wallet held.
        Assert.Equal(3, DataHandler.GetIntPrefs(DataHandler.achievementSpendPoints));
        bed.Host.AdvanceGame(1.05f);
        Assert.False(bed.GM.purchasePanel.activeSelf);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(11, 0)]
    public void Taking_the_sheep_event_advances_the_level_with_the_wrap(int level, int expected)
    {
        using var bed = new CampaignBed(level);
        // The second call stands for a double click: the level moves on by one only, and the event
        // is sent once. Level 11 is the last, so it goes to 0.
        bed.GM.AcceptSheepEvent();
        bed.GM.AcceptSheepEvent();
        Assert.Equal(expected, CampaignBed.StoredLevel);
        Assert.Equal(1f, DataHandler.GetFloatPrefs(DataHandler.buttons));
        Assert.Equal(1, bed.Count("started_sheepevent_from_gameplay"));
        bed.Host.AdvanceGame(1.5f);
        Assert.Equal("FeedTheSheeps", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_silage_level_is_paid_its_reward_once()
    {
        using var bed = new CampaignBed(0);
        int coins = CampaignBed.Coins;
        // Collecting the bundles pays the 500 at once. The win that follows still shows 500 on its
        // panel and sends its event, but leaves the wallet as it is.
        bed.Level.bundleCollection();
        Assert.Equal(coins + 500, CampaignBed.Coins);
        bed.Level.GameWin();
        bed.Host.AdvanceGame(3.2f);
        Assert.Equal(coins + 500, CampaignBed.Coins);
        Assert.Equal("500", bed.GM.levelReward!.text);
        Assert.Equal(1, bed.Count("levelCompleted_0"));
    }

    [Fact]
    public void Traffic_groups_music_and_missing_indices()
    {
        using var bed = new CampaignBed(0);
        var gm = bed.GM;
        var groups = Enumerable.Range(0, 4).Select(i => new GameObject("Traffic" + i)).ToList();
        gm.traffics = groups;
        gm.EnableTraffic(1);
        // Group 1 is shown together with group 0, while group 3 below is shown alone, so choosing
        // a group doesn't simply turn on all those before it.
        Assert.Equal(new[] { true, true, false, false }, groups.Select(g => g.activeSelf));
        gm.EnableTraffic(3);
        Assert.Equal(new[] { false, false, false, true }, groups.Select(g => g.activeSelf));
        // There are only four groups, so index 7 matches none: the current choice stays and an
        // error is logged. The music track with index 9 is treated alike.
        gm.EnableTraffic(7);
        Assert.Equal(new[] { false, false, false, true }, groups.Select(g => g.activeSelf));
        gm.ChangeBGSounds(1);
        Assert.Same(gm.bgSounds[1], gm.musicSource!.clip);
        gm.ChangeBGSounds(9);
        Assert.Same(gm.bgSounds[1], gm.musicSource.clip);
        // One error for each of the two missing indices; the valid calls log neither message.
        Assert.Equal(2, bed.Host.Errors.Count(e => e.Message.Contains("traffic group 7") || e.Message.Contains("background track 9")));
    }
}
