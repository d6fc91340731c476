using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Delivery;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The delivery scene on a fresh engine, with an XP system and an achievement manager living across
/// loads unless left out; the menu is an empty stand-in.</summary>
internal sealed class DeliveryBed : IDisposable
{
    public GameTestHost Host { get; }
    public XPSystem? Xp { get; }
    public AchievementManager? Achievements { get; }

    public DeliveryBed(bool xp = true, bool achievements = true, Action? beforeLoad = null)
    {
        Host = new GameTestHost(Register);
        SimulatedServices.Current.AdsFill = false;
        if (xp)
            Xp = Host.BuildXp(keepOnLoad: true);
        if (achievements)
            Achievements = Host.Engine.Build(() =>
            {
                var go = new GameObject("Achievements");
                EngineObject.DontDestroyOnLoad(go);
                var m = go.AddComponent<AchievementManager>();
                m.achievementPoints = go.AddComponent<AchievementPoints>();
                return m;
            });
        beforeLoad?.Invoke();
        Host.Engine.Scenes.LoadNow(DeliveryScene.Name);
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        Host.Step(2);
        // room for the win's XP without a level-up, so the XP gained reads straight off the bar
        if (Xp != null) Xp.totalXPRequired = 100_000;
    }

    private static void Register(Engine e)
    {
        e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
        e.Scenes.Register(DeliveryScene.Name, DeliveryScene.Build);
    }

    public DeliveryManager DM => DeliveryManager.instance ?? throw new InvalidOperationException("no delivery controller");
    public DeliveryRun Run => DM.gameObject.GetComponent<DeliveryRun>()!;
    public CarController Tractor => DM.SelecPlayer!;
    public bool ControlsOn => DM.vehCanvas!.enabled;

    public static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);
    public static int Level => DataHandler.GetIntPrefs(DataHandler.harvestLeve);

    /// <summary>Puts the tractor at <paramref name="at"/> (on the ground) and lets the physics see it there.</summary>
    public void DriveTo(Vector3 at)
    {
        var rb = Tractor.rigid!;
        Tractor.transform.position = at + new Vector3(0, 0.9f, 0);
        rb.velocity = Vector3.Zero;
        Host.Step(3);
    }

    /// <summary>Past the start cutscene to the point where the player drives.</summary>
    public void SkipIntro()
    {
        Host.AdvanceGame((float)DeliveryScene.StartCutsceneEnd + 0.2f);
        Assert.Equal(DeliveryRun.Stage.ToPickup, Run.stage);
    }

    /// <summary>Past the pick-up to the drive towards the market.</summary>
    public void Load()
    {
        DriveTo(DeliveryScene.PickupAt);
        Assert.Equal(DeliveryRun.Stage.Loading, Run.stage);
        Assert.True(Host.RunUntil(() => Run.stage == DeliveryRun.Stage.ToDropoff, 10f));
    }

    public void Dispose()
    {
        Host.Dispose();
    }

}
