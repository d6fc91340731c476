using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Campaign;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// The campaign scene on a fresh engine: the other scenes of its loading list are empty stand-ins, and an ad
/// manager and an XP system (with a bare panel) live across loads unless left out.
/// </summary>
internal sealed class CampaignBed : IDisposable
{
    public GameTestHost Host { get; }
    public MaxAdsManager? Ads { get; }
    public XPSystem? Xp { get; }

    public CampaignBed(int level = 0, bool cutsceneSeen = true, bool ads = true, bool xp = true, bool start = true,
        Action? beforeLoad = null)
    {
        Host = new GameTestHost(Register);
        DataHandler.SetIntPrefs(DataHandler.level, level);
        if (cutsceneSeen) Prefs.SetInt(levelHandler.CutsceneShownKey, 1);
        if (ads)
            Ads = Host.Engine.Build(() => new GameObject("Ads").AddComponent<MaxAdsManager>());
        if (xp)
            Xp = Host.BuildXp();
        beforeLoad?.Invoke();
        if (start) Load();
    }

    public void Load()
    {
        Host.Engine.Scenes.LoadNow(CampaignScene.Name);
        // the run-long app-open ad (shown 11 s into a run, with the game frozen until closed) is not what these
        // tests are about
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        Host.Step(3);
    }

    private static void Register(Engine e)
    {
        e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
        e.Scenes.Register(CampaignScene.Name, CampaignScene.Build);
        foreach (var n in new[] { "FeedTheSheeps", "CropChallenge", "HarvestMode", LevelThreeScene.Name })
            e.Scenes.Register(n, () => new GameObject(n + "StandIn"));
    }

    public GameManager GM => GameManager.instance ?? throw new InvalidOperationException("no campaign controller");
    public levelHandler Level => GM.currentLevelInstance!.GetComponent<levelHandler>()!;
    public LevelFlow Flow => GM.currentLevelInstance!.GetComponent<LevelFlow>()!;

    /// <summary>Gets into the level's tractor as a player does: the farmer stands in its climb zone, E climbs on,
    /// and the level hands the tractor over once the farmer is seated.</summary>
    public CarController TakeTractor()
    {
        var car = Level.vehicles[0];
        var farmer = Level.Character!;
        farmer.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        farmer.transform.position = car.transform.TransformPoint(new Vector3(-2.0f, -0.8f, -0.6f));
        Host.Step(3);
        Host.Input.KeyDown(KeyCode.E);
        Host.Step(1);
        Host.Input.KeyUp(KeyCode.E);
        Host.AdvanceGame(1.7f);
        if (GM.SelecPlayer != car) throw new InvalidOperationException("the farmer did not get into the tractor");
        return car;
    }

    public static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);
    public static int StoredLevel => DataHandler.GetIntPrefs(DataHandler.level);

    public IReadOnlyList<string> Events => SimulatedServices.Current.Analytics.EventNames.ToList();
    public int Count(string evt) => Events.Count(e => e == evt);

    /// <summary>How often the achievement of that type was counted.</summary>
    public static int Counted(string type) => Prefs.GetInt(type + "_current");

    public void Dispose()
    {
        Host.Dispose();
    }

}
