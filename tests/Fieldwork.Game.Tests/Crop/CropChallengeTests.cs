/*
 * Tests the crop challenge from its upgrade shop through the mowing race to the result buttons.
 * CropBed starts a host, stores the wallet and the upgrade flag, creates the XP and achievement
 * managers that survive scene loads, and only then loads the scene, since the scene reads those
 * values as it starts. With the flag at 0 the shop opens first and the rival waits; with it at 1
 * the race begins at once. Tests click buttons, let game time pass or mow with MowStrips, and
 * compare coins, counters and the two shares of the field.
 */
using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Crop;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The crop challenge scene on a fresh engine, with an XP system and achievement manager living across loads.</summary>
internal sealed class CropBed : IDisposable
{
    public GameTestHost Host { get; }
    public XPSystem Xp { get; }
    public AchievementManager Achievements { get; }

    public CropBed(int coins, bool upgraded = false)
    {
        Host = new GameTestHost(Register);
        SimulatedServices.Current.AdsFill = false;
        DataHandler.SetIntPrefs(DataHandler.coins, coins);
        DataHandler.SetIntPrefs(DataHandler.uprade, upgraded ? 1 : 0);
        Xp = Host.BuildXp(keepOnLoad: true);
        Achievements = Host.Engine.Build(() =>
        {
            var go = new GameObject("Achievements");
            EngineObject.DontDestroyOnLoad(go);
            var m = go.AddComponent<AchievementManager>();
            m.achievementPoints = go.AddComponent<AchievementPoints>();
            return m;
        });
        Host.Engine.Scenes.LoadNow(CropScene.Name);
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        Host.Step(2);
        // The next level is put far out of reach, so XP from a win only adds to currentXP and a
        // test can compare it before and after.
        Xp.totalXPRequired = 100_000;
    }

    private static void Register(Engine e)
    {
        // The neighbouring scenes are replaced by single named objects, which is enough for a test
        // to see where a button led.
        e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
        e.Scenes.Register("DeliveryChallenge", () => new GameObject("DeliveryStandIn"));
        e.Scenes.Register(CropScene.Name, CropScene.Build);
    }

    /// <summary>
    /// The instance is looked up on each use, because a restart replaces the controller. Without
    /// one the property throws at once instead of handing out null.
    /// </summary>
    public ChallengeManager CM => ChallengeManager.instance ?? throw new InvalidOperationException("no challenge controller");
    public CropRun Run => CM.gameObject.GetComponent<CropRun>()!;
    public static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);

    /// <summary>Mows strips down the field's west side by carrying the tractor along them; the scene script's
    /// cuts on the way count as the player's.</summary>
    public void MowStrips(int strips)
    {
        // The body is made kinematic so physics does not fight the positions set below, and is
        // handed back to physics at the end.
        var rb = CM.tractor!.rigid!;
        rb.isKinematic = true;
        // Half the field less one unit keeps the strips off its edge.
        float half = CropScene.FieldSize / 2f - 1f;
        for (int s = 0; s < strips && !Run.won; s++)
            for (float z = -half; z <= half && !Run.won; z += 1f)
            {
                // Each strip lies two blade radii beside the last, so neighbours touch without a
                // gap: with radius 3.2 that is 6.4 units. The tractor itself is placed 2.4 units
                // short of the z being mowed.
                CM.tractor.transform.position = new Vector3(-half + 2f + s * 2f * CM.cutter!.radius, 0.9f, z - 2.4f);
                // Waiting one cutStep per position lets the scene's own script make a cut there.
                // Both loops end as soon as the run is won.
                Host.AdvanceGame(Run.cutStep);
            }
        rb.isKinematic = false;
    }

    public void Dispose()
    {
        Host.Dispose();
    }

}

public class CropChallengeTests
{
    [Fact]
    public void First_run_shop_charges_in_order_then_the_challenge_is_won()
    {
        // The prices are 500, 1000 and 1200, so 2000 coins shrink to 1500, then 500, and the last
        // purchase can take only 500 of its 1200.
        using var bed = new CropBed(coins: 2000);
        var cm = bed.CM;
        // During the shop the rival stands still and the driving canvas is off, so the race cannot
        // start early.
        Assert.Equal(0f, cm.AITractor!.maxSpeed);
        Assert.False(cm.vehCanvas!.enabled);
        bed.Host.AdvanceGame(1.6f);
        Assert.True(cm.UpgradePanel!.activeSelf);
        Assert.True(cm.speedBtn!.interactable);
        Assert.False(cm.bladeBtn!.interactable);
        Assert.False(cm.stackBtn!.interactable);

        bed.Host.Click("SpeedButton");
        Assert.Equal(1500, CropBed.Coins);
        Assert.Equal(30f, cm.tractor!.maxspeed);
        Assert.False(cm.speedBtn.interactable);
        bed.Host.AdvanceGame(1.6f);
        Assert.True(cm.bladeBtn.interactable);

        bed.Host.Click("BladeButton");
        Assert.Equal(500, CropBed.Coins);
        Assert.False(cm.UpgradePanel.activeSelf);
        // Buying the blade closes the shop and shows the cutter through its own view while the
        // blade grows; the shop returns after about 4.7 s with the third button enabled.
        Assert.True(cm.cutterviewTimeline!.activeSelf);
        Assert.False(cm.vehCamera!.activeSelf);
        bed.Host.AdvanceGame(1.6f);
        Assert.Equal(3.2f, cm.cutter!.radius);
        Assert.Equal(cm.bladePos!.localScale, cm.blade!.localScale);
        bed.Host.AdvanceGame(3.1f);
        Assert.True(cm.UpgradePanel.activeSelf);
        Assert.True(cm.vehCamera.activeSelf);
        Assert.True(cm.stackBtn.interactable);
        // leaving now would open the shop again next time
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.uprade));

        bed.Host.Click("StackButton");
        // the third price is more than is left: the wallet stops at 0 and only what was taken counts as spent
        Assert.Equal(0, CropBed.Coins);
        // The flag is stored only with the third purchase, so a shop left halfway starts over.
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.uprade));
        Assert.Equal("1000", cm.stackText!.text);
        bed.Host.AdvanceGame(2.6f);
        Assert.True(cm.timerPanel!.activeSelf);
        Assert.False(cm.UpgradePanel.activeSelf);
        bed.Host.AdvanceGame(4.1f);
        Assert.False(cm.timerPanel.activeSelf);
        Assert.True(cm.vehCanvas.enabled);
        Assert.Equal(2f, cm.AITractor.maxSpeed);
        // 2000 taken of 2700 asked: two spend points, nothing carried
        Assert.Equal(2, bed.Achievements.achievementPoints!.currentspendPoints);
        Assert.Equal(0, bed.Achievements.achievementPoints.cashspendRemainder);

        int level = DataHandler.GetIntPrefs(DataHandler.harvestLeve);
        int xp = bed.Xp.currentXP;
        bed.MowStrips(4);
        Assert.True(bed.Host.RunUntil(() => bed.Run.won, 2f));
        Assert.Equal(level + 1, DataHandler.GetIntPrefs(DataHandler.harvestLeve));
        Assert.Equal(500, bed.Achievements.achievementPoints!.cashRemainder);
        Assert.True(bed.Run.winPanel!.activeSelf);
        bed.Host.AdvanceGame(2.5f);
        // The XP arrives a while after the win panel, so the 200 is checked only after 2.5 s.
        Assert.Equal(xp + 200, bed.Xp.currentXP);
        Assert.True(bed.Xp.starsImg!.activeSelf);
        Assert.Equal(0, CropBed.Coins); // the win pays no coins
        Assert.Equal(1, Prefs.GetInt("WinCropChallenge_current"));
    }

    /// <summary>
    /// The rows cover a wallet that can pay, one that is short, an empty one and a negative one.
    /// With 300 coins and a price of 500 the purchase takes 300; with -40 it takes nothing and the
    /// wallet is set to 0.
    /// </summary>
    [Theory]
    [InlineData(5000, 500, 4500, 500)]
    [InlineData(300, 500, 0, 300)]
    [InlineData(0, 1200, 0, 0)]
    [InlineData(-40, 500, 0, 0)]
    public void A_purchase_takes_the_price_but_never_below_zero_and_counts_only_what_it_took(int wallet, int price, int left, int spent)
    {
        using var bed = new CropBed(coins: wallet);
        var points = bed.Achievements.achievementPoints!;
        // Points and remainder are folded into one sum of coins, so the check holds even when a
        // purchase tips the remainder over 1000. Two points and 300 left over count as 2300.
        int before = points.currentspendPoints * 1000 + points.cashspendRemainder;
        bed.CM.GetCoins(price);
        Assert.Equal(left, CropBed.Coins);
        Assert.Equal(left.ToString(), bed.CM.totalCoins!.text);
        Assert.Equal(before + spent, points.currentspendPoints * 1000 + points.cashspendRemainder);
    }

    [Fact]
    public void The_tap_pointer_rings_the_button_to_press_next()
    {
        using var bed = new CropBed(coins: 5000);
        bed.Host.AdvanceGame(1.6f);
        var pointer = bed.Host.Get("Pointer").GetComponent<RectTransform>()!;
        // Each row clicks a button, waits, and names the button to be ringed next. The first row
        // clicks nothing; the last waits 5 s because the cutter view plays before the shop comes
        // back.
        foreach (var (press, next, wait) in new[] { ("", "SpeedButton", 0f), ("SpeedButton", "BladeButton", 2.2f), ("BladeButton", "StackButton", 5f) })
        {
            if (press != "") { bed.Host.Click(press); bed.Host.AdvanceGame(wait); }
            var button = bed.Host.Get(next).GetComponent<RectTransform>()!;
            Assert.True(Vector3.Distance(Centre(pointer), Centre(button)) < 2f, $"{next}: pointer {Centre(pointer)} button {Centre(button)}");
        }
    }

    private static Vector3 Centre(RectTransform r)
    {
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the true centre whatever
        // pivot the rectangle uses.
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    [Fact]
    public void The_rival_mows_its_own_lanes_and_wins_if_the_player_does_not_mow()
    {
        using var bed = new CropBed(coins: 0, upgraded: true);
        var run = bed.Run;
        var rival = bed.CM.AITractor!;
        var start = rival.transform.position;
        bed.Host.AdvanceGame(20f);
        Assert.True(Vector3.Distance(start, rival.transform.position) > 20f);
        // Checked after 20 s of untouched play: the rival must have gained ground by mowing, not
        // just by driving.
        Assert.True(run.rivalShare > 0.02f, $"rival {run.rivalShare}");
        // the player's blade has only cut where the tractor stands
        Assert.True(run.playerShare < 0.02f, $"player {run.playerShare}");
        // Bar and label both show RivalProgress, not the raw share of the field; 0.25 would read
        // as 25%.
        Assert.Equal(run.RivalProgress, run.rivalFill!.fillAmount, 3);
        Assert.Equal(Mathf.RoundToInt(run.RivalProgress * 100f) + "%", run.rivalText!.text);

        // left standing, the player loses once the rival has mowed the share that wins
        Assert.True(bed.Host.RunUntil(() => run.lost, 240f));
        Assert.False(run.won);
        Assert.True(run.failPanel!.activeSelf);
        Assert.False(bed.CM.vehCanvas!.enabled);
        Assert.True(rival.forceStop);
        Assert.Equal(0, Prefs.GetInt("WinCropChallenge_current"));
        // Mowing after the loss must not turn the result round: once lost, the run can no longer
        // be won.
        bed.MowStrips(6);
        Assert.False(run.won);
    }

    [Fact]
    public void Later_runs_skip_the_shop_with_the_upgrades_applied()
    {
        using var bed = new CropBed(coins: 100, upgraded: true);
        var cm = bed.CM;
        // The stored flag alone must bring all this about: the rival's speed, the wider blade and
        // the faster tractor are in place right after loading, and no coins are taken.
        Assert.Equal(2f, cm.AITractor!.maxSpeed);
        Assert.Equal(3.2f, cm.cutter!.radius);
        Assert.Equal(30f, cm.tractor!.maxspeed);
        Assert.True(cm.vehCanvas!.enabled);
        bed.Host.AdvanceGame(2f);
        Assert.False(cm.UpgradePanel!.activeSelf);
        Assert.Equal(100, CropBed.Coins);
    }

    [Theory]
    [InlineData("Next", 0.5f, "DeliveryStandIn")]
    [InlineData("Restart", 1f, null)]
    [InlineData("Home", 1f, "MenuStandIn")]
    public void Result_buttons_load_their_list_entry(string step, float timeScaleAfter, string? landsOn)
    {
        using var bed = new CropBed(coins: 0, upgraded: true);
        // Time is slowed beforehand to see which buttons reset it: Restart and Home set the scale
        // back to 1, Next leaves it at 0.5.
        Time.timeScale = 0.5f;
        var cm = bed.CM;
        switch (step)
        {
            case "Next": cm.Next(); break;
            case "Restart": cm.Restart(); break;
            default: cm.Home(); break;
        }
        Assert.Equal(timeScaleAfter, Time.timeScale);
        bed.Host.AdvanceGame(6f);
        if (landsOn != null) Assert.NotNull(GameObject.Find(landsOn));
        else Assert.True(ChallengeManager.instance != null && ChallengeManager.instance != cm);
    }
}
