/*
 * Calls the event screen's methods directly and checks what they leave in the saved values, the
 * labels and the loading object. Each test builds its own SheepEventBed, whose optional delegate
 * writes preferences after the engine exists but before the scene loads, so the screen starts up
 * with them. Payments and panels arrive with a delay, which is why game time is advanced between a
 * call and its check.
 */
namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The event screen's start, wallet, win bookkeeping and result buttons.</summary>
public sealed class EventScreenTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_win_toggles_the_wool_level(int before, int after)
    {
        using var bed = new SheepEventBed(() => DataHandler.SetIntPrefs(DataHandler.woolLevel, before));
        bed.Screen.Win();
        Assert.Equal(after, DataHandler.GetIntPrefs(DataHandler.woolLevel));
    }

    [Fact]
    public void Taking_more_than_the_wallet_holds_leaves_it_at_zero()
    {
        using var bed = new SheepEventBed(() => DataHandler.SetIntPrefs(DataHandler.coins, 300));
        // GetCoins takes coins away: 300 - 500 would be -200, and the wallet stops at 0.
        bed.Screen.GetCoins(500);
        Assert.Equal(0, SheepEventBed.Coins);
        Assert.Equal("0", bed.Screen.totalCoins!.text);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void The_result_button_follows_where_the_event_was_entered_from(float button, bool next)
    {
        using var bed = new SheepEventBed(() => DataHandler.SetFloatPrefs(DataHandler.buttons, button));
        // The two buttons exclude each other: a stored 1 shows only nextBtn, a stored 0 only
        // storyBtn.
        Assert.Equal(next, bed.Screen.nextBtn!.activeSelf);
        Assert.Equal(!next, bed.Screen.storyBtn!.activeSelf);
    }

    [Fact]
    public void A_deposit_reaches_the_wallet_and_the_wool_cash_a_second_later()
    {
        using var bed = new SheepEventBed(() => DataHandler.SetIntPrefs(DataHandler.coins, 100));
        bed.Screen.AddCoins(10);
        // The two advances bracket the one-second delay: at 0.9 s the wallet still holds 100, at
        // 1.05 s it holds 110.
        bed.Host.AdvanceGame(0.9f);
        Assert.Equal(100, SheepEventBed.Coins);
        bed.Host.AdvanceGame(0.15f);
        Assert.Equal(110, SheepEventBed.Coins);
        Assert.Equal(10, DataHandler.GetIntPrefs(DataHandler.woolCash));
        Assert.Equal("110", bed.Screen.totalCoins!.text);
        bed.Host.AdvanceGame(0.1f);
        Assert.True(bed.Screen.coinAnimation!.activeSelf);
    }

    [Theory]
    [InlineData("next", 0.5f, 2, "FeedTheSheeps")]
    [InlineData("restart", 1f, 1, "FeedTheSheeps")]
    [InlineData("home", 1f, 0, "MainMenu")]
    public void Result_buttons_switch_scenes_and_only_restart_and_home_reset_the_time_scale(string button, float scale, int entry,
        string _)
    {
        using var bed = new SheepEventBed();
        // Starting at half speed makes the cases differ: Next leaves 0.5, while Restart and Home
        // put back 1.
        Time.timeScale = 0.5f;
        // Passing true includes inactive objects, so the loading screen is found even while it is
        // hidden.
        var loading = EngineObject.FindObjectOfType<Loading>(true)!;
        switch (button)
        {
            case "next": bed.Screen.Next(); break;
            case "restart": bed.Screen.Restart(); break;
            default: bed.Screen.Home(); break;
        }
        Assert.Equal(scale, Time.timeScale);
        bed.Host.AdvanceGame(0.25f);
        Assert.Equal(entry, loading.sceneNo);
        Assert.True(loading.gameObject.activeSelf);
        if (button == "next") Assert.Contains("gotostory_from_sheepevent", bed.Events);
        // Time.timeScale is static, so the 0.5 that the next case leaves is put back before the
        // test ends.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Without_an_xp_system_or_achievements_the_win_still_pays_and_shows_its_panel()
    {
        using var bed = new SheepEventBed();
        // Both objects go before Win is called, so the win has to pay 5000 and open its panel with
        // neither to report to.
        EngineObject.DestroyImmediate(bed.Xp.gameObject);
        EngineObject.DestroyImmediate(AchievementManager.Instance!.gameObject);
        int coins = SheepEventBed.Coins;
        bed.Screen.Win();
        bed.Host.AdvanceGame(2.5f);
        Assert.Equal(coins + 5000, SheepEventBed.Coins);
        Assert.True(bed.Screen.winPanel!.activeSelf);
        Assert.Equal(3, SheepEventBed.EventPoint);
        Assert.DoesNotContain(bed.Host.Errors, e => !e.Message.Contains("No fill"));
    }
}
