namespace Fieldwork.Game.Tests.Harvest;

/// <summary>
/// The harvest scene on a fresh engine, with stand-ins for the first scene (where Restart goes) and the menu, and
/// helpers to choose the work on the start panel and to find the scene's parts.
/// </summary>
internal sealed class HarvestModeBed : IDisposable
{
    public GameTestHost Host { get; }

    public HarvestModeBed()
    {
        Host = new GameTestHost(e =>
        {
            e.Scenes.Register("Splash", () => new GameObject("SplashStandIn"));
            e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
            e.Scenes.Register(HarvestScene.Name, HarvestScene.Build);
        }, HarvestScene.Name);
        // the run-long app-open ad would freeze the game at 11 s for reasons these tests are not about
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Presses GRASS or WOOD and waits out the loading cover.</summary>
    public void Choose(string button)
    {
        Host.Click(button);
        Host.AdvanceGame(1.3f);
    }

    public GameObject Vehicle => Host.Get("HarvestVehicle");
    public PlayerControllerNew Player => Vehicle.GetComponent<PlayerControllerNew>()!;
    public Rigidbody Body => Vehicle.GetComponent<Rigidbody>()!;
    public GrassCutter_PlayerManager Truck => Vehicle.GetComponent<GrassCutter_PlayerManager>()!;
    public Camera Camera => Host.Get("Main Camera").GetComponent<Camera>()!;
    public CameraFollow Follow => Host.Get("Main Camera").GetComponent<CameraFollow>()!;
    public MowGrassCutManager Field => Host.Get("HarvestField").GetComponent<MowGrassCutManager>()!;

    /// <summary>Puts the vehicle at <paramref name="at"/> (on the ground) facing <paramref name="yaw"/>, at rest.</summary>
    public void Place(Vector3 at, float yaw = 0f)
    {
        Vehicle.transform.SetPositionAndRotation(new Vector3(at.X, HarvestScene.VehicleStart.Y, at.Z), Quaternion.Euler(0f, yaw, 0f));
        Body.velocity = Vector3.Zero;
        Host.Step(2);
    }

    /// <summary>Holds <paramref name="key"/> until <paramref name="until"/> holds (or <paramref name="max"/> seconds pass).</summary>
    public bool Drive(KeyCode key, Func<bool> until, float max = 20f)
    {
        Host.Input.KeyDown(key);
        bool ok = Host.RunUntil(until, max);
        Host.Input.KeyUp(key);
        Host.Step();
        return ok;
    }
}
