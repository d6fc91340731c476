/*
 * Loads the real game scenes and checks that the player's tractor behaves alike in them. A test
 * stores the garage choice where it matters, calls Load to switch scene and let it settle, then
 * PlayerTractor to find the driven car, which the modes keep in different places. The preferences
 * have to be written before Load, so that the scene finds them when it is built.
 */
namespace Fieldwork.Game.Tests.DrivingAids;

/// <summary>
/// What every mode's tractor shares, met in each scene: the model chosen in the garage is the one driven, the
/// speed slider is bound to it and limits it, and it throws up its dust.
/// </summary>
public sealed class ModeTractorTests : IDisposable
{
    /// <summary>
    /// The menu comes first and so takes build index 0, as a bare object. No start scene is given,
    /// so nothing is loaded until a test calls Load.
    /// </summary>
    private readonly GameTestHost _host = new(e =>
    {
        e.Scenes.Register("MainMenu", () => new GameObject("MenuStandIn"));
        e.Scenes.Register(CampaignScene.Name, CampaignScene.Build);
        e.Scenes.Register(CropScene.Name, CropScene.Build);
        e.Scenes.Register(DeliveryScene.Name, DeliveryScene.Build);
        e.Scenes.Register(RaceScene.Name, RaceScene.Build);
        e.Scenes.Register(LevelThreeScene.Name, LevelThreeScene.Build);
        e.Scenes.Register(OpenWorldScene.Name, OpenWorldScene.Build);
    });

    public void Dispose() => _host.Dispose();

    private void Load(string scene)
    {
        // These are stored ahead of the load so that the scene starts up with the cutscene counted
        // as shown and level 1 chosen.
        Prefs.SetInt(levelHandler.CutsceneShownKey, 1);
        DataHandler.SetIntPrefs(DataHandler.level, 1);             // a campaign level driven in the tractor
        _host.Engine.Scenes.LoadNow(scene);
        // The ad managers go right after the load, inactive ones included, before the three frames
        // in which the scene settles.
        foreach (var m in EngineObject.FindObjectsOfType<AdMobManager>(true)) EngineObject.Destroy(m);
        _host.Step(3);
    }

    /// <summary>
    /// Works only after Load, since the managers' static instances come from the loaded scene. The
    /// open world has no manager to ask here, so its tractor is found by name, and First throws if
    /// there is none.
    /// </summary>
    private static CarController PlayerTractor(string scene) => scene switch
    {
        RaceScene.Name => RaceManager.instance!.SelecPlayer!,
        DeliveryScene.Name => DeliveryManager.instance!.SelecPlayer!,
        CropScene.Name => ChallengeManager.instance!.tractor!,
        LevelThreeScene.Name => LevelthreeManager.instance!.SelecPlayer!,
        CampaignScene.Name => GameManager.instance!.currentLevelInstance!.GetComponent<levelHandler>()!.vehicles[0],
        _ => EngineObject.FindObjectsOfType<CarController>().First(c => c.name == "Tractor"),
    };

    /// <summary>
    /// The cab's colour serves as the mark of a model, to be compared with the body colour in
    /// GarageTractor.Models.
    /// </summary>
    private static Color Body(CarController car) => car.transform.Find("CabBase")!.GetComponent<MeshRenderer>()!.material.color;

    [Theory]
    [InlineData(CampaignScene.Name)]
    [InlineData(CropScene.Name)]
    [InlineData(DeliveryScene.Name)]
    [InlineData(RaceScene.Name)]
    [InlineData(LevelThreeScene.Name)]
    [InlineData(OpenWorldScene.Name)]
    public void The_tractor_bought_and_chosen_in_the_garage_is_the_one_driven(string scene)
    {
        // Model 2 has to be both unlocked and selected. The next test selects model 3 without
        // unlocking it and gets model 0.
        Prefs.SetInt(CarSelectionManager.UnlockedKey(2), 1);
        Prefs.SetInt(CarSelectionManager.CarKey, 2);
        Load(scene);
        var car = PlayerTractor(scene);
        Assert.Equal(GarageTractor.Models[2].body, Body(car));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_chosen_tractor_that_is_neither_bought_nor_tried_drives_as_the_first()
    {
        Prefs.SetInt(CarSelectionManager.CarKey, 3);
        Load(RaceScene.Name);
        Assert.Equal(GarageTractor.Models[0].body, Body(PlayerTractor(RaceScene.Name)));
    }

    [Theory]
    [InlineData(CropScene.Name)]
    [InlineData(DeliveryScene.Name)]
    [InlineData(RaceScene.Name)]
    [InlineData(LevelThreeScene.Name)]
    public void The_speed_slider_is_bound_to_the_mode_tractor_and_the_down_button_limits_it(string scene)
    {
        Load(scene);
        var car = PlayerTractor(scene);
        var slider = _host.Get("SpeedSlider").GetComponent<VehSpeedSliderControl>()!;
        Assert.Same(car, slider.targetCar);
        // The top speed is read before the button is pressed, because the slider then writes its
        // limit into the same field.
        float top = car.maxspeed;
        var down = _host.Get("SpeedDownButton").GetComponent<HoldEvents>()!;
        down.onPress.Invoke();
        _host.AdvanceGame(1f);
        down.onRelease.Invoke();
        _host.Step(2);
        Assert.Equal(0.5f, slider.speedSlider!.value, 1);
        // One second down leaves the slider at 0.5. Half the top speed is raised to the minimum,
        // but never beyond the top speed itself: with a minimum of 20, a top of 35 gives 17.5 and
        // so 20, while a top of 15 would stay at 15.
        Assert.Equal(MathF.Min(top, MathF.Max(top * 0.5f, slider.minSpeed)), car.maxspeed, 1);
        Assert.Equal(car.maxspeed.ToString("0", System.Globalization.CultureInfo.InvariantCulture), slider.TotalSpeedtext!.text);
    }

    [Fact]
    public void In_the_race_the_view_widens_while_steering_and_dust_follows_the_tractor_at_speed()
    {
        Load(RaceScene.Name);
        var car = PlayerTractor(RaceScene.Name);
        // The race does not hand over control at once, and keys pressed before that would not
        // count as driving time.
        Assert.True(_host.RunUntil(() => car.canControl, 10f));
        var cam = _host.Get("VehicleCamera").GetComponentInChildren<Camera>()!;
        _host.Input.KeyDown(KeyCode.W);
        _host.AdvanceGame(3f);
        // Three seconds straight ahead leave the view at 60, so the widening below comes from the
        // steering and not from speed.
        Assert.Equal(60f, cam.fieldOfView, 1);
        _host.Input.KeyDown(KeyCode.D);
        _host.AdvanceGame(1.2f);
        // The view eases towards its widest, so the check asks for 70 and not for the final value.
        Assert.True(cam.fieldOfView > 70f, $"fov {cam.fieldOfView:0.0}");
        var trail = car.GetComponent<CarDustEffect>()!;
        Assert.True(trail.dustParticles!.isEmitting);
        // The trail must sit dustOffset behind the rear axle, measured along the car's own forward
        // direction, to within a centimetre.
        Assert.True(Vector3.Distance(trail.rearAxle!.position - car.transform.forward * trail.dustOffset, trail.dustParticles.transform.position) < 0.01f);
        // full lock at speed: the front wheels slip, and their dust rises
        var slip = car.frontLeftWheel!.GetComponent<WheelDustEffects>()!;
        Assert.True(slip.emission!.rateOverTimeMultiplier > 1f, $"rate {slip.emission.rateOverTimeMultiplier:0.0}");
        _host.Input.KeyUp(KeyCode.D);
        _host.Input.KeyUp(KeyCode.W);
        _host.Input.KeyDown(KeyCode.Space);
        Assert.True(_host.RunUntil(() => car.speed < 3f, 8f));
        _host.Input.KeyUp(KeyCode.Space);
        _host.AdvanceGame(1f);
        Assert.False(trail.dustParticles.isEmitting);
        // and it comes back at once on speeding up again, while the last dust still hangs in the air
        _host.Input.KeyDown(KeyCode.W);
        // The margin of 1 takes the speed clearly past the threshold, so one further frame is
        // enough for the emission to start.
        Assert.True(_host.RunUntil(() => car.speed > trail.dustStartSpeed + 1f, 5f));
        _host.Step();
        Assert.True(trail.dustParticles.isEmitting);
        _host.Input.KeyUp(KeyCode.W);
        Assert.Equal(60f, cam.fieldOfView, 0);
    }
}
