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
        Xp = Host.Engine.Build(() =>
        {
            var go = new GameObject("XP");
            EngineObject.DontDestroyOnLoad(go);
            var x = go.AddComponent<XPSystem>();
            x.xpPanel = new GameObject("XpPanel");
            x.xpPanel.transform.SetParent(go.transform);
            x.starsImg = new GameObject("StarsImg");
            x.starsImg.transform.SetParent(go.transform);
            x.starsImg.SetActive(false);
            return x;
        });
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
        Xp.totalXPRequired = 100_000;
    }

    private static void Register(Engine e)
    {
        e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
        e.Scenes.Register("DeliveryChallenge", () => new GameObject("DeliveryStandIn"));
        e.Scenes.Register(CropScene.Name, CropScene.Build);
    }

    public ChallengeManager CM => ChallengeManager.instance ?? throw new InvalidOperationException("no challenge controller");
    public CropRun Run => CM.gameObject.GetComponent<CropRun>()!;
    public static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);

    /// <summary>Mows a strip down the field by stepping the tractor's blade along it.</summary>
    public void MowStrips(int strips)
    {
        var cutter = CM.cutter!;
        var rb = CM.tractor!.rigid!;
        rb.isKinematic = true;
        float half = CropScene.FieldSize / 2f - 1f;
        for (int s = 0; s < strips; s++)
            for (float z = -half; z <= half; z += 1f)
            {
                CM.tractor.transform.position = new Vector3(-half + 2f + s * 2f * CM.cutter!.radius, 0.9f, z - 2.4f);
                cutter.Cut();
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
        using var bed = new CropBed(coins: 2000);
        var cm = bed.CM;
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
        Assert.Equal(-700, CropBed.Coins);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.uprade));
        Assert.Equal("1000", cm.stackText!.text);
        bed.Host.AdvanceGame(2.6f);
        Assert.True(cm.timerPanel!.activeSelf);
        Assert.False(cm.UpgradePanel.activeSelf);
        bed.Host.AdvanceGame(4.1f);
        Assert.False(cm.timerPanel.activeSelf);
        Assert.True(cm.vehCanvas.enabled);
        Assert.Equal(2f, cm.AITractor.maxSpeed);
        // 2700 spent: two spend points and 700 carried
        Assert.Equal(2, bed.Achievements.achievementPoints!.currentspendPoints);

        int level = DataHandler.GetIntPrefs(DataHandler.harvestLeve);
        int xp = bed.Xp.currentXP;
        bed.MowStrips(4);
        Assert.True(bed.Host.RunUntil(() => bed.Run.won, 2f));
        Assert.Equal(level + 1, DataHandler.GetIntPrefs(DataHandler.harvestLeve));
        Assert.Equal(500, bed.Achievements.achievementPoints!.cashRemainder);
        Assert.True(bed.Run.winPanel!.activeSelf);
        bed.Host.AdvanceGame(2.5f);
        Assert.Equal(xp + 200, bed.Xp.currentXP);
        Assert.True(bed.Xp.starsImg!.activeSelf);
        Assert.Equal(-700, CropBed.Coins); // the win pays no coins
    }

    [Fact]
    public void Later_runs_skip_the_shop_with_the_upgrades_applied()
    {
        using var bed = new CropBed(coins: 100, upgraded: true);
        var cm = bed.CM;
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
