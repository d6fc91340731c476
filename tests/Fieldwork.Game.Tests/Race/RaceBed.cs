using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Race;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// The race scene on a fresh engine, with an empty menu stand-in, an ad manager and an XP system with a bare
/// panel living across loads (each can be left out).
/// </summary>
internal sealed class RaceBed : IDisposable
{
    public GameTestHost Host { get; }
    public XPSystem? Xp { get; }
    public MaxAdsManager? Ads { get; }

    public RaceBed(int raceLevel = 0, bool xp = true, bool ads = true, bool load = true)
    {
        Host = new GameTestHost(e =>
        {
            e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
            e.Scenes.Register(RaceScene.Name, RaceScene.Build);
        });
        DataHandler.SetIntPrefs(DataHandler.raceLevel, raceLevel);
        if (ads) Ads = Host.Engine.Build(() => new GameObject("Ads").AddComponent<MaxAdsManager>());
        if (xp)
            Xp = Host.BuildXp();
        if (load) Load();
    }

    public void Load()
    {
        Host.Engine.Scenes.LoadNow(RaceScene.Name);
        // the run-long app-open ad would freeze the race for reasons these tests are not about
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        Host.Step(2);
    }

    public RaceManager RM => RaceManager.instance ?? throw new InvalidOperationException("no race manager");
    public RaceController RC => RaceController.instance ?? throw new InvalidOperationException("no race controller");
    public CarController Player => RM.SelecPlayer!;
    public AICarController Opponent => RM.aiTractor!;

    public static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);
    public static int RaceLevel => DataHandler.GetIntPrefs(DataHandler.raceLevel);

    /// <summary>Runs the start cutscene (the countdown) to its end.</summary>
    public void StartRace()
    {
        if (!Host.RunUntil(() => Opponent.enabled, 10f)) throw new InvalidOperationException("the race did not start");
    }

    /// <summary>Puts <paramref name="racer"/> just before <paramref name="volume"/> on the loop and lets it
    /// roll through over a few physics steps.</summary>
    public void DriveThrough(GameObject racer, GameObject volume)
    {
        var t = volume.transform;
        racer.transform.SetPositionAndRotation(t.position - t.forward * 3f + new Vector3(0, 0.9f, 0), t.rotation);
        Host.Step(2);
        racer.transform.SetPositionAndRotation(t.position + new Vector3(0, 0.9f, 0), t.rotation);
        Host.Step(3);
        racer.transform.SetPositionAndRotation(t.position + t.forward * 4f + new Vector3(0, 0.9f, 0), t.rotation);
        Host.Step(2);
    }

    public GameObject Finish => Host.Get("Finish");
    public GameObject Halfway => Host.Get("Halfway");

    /// <summary>Takes <paramref name="racer"/> round the far side and then over the line.</summary>
    public void Lap(GameObject racer)
    {
        DriveThrough(racer, Halfway);
        DriveThrough(racer, Finish);
    }
    public GameObject Gate(int i) => Host.Get("CheckPoint" + i);

    public void Dispose()
    {
        Host.Dispose();
    }

}
