/*
 * Runs the whole open world scene and plays it through simulated keys and by placing the farmer,
 * then checks vehicles, rope, camera views, shop sign and crate deliveries. The constructor starts
 * a new host for each test and lets two frames pass so the scene is built before anything is
 * looked up. Objects are found by name or type through the host, so renaming one in the scene
 * breaks these tests. A second class runs a scripted tour from the menu through the launcher
 * instead.
 */
using Fieldwork.Desktop;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.OpenWorld;

/// <summary>The open world scene itself, started directly on a fresh engine.</summary>
public sealed class OpenWorldSceneTests : IDisposable
{
    private readonly GameTestHost _host;

    public OpenWorldSceneTests()
    {
        _host = new GameTestHost(GameContent.RegisterScenes, OpenWorldScene.Name);
        // Simulated ads are switched off before the frames below run; the first test accepts
        // errors that mention the app open ad for the same setup.
        Fieldwork.Engine.Services.SimulatedServices.Current.AdsFill = false;
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// These properties search again on each read, so they hold no stale object, and a missing one
    /// shows up as a null failure in the test that uses it.
    /// </summary>
    private OpenWorldRun Run => EngineObject.FindObjectOfType<OpenWorldRun>()!;
    private Transform Farmer => _host.Get("Farmer").transform;
    private VehicleEntry Entry => Farmer.GetComponent<VehicleEntry>()!;

    private void Hold(KeyCode key, float seconds)
    {
        _host.Input.KeyDown(key);
        _host.AdvanceGame(seconds);
        _host.Input.KeyUp(key);
        // The extra frame lets the game see the key released before the next input arrives.
        _host.Step();
    }

    /// <summary>
    /// One frame down and one frame up make a single press, so two taps in a row count as two
    /// presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _host.Input.KeyDown(key);
        _host.Step();
        _host.Input.KeyUp(key);
        _host.Step();
    }

    /// <summary>Stands the farmer at <paramref name="at"/> and lets the physics see it there.</summary>
    private void Put(Vector3 at)
    {
        Farmer.position = at;
        _host.AdvanceGame(0.2f);
    }

    [Fact]
    public void The_farm_has_its_vehicles_tasks_view_points_and_a_loading_list_back_to_the_menu()
    {
        Assert.Equal(new[] { "MainMenu", "OpenWorld" }, Run.loading!.sceneName);
        foreach (var name in new[] { "Tractor", "Trailer", "Harvester", "Lifter", "Sledge", "TowRope", "DropZone", "FarmShop", "MoneyPool" })
            Assert.NotNull(_host.Find(name));
        var vehicles = EngineObject.FindObjectsOfType<EnterableVehicle>();
        Assert.Equal(3, vehicles.Length);
        Assert.All(vehicles, v => Assert.True(v.body!.isKinematic, v.name + " is parked"));
        Assert.Equal(2, Run.crates.Count);
        Assert.Equal(4, OpenWorldScene.ViewPointsAt.Length);
        Assert.Equal(10, EngineObject.FindObjectOfType<MoneyPool>()!.moneyPool.Count);
        // Passes with no errors at all, or with errors that all mention the app open ad.
        Assert.DoesNotContain(_host.Errors, e => !e.Message.Contains("app open ad"));
    }

    [Theory]
    [InlineData("Lifter")]
    [InlineData("Harvester")]
    public void A_door_vehicle_is_entered_at_its_handle_driven_and_left_with_the_controls_and_camera_following(string name)
    {
        var v = _host.Get(name).GetComponent<EnterableVehicle>()!;
        // Half a metre back along the handle's forward axis puts the farmer in the zone without
        // standing on the handle itself.
        Put(v.parts!.handleTrigger!.position + v.parts.handleTrigger.forward * -0.5f);
        Assert.Same(v, Entry.near);
        Assert.True(_host.Get("GetInButton").activeInHierarchy);
        Assert.Equal($"Get in {v.displayName} (E)", _host.Get("GetInButton").GetComponentInChildren<Text>()!.text);

        Tap(KeyCode.E);
        // RunUntil gives false when the 8 seconds run out, so a farmer stuck on the way to the
        // seat fails here.
        Assert.True(_host.RunUntil(() => Entry.seated, 8f));
        Assert.Equal(PlayerCarStatus.Sit, Farmer.GetComponent<DriveVehicle>()!.playerCarStatus);
        Assert.Same(v.parts.sitPoint, Farmer.parent);
        Assert.False(v.body!.isKinematic);
        Assert.NotNull(Farmer.GetComponent<Lapkit.IKRacer>());
        // A handle zone that holds a vehicle starts the getting in by itself, so it has to be
        // empty again once the farmer is seated.
        Assert.Null(v.handleZone!.tractor);
        // Whether the vehicle has a car controller decides the set of controls: with one, the
        // chase camera, vehicle canvas and mirror are on; without one, the harvester canvas is.
        bool car = v.car != null;
        Assert.Equal(car, Run.chase!.enabled);
        Assert.Equal(car, _host.Get("VehicleCanvas").GetComponent<Canvas>()!.enabled);
        Assert.Equal(car, _host.Get("MirrorView").activeInHierarchy);
        Assert.Equal(!car, _host.Get("HarvesterCanvas").activeInHierarchy);
        Assert.False(_host.Get("WalkControls").activeInHierarchy);

        // The start is copied as a value before driving, so the distance below compares two
        // different moments.
        var start = v.transform.position;
        Hold(KeyCode.W, 2f);
        Assert.True(Vector3.Distance(start, v.transform.position) > 1.5f, $"the vehicle drives: {start} to {v.transform.position}");
        Assert.Same(v.parts.sitPoint, Farmer.parent);

        Tap(KeyCode.E);
        // Checked right after the key press, while the farmer is still climbing out, so the
        // vehicle cannot roll away during the exit.
        Assert.True(v.body.isKinematic, "parked as soon as the driver gets out");
        Assert.True(_host.RunUntil(() => Entry.onFoot, 8f));
        Assert.Null(Farmer.parent);
        Assert.False(Farmer.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(_host.Get("WalkControls").activeInHierarchy);
        Assert.True(Run.follow!.enabled);
        Assert.Same(Farmer, Run.follow.player);

        // still at the handle: nothing starts by itself, E takes the farmer in again
        _host.AdvanceGame(1f);
        Assert.False(Farmer.GetComponent<DriveVehicle>()!.gettingOnCar);
        Assert.True(_host.Get("GetInButton").activeInHierarchy);
    }

    [Fact]
    public void The_rope_keeps_the_sledge_behind_the_driven_lifter()
    {
        var v = _host.Get("Lifter").GetComponent<EnterableVehicle>()!;
        Put(v.parts!.handleTrigger!.position);
        Tap(KeyCode.E);
        Assert.True(_host.RunUntil(() => Entry.seated, 8f));
        Hold(KeyCode.W, 6f);
        var sledge = _host.Get("Sledge").transform;
        Assert.True(v.transform.position.Z - OpenWorldScene.LifterAt.Z > 8f, "the lifter drove off");
        float gap = Vector3.Distance(v.transform.position, sledge.position);
        // The rope is a spring and not a rigid bar, so the gap is allowed a range: not run into
        // the lifter, and not left far behind.
        Assert.InRange(gap, 2f, 8.5f);
        // The limit works out at 1.5 m behind the place where the lifter was parked (-5.5 + 4).
        Assert.True(sledge.position.Z > OpenWorldScene.LifterAt.Z - 5.5f + 4f, "the sledge was pulled along");
    }

    [Fact]
    public void Every_view_point_glides_the_camera_there_on_foot_and_hands_it_back()
    {
        for (int i = 0; i < OpenWorldScene.ViewPointsAt.Length; i++)
        {
            Put(OpenWorldScene.ViewPointsAt[i]);
            Assert.True(Run.views!.isShowing, "view " + i);
            Assert.Equal(OpenWorldRun.ViewNames[i], _host.Get("ViewCaption").GetComponent<Text>()!.text);
            _host.AdvanceGame(1.5f);
            // The expected camera spot is 16 m above and 26 m behind the view's target; 3 m of
            // slack allows for the glide still settling after 1.5 seconds.
            var spot = OpenWorldScene.ViewTargets[i] + new Vector3(0, 16f, -26f);
            Assert.True(Vector3.Distance(spot, Run.follow!.transform.position) < 3f, "the camera is at view point " + i);
            Assert.True(_host.RunUntil(() => !Run.views.isShowing, 3f));
            Assert.True(Run.follow.enabled);
            // Walking off to a neutral place between views means each view point is entered afresh
            // on the next round of the loop.
            Put(new Vector3(0, 0, -20));
            _host.AdvanceGame(2.5f);
        }
    }

    [Fact]
    public void The_shop_sign_keeps_its_face_to_the_camera_as_the_farmer_walks_round_it()
    {
        var sign = _host.Get("ShopSign").transform;
        foreach (var at in new[] { OpenWorldScene.ShopAt + new Vector3(-6, 0, -6), OpenWorldScene.ShopAt + new Vector3(-8, 0, 6) })
        {
            Put(at);
            _host.AdvanceGame(2f);
            var toCamera = Vector3.Normalize(Run.follow!.transform.position - sign.position);
            // A dot product of 0.99 allows the sign to be about 8 degrees off the camera.
            Assert.True(Vector3.Dot(sign.forward, toCamera) > 0.99f, "the sign faces the camera from " + at);
        }
    }

    [Fact]
    public void Delivered_crates_pay_one_cash_pile_each_and_walking_in_empty_handed_pays_nothing()
    {
        var hands = Farmer.GetComponent<ObjectPickupAdvanced>()!;
        var pool = EngineObject.FindObjectOfType<MoneyPool>()!;
        // The empty-handed visit comes first, while the pool is still full at 10, so any wrongly
        // paid pile would show in the count.
        Put(OpenWorldScene.DropZoneAt);
        _host.AdvanceGame(1f);
        Put(new Vector3(0, 0, -20));
        Assert.Equal(10, pool.moneyPool.Count);

        // The farmer stops 0.8 m short of each crate and 0.3 m lower than its centre, then waits
        // for the crate to reach the hands before going to the next.
        foreach (var at in OpenWorldScene.CratesAt) { Put(at - new Vector3(0, 0.3f, 0.8f)); _host.AdvanceGame(1.5f); }
        Assert.Equal(2, hands.collectedObjects.Count);
        Assert.True(Farmer.GetComponent<TowHandIK>()!.ikActive, "both hands hold the load");
        Assert.True(_host.Get("DropPoint").activeSelf);
        Put(OpenWorldScene.DropZoneAt);
        // Two crates need about two seconds: throws a second apart, then a second until the drop
        // run ends.
        _host.AdvanceGame(3f);
        Assert.Empty(hands.collectedObjects);
        Assert.True(2 == Run.delivered, $"delivered {Run.delivered}, dropping {hands.isDropping}, crates at {string.Join(" ", Run.crates.Select(c => c.transform.position + c.tag))}");
        Assert.Equal(8, pool.moneyPool.Count);
        Assert.All(Run.crates, c => Assert.Equal("Untagged", c.tag));
        Assert.True(_host.Get("CashPoint").activeSelf);

        int before = DataHandler.GetIntPrefs(DataHandler.coins);
        // The notes are listed once and then walked over one by one; setting Y to 0 keeps the
        // farmer on the ground rather than at the note's height.
        foreach (var note in EngineObject.FindObjectsOfType<CashNote>()) { Put(note.transform.position with { Y = 0 }); }
        _host.AdvanceGame(0.5f);
        // Two piles of four notes at 25 coins each make 200.
        Assert.Equal(before + 200, DataHandler.GetIntPrefs(DataHandler.coins));
        // Both piles are back in the pool because their last notes have been taken.
        Assert.Equal(10, pool.moneyPool.Count);
        Assert.False(_host.Get("CashPoint").activeSelf);
        Assert.Equal("Explore the farm: drive the tractor, the harvester and the lifter", Run.objectiveText!.text);
    }
}

/// <summary>
/// Plays a script file from start to finish through the launcher and judges it by the exit code
/// alone.
/// </summary>
public sealed class OpenWorldScriptTests
{
    [Fact]
    public void The_headless_tour_from_the_menu_drives_carries_collects_and_goes_home()
    {
        // The game's static state is shared by the test process, so it is restored before the run
        // and again in the finally block for the tests that follow.
        GameStatics.Restore();
        // A new GUID gives each run its own data folder, so saved progress from another run cannot
        // change the tour.
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-ow-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Launcher.Run(new[] { "--headless", "--data-dir", dir, "--script", ScriptPath("open-world-tour.script") }, stdout, stderr);
            // Both output streams go into the failure message, since the exit code alone does not
            // tell which step of the script failed.
            Assert.True(code == 0, stderr.ToString() + stdout);
        }
        finally
        {
            GameStatics.Restore();
            try { Directory.Delete(dir, true); } catch { /* the store may still hold its file briefly */ }
        }
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the script is read from the source
    /// folder and not from the build output.
    /// </summary>
    private static string ScriptPath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, name);
}
