using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Progression;

using Engine = Fieldwork.Engine.Engine;

public class RewardTests : IDisposable
{
    private readonly GameTestHost _host = new();
    /// <summary>
    /// The names matter: Row_states tells the button's states apart by sprite name.
    /// </summary>
    private readonly Sprite _locked = new("locked"), _claim = new("claim"), _claimed = new("claimed");

    public void Dispose() => _host.Dispose();

    private static T Ui<T>(string name) where T : Component, new() => new GameObject(name, typeof(RectTransform)).AddComponent<T>();

    private RewardSuccessPanel Panel() => _host.Engine.Build(() =>
    {
        var p = Ui<RewardSuccessPanel>("RewardPanel");
        p.cashText = Ui<Text>("cashText");
        p.xpText = Ui<Text>("xpText");
        p.cashIcon = new GameObject("cashIcon");
        p.xpIcon = new GameObject("xpIcon");
        // The order is fixed: index 0 holds the coin particles and index 1 the XP particles.
        p.coinParticles = new GameObject?[] { new("coinParticles"), new("xpParticles") };
        foreach (var g in p.coinParticles) g!.SetActive(false);
        p.gameObject.SetActive(false);
        return p;
    });

    /// <summary>
    /// The menu shows particles for each amount above zero, and both kinds when neither is. The
    /// campaign shows a single kind: XP when XP is positive and cash is not, otherwise coins.
    /// </summary>
    [Theory]
    // cash, xp, then (coin, XP) particles shown by the menu's payout and by the campaign's payout
    [InlineData(500, 200, true, true, true, false)]
    [InlineData(500, 0, true, false, true, false)]
    [InlineData(0, 200, false, true, false, true)]
    [InlineData(0, 0, true, true, true, false)]
    [InlineData(-5, 0, true, true, true, false)]
    public void Claim_particles(int cash, int xp, bool menuCoins, bool menuXP, bool levelCoins, bool levelXP)
    {
        var p = Panel();
        p.cash = cash;
        p.xp = xp;
        p.ShowMenuClaimParticles();
        Assert.Equal((menuCoins, menuXP), (p.coinParticles[0]!.activeSelf, p.coinParticles[1]!.activeSelf));
        // Clears what the menu payout switched on, so the second check sees the campaign's choice
        // alone.
        p.HideClaimParticles();
        p.ShowLevelClaimParticles();
        Assert.Equal((levelCoins, levelXP), (p.coinParticles[0]!.activeSelf, p.coinParticles[1]!.activeSelf));
    }

    private (AchievementManager manager, AchievementUI row) Row(AchievementType type, int count)
    {
        var manager = _host.Engine.Build(() => new GameObject("Achievements").AddComponent<AchievementManager>());
        for (int i = 0; i < count; i++) manager.GetAchievement(type)!.Increment(1);
        var row = _host.Engine.Build(() =>
        {
            var r = Ui<AchievementUI>("Row");
            r.type = type;
            r.claimButton = Ui<Button>("Claim");
            r.claimButtonImage = r.claimButton.gameObject.AddComponent<Image>();
            r.progressText = Ui<Text>("progress");
            r.progressBarFill = Ui<Image>("bar");
            r.lockedSprite = _locked;
            r.claimSprite = _claim;
            r.claimedSprite = _claimed;
            r.sparklePrefab = new GameObject("sparkle");
            r.sparklePrefab.SetActive(false);
            return r;
        });
        _host.Step();
        return (manager, row);
    }

    /// <summary>
    /// Progress text is capped at the target: 7 counts on ReachXpLevel read 5/5 until the claim
    /// lifts the target to 10, then 7/10.
    /// </summary>
    [Theory]
    // type, count, then text, sprite and interactable before the claim, and after clicking claim
    [InlineData(AchievementType.WatchAds, 5, "5/5", "claim", true, "0/5", "locked", false)]
    [InlineData(AchievementType.PurchaseForm, 1, "1/1", "claim", true, "1/1", "claimed", false)]
    [InlineData(AchievementType.ReachXpLevel, 7, "5/5", "claim", true, "7/10", "locked", false)]
    [InlineData(AchievementType.EarnCash_10000, 12, "10/10", "claim", true, "10/10", "claimed", false)]
    [InlineData(AchievementType.WatchAds, 3, "3/5", "locked", false, "3/5", "locked", false)]
    public void Row_states(AchievementType type, int count, string text, string sprite, bool interactable,
        string textAfter, string spriteAfter, bool interactableAfter)
    {
        var (_, row) = Row(type, count);
        Assert.Equal((text, sprite, interactable),
            (row.progressText!.text, row.claimButtonImage!.sprite!.name, row.claimButton!.interactable));
        // The bar gets half a second to fill and is checked before the claim, because claiming can
        // move the target. 7 of 5 is capped to 1; 3 of 5 gives 0.6.
        _host.AdvanceGame(0.5f);
        Assert.Equal(Math.Min(count, row.achievement!.target) / (float)row.achievement.target, row.progressBarFill!.fillAmount, 3);

        // At 3/5 the event is raised although the button is not interactable, and the refused
        // claim must leave the row unchanged.
        row.claimButton.onClick.Invoke();
        Assert.Equal((textAfter, spriteAfter, interactableAfter),
            (row.progressText.text, row.claimButtonImage.sprite!.name, row.claimButton.interactable));
        // No time passes after the click, so a running pulse must be stopped and the scale
        // restored at once.
        Assert.Equal(Vector3.One, row.claimButton.transform.localScale);
    }

    [Fact]
    public void Claiming_the_daily_reward_fills_the_panel_and_hides_the_coin_icon()
    {
        var panel = Panel();
        Menu.MenuStandIn.Register().rewardSuccessPanel = panel;
        var (_, row) = Row(AchievementType.DailyReward, 1);
        row.claimButton!.onClick.Invoke();

        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal((100, 50, "100", "50"), (panel.cash, panel.xp, panel.cashText!.text, panel.xpText!.text));
        Assert.False(panel.cashIcon!.activeSelf);
        Assert.True(panel.xpIcon!.activeSelf);
        Assert.True(row.sparklePrefab!.activeSelf);
        _host.AdvanceGame(3.1f);
        Assert.False(row.sparklePrefab.activeSelf);

        // The button is spent: a further click pays nothing more.
        panel.gameObject.SetActive(false);
        row.claimButton.onClick.Invoke();
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Claimable_button_pulses_once_however_often_progress_changes()
    {
        var (manager, row) = Row(AchievementType.WatchAds, 5);
        var pulse = row.pulseTween;
        Assert.True(pulse.IsActive());
        // A sixth count reports progress while the button already pulses; the same tween must
        // stay, as a second one would compete for the same scale.
        manager.OnAdWatched();
        Assert.Same(pulse, row.pulseTween);
        _host.AdvanceGame(0.25f);
        Assert.True(row.claimButton!.transform.localScale.X > 1.01f);
        Assert.Equal("5/5", row.progressText!.text);
    }

    [Fact]
    public void Row_without_a_manager_logs_and_stays_as_authored()
    {
        var row = _host.Engine.Build(() =>
        {
            var r = Ui<AchievementUI>("Row");
            r.progressText = Ui<Text>("progress");
            r.progressText.text = "authored";
            return r;
        });
        // By the end of this step the row has looked for its manager; finding none, it logs the
        // error and leaves the text alone.
        _host.Step();
        Assert.True(_host.HasLog("AchievementManager not found in scene!", LogLevel.Error));
        Assert.Equal("authored", row.progressText!.text);
    }
}
