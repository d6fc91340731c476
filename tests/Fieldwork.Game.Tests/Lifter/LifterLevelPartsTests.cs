/*
 * Checks the machinery around the lifter on the campaign's silage level, with the game running
 * headless. xUnit creates the class anew for each test, so each one starts on a fresh CampaignBed,
 * and Dispose tears that bed down. Host, Parts and Car read the same bed, so whatever a test does
 * to one shows through the others. Tests either hold keys and let game time pass, or teleport with
 * Place and step a few frames so that physics can report contacts. GetIn has to come before the
 * lifter is driven, as it hands the vehicle over.
 */
using Fieldwork.Game.Tests.Campaign;

namespace Fieldwork.Game.Tests.Lifter;

/// <summary>
/// The lifter level's machinery met in play: the bale the forks take up (the lifter slows and settles under it), the
/// towing hinge and camera preset, the reversing aid, the see-through cab, the silage pit and the forced steering wheel.
/// </summary>
public sealed class LifterLevelPartsTests : IDisposable
{
    /// <summary>
    /// Finds the level by its lifter flag instead of a fixed number, so the tests follow it when
    /// templates are reordered.
    /// </summary>
    private static int SilageLevelIndex => Array.FindIndex(LevelTemplates.All, t => t.lifter);

    private readonly CampaignBed _bed = new(SilageLevelIndex);
    private GameTestHost Host => _bed.Host;
    private SilageLevel.Parts Parts => _bed.Flow.silage!;
    private CarController Car => _bed.Level.vehicles[0];

    public void Dispose() => _bed.Dispose();

    private void GetIn() => _bed.TakeTractor();

    /// <summary>
    /// Teleports the lifter upright to a spot and heading. The velocity is cleared first, or
    /// earlier motion would carry it off the spot during the three steps that let triggers and
    /// joints react.
    /// </summary>
    private void Place(Vector3 at, float yaw)
    {
        Car.rigid!.velocity = Vector3.Zero;
        Car.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        Host.Step(3);
    }

    /// <summary>
    /// A missing wheel or collider throws here and so fails the test.
    /// </summary>
    private float Suspension(CarWheel? w) => w!.wheelCollider!.suspensionDistance;

    [Fact]
    public void The_forks_take_up_the_bale_and_the_lifter_slows_and_settles_under_it_until_it_is_set_down()
    {
        GetIn();
        var lifter = Parts.lifter;
        Assert.Equal(lifter.defaultVehSpeed, Car.maxspeed);
        Assert.Equal(lifter.defaultSuspension, Suspension(Car.frontLeftWheel));

        // forks down, drive into the bale on its stand: it flips onto them
        Host.Input.KeyDown(KeyCode.W);
        // RunUntil returns as soon as the condition holds and gives false when the time runs out,
        // so 10 is a limit and not a wait.
        Assert.True(Host.RunUntil(() => lifter.Load != null, 10f), "the forks never took the bale");
        Host.Input.KeyUp(KeyCode.W);
        Host.Input.KeyDown(KeyCode.S);
        Host.AdvanceGame(1f);
        Host.Input.KeyUp(KeyCode.S);
        Assert.Same(Parts.forkBale, lifter.Load);
        Assert.Equal(lifter.defaultVehSpeed, Car.maxspeed);       // nothing noticed until the forks move

        // lift it: on release the lifter takes up the load, through the speed slider too
        Host.Input.KeyDown(KeyCode.T);
        // The forks rise about 1 unit a second, so they are near 1.5 on release. That is above the
        // height at which a release sets the load down (LifterTests: 0.6 does, 0.7 does not), so
        // the bale stays on.
        Host.AdvanceGame(1.5f);
        Host.Input.KeyUp(KeyCode.T);
        // The suspension moves to its target gradually, so it is read half a second after the
        // release.
        Host.AdvanceGame(0.5f);
        Assert.Same(Parts.forkBale, lifter.Load);
        Assert.Equal(lifter.speedOnLoad, Car.maxspeed);
        Assert.Equal(lifter.frontSuspension, Suspension(Car.frontLeftWheel), 3);
        Assert.Equal(lifter.frontSuspension, Suspension(Car.frontRightWheel), 3);
        Assert.Equal(lifter.reartSuspension, Suspension(Car.rearLeftWheel), 3);
        Host.Input.KeyDown(KeyCode.W);
        Host.AdvanceGame(4f);
        // Leaves 1 km/h for overshoot, as the limit acts on a vehicle moved by physics.
        Assert.True(Car.speed < lifter.speedOnLoad + 1f, $"loaded at {Car.speed:0.0} km/h");
        Host.Input.KeyUp(KeyCode.W);
        Host.Input.KeyDown(KeyCode.Space);
        Host.AdvanceGame(2f);
        Host.Input.KeyUp(KeyCode.Space);

        // lower it to the ground: it is set down where it is and the lifter is light again
        Host.Input.KeyDown(KeyCode.G);
        // As long as the lift took, so the forks are down again and this release counts as low.
        Host.AdvanceGame(1.5f);
        Host.Input.KeyUp(KeyCode.G);
        Host.AdvanceGame(0.5f);
        Assert.Null(lifter.Load);
        // Without a parent the bale stays where it is when the lifter drives off.
        Assert.Null(Parts.forkBale.parent);
        Assert.Equal(lifter.defaultVehSpeed, Car.maxspeed);
        Assert.Equal(lifter.defaultSuspension, Suspension(Car.frontLeftWheel), 3);
        Assert.Equal(lifter.defaultSuspension, Suspension(Car.rearRightWheel), 3);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Hitching_swings_the_camera_back_for_towing_and_the_hinge_keeps_the_trailer_in_line()
    {
        GetIn();
        var hinge = Parts.trailer.GetComponent<HingeJoint>()!;
        Host.Step(2);
        Assert.True(hinge.useLimits && hinge.useSpring);             // the stabiliser set it up
        Assert.Equal((-30f, 30f), (hinge.limits.min, hinge.limits.max));
        Assert.Equal(20f, hinge.spring.spring);
        Assert.Null(hinge.connectedBody);

        // backed on: the lifter faces the way the trailer does, its tow hitch on the trailer's
        var trailerHitch = Parts.hitch.transform.position;
        float yaw = Parts.trailer.transform.rotation.eulerAngles.Y;
        var towHitch = Car.transform.Find("TowHitch")!.localPosition;
        // Subtracting the turned hitch offset puts the lifter's origin where its tow hitch, not
        // its centre, meets the trailer's hitch.
        Place(trailerHitch - Vector3.Transform(towHitch, Quaternion.Euler(0f, yaw, 0f)), yaw);
        Assert.Same(Car.rigid, hinge.connectedBody);
        var cam = _bed.Level.vehCamera!;
        Host.AdvanceGame(3.2f);
        Assert.Equal(Parts.cameraConfig.distanceWithTrolley, cam.tpsDistance, 2);
        Assert.Equal(Parts.cameraConfig.heightWithTrolley, cam.tpsHeight, 2);
        Assert.Equal(Parts.cameraConfig.pitchAngle, cam.tpsPitchAngle, 2);
        // Towing uses the same rear suspension target as a loaded fork.
        Assert.Equal(Parts.lifter.reartSuspension, Suspension(Car.rearLeftWheel), 3);

        // towed round a bend, the trailer follows within the hinge's limits
        Host.Input.KeyDown(KeyCode.W);
        Host.Input.KeyDown(KeyCode.D);
        Host.AdvanceGame(4f);
        Host.Input.KeyUp(KeyCode.D);
        Host.Input.KeyUp(KeyCode.W);
        // DeltaAngle takes the short way round, so headings of 350 and 10 degrees differ by 20 and
        // not 340.
        float yawGap = MathF.Abs(Mathf.DeltaAngle(Car.transform.rotation.eulerAngles.Y, Parts.trailer.transform.rotation.eulerAngles.Y));
        // The hinge stops at 30 degrees; the other 5 are slack for a joint under load.
        Assert.True(yawGap < 35f, $"trailer {yawGap:0} degrees off the lifter");
        Assert.True(Vector3.Distance(Parts.hitch.transform.position, Car.transform.Find("TowHitch")!.position) < 0.6f);
    }

    [Fact]
    public void Backing_towards_the_trailer_in_front_of_it_eases_the_lifter_straight_back_and_nothing_else_does()
    {
        GetIn();
        var zone = Host.Get("ReverseZone").transform;
        var trailerYaw = Parts.trailer.transform.rotation.eulerAngles.Y;
        // facing the trailer: no help
        Place(zone.position + new Vector3(0f, 0.9f, 0f), trailerYaw + 180f);
        Assert.False(Parts.reverse.enabled);
        // The heading is right but the lifter is 12 units from the zone, so heading alone must not
        // start the aid.
        Place(zone.position + new Vector3(0f, 0.9f, 0f) + zone.forward * 12f, trailerYaw);
        Host.Step(3);
        Assert.False(Parts.reverse.enabled);

        // facing away from it, the lifter is backed in
        Place(zone.position + new Vector3(0f, 0.9f, 0f), trailerYaw);
        Assert.True(Parts.reverse.enabled);
        Host.Step(5);
        Assert.Equal(-1, Car.direction);
        // A negative dot product means the velocity points against the lifter's forward direction,
        // here at more than 1 unit a second.
        Assert.True(Vector3.Dot(Car.rigid!.velocity, Car.transform.forward) < -1f);
        // Backing in may end with the trailer hitched or with the aid switching off; the aid must
        // be off either way.
        Assert.True(Host.RunUntil(() => Parts.trailer.GetComponent<Trailer>()!.attached || !Parts.reverse.enabled, 8f));
        Assert.False(Parts.reverse.enabled);
    }

    [Fact]
    public void The_cab_turns_see_through_while_the_farmer_is_at_it_and_back_when_he_leaves_or_climbs_in()
    {
        var see = Parts.seeThrough;
        var cab = Car.transform.Find("CabBase")!.GetComponent<MeshRenderer>()!;
        var farmer = _bed.Level.Character!;
        Assert.False(see.IsTransparent);
        var body = farmer.GetComponent<Rigidbody>()!;
        void Put(Vector3 at)
        {
            body.velocity = Vector3.Zero;
            farmer.transform.position = at;
            Host.Step(3);
        }
        // Minus right is the lifter's left side; 2.2 units counts as being at the cab and 9 does
        // not.
        Put(Car.transform.position + Car.transform.right * -2.2f);
        Assert.True(see.IsTransparent);
        Assert.True(cab.material.color.a < 0.5f);
        Put(Car.transform.position + Car.transform.right * -9f);
        Assert.False(see.IsTransparent);
        Assert.Equal(1f, cab.material.color.a);

        Put(Car.transform.position + Car.transform.right * -2.2f);
        Assert.True(see.IsTransparent);
        // The farmer was still within reach, so it is climbing in, not distance, that must make
        // the cab solid again.
        GetIn();                                                       // the farmer is hidden in the cab
        Host.Step(2);
        Assert.False(see.IsTransparent);
    }

    [Fact]
    public void At_the_pit_the_trailer_stack_tumbles_down_and_the_old_bales_are_stacked_away()
    {
        GetIn();
        var stacker = Parts.stacker;
        for (int i = 0; i < 6; i++)
        {
            // The requests are 0.35 s apart because the stacker ignores those that come too soon
            // after the last.
            stacker.SpawnAndStackBundle();
            Host.AdvanceGame(0.35f);
        }
        // Lets the last bale finish its flight of about 0.55 s; only landed bales are counted.
        Host.AdvanceGame(0.6f);
        Assert.Equal(6, stacker.stackedBundles.Count);
        var old = Host.Get("PitBales").transform;
        Assert.Equal(SilageLevel.PitBales, old.childCount);

        var pit = Parts.pit.transform;
        // Starts 12 units short of the pit on Z and facing along it, so holding W drives straight
        // in.
        Place(pit.position + new Vector3(0f, 0.9f, -12f), 0f);
        Host.Input.KeyDown(KeyCode.W);
        Assert.True(Host.RunUntil(() => stacker.stackedBundles.Count == 0, 8f), "the stack never came down");
        Assert.True(Host.RunUntil(() => Host.Get("PitStacker").activeSelf, 8f), "the lifter never drove into the pit");
        Host.Input.KeyUp(KeyCode.W);
        Assert.True(Host.HasLog("Delivered! Coins: 6"));
        // Allows 0.3 s for each old bale and a second for the last one to land.
        Host.AdvanceGame(SilageLevel.PitBales * 0.3f + 1f);
        Assert.Equal(0, old.childCount);
        Assert.Equal(SilageLevel.PitBales, Host.Get("BarnStack").transform.childCount);
    }

    [Fact]
    public void Getting_in_forces_the_steering_wheel_after_a_moment()
    {
        // Sets a value other than the expected one, so that the later switch can be seen.
        VehicleSettings.mobileController = MobileController.Swipe;
        GetIn();
        Assert.Equal(MobileController.Swipe, VehicleSettings.mobileController);
        Host.AdvanceGame(1.7f);
        Assert.Equal(MobileController.SteeringWheel, VehicleSettings.mobileController);
    }
}
