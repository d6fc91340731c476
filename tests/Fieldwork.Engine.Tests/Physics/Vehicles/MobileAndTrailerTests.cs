/*
 * Runs small driving scenes on a test host and checks three vehicle helpers: the on-screen
 * controls, the trailer coupling and the gear selector. A scene is a ground slab plus a car from
 * TestCar, to which the test attaches the component under study. The test then writes inputs such
 * as a button's pressed flag, a selector value or the car's own throttle and brake, lets the host
 * run frames, and reads the result back from the car or the scene objects. Results appear after
 * frames have run, so stepping must come between a write and its check.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;

/// <summary>Stands in for a swipe steering component: writes the car's steering each frame while shown.</summary>
public sealed class SwipeStandIn : Behaviour
{
    /// <summary>
    /// May stay null; Update then writes nothing and the car keeps whatever steering it had.
    /// </summary>
    public CarController? targetCar;
    public float value = 0.7f;
    protected override void Update() { if (targetCar != null) targetCar.steerInput = value; }
}

public class MobileAndTrailerTests
{
    private static VehicleButton Button(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<VehicleButton>();
    }

    [Fact]
    public void Swipe_mode_takes_the_steering_from_the_swipe_object_and_shows_only_its_controls()
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0, 0.9f, 0));
        MobileButtons mb = null!;
        GameObject swipe = null!, swipeIcon = null!, joyIcon = null!;
        host.Engine.Build(() =>
        {
            var canvas = new GameObject("VehicleControls");
            mb = canvas.AddComponent<MobileButtons>();
            mb.gasButton = Button("Gas", canvas.transform);
            mb.brakeButton = Button("Brake", canvas.transform);
            mb.leftButton = Button("Left", canvas.transform);
            mb.rightButton = Button("Right", canvas.transform);
            swipe = new GameObject("Swipe");
            swipe.transform.SetParent(canvas.transform, false);
            swipe.AddComponent<SwipeStandIn>().targetCar = car;
            mb.swipeSteeringController = swipe;
            swipeIcon = new GameObject("SwipeSel"); joyIcon = new GameObject("JoySel");
            mb.swipeSelIcon = swipeIcon; mb.joySelIcon = joyIcon;
        });

        // Right is held on purpose while swipe mode is chosen. A held right button steers at 1, as
        // the touch mode check below shows, so reading 0.7 proves that the swipe object's value
        // won.
        mb.rightButton!.pressed = true;
        mb.gasButton!.pressed = true;
        VehicleSettings.mobileController = MobileController.Swipe;
        host.Step(5);
        Assert.Equal(0.7f, car.steerInput, 3);
        Assert.Equal(1f, car.throttleInput);
        Assert.True(swipe.activeSelf);
        Assert.False(mb.rightButton.gameObject.activeSelf);
        Assert.True(swipeIcon.activeSelf);
        Assert.False(joyIcon.activeSelf);

        VehicleSettings.mobileController = MobileController.TouchScreen;
        // Pressed again after the mode change, so the check does not depend on the flag having
        // survived while the button was hidden.
        mb.rightButton.pressed = true;
        host.Step(5);
        Assert.False(swipe.activeSelf);
        Assert.True(mb.rightButton.gameObject.activeSelf);
        Assert.False(swipeIcon.activeSelf);
        Assert.Equal(1f, car.steerInput);

        // a latched brake (pressed flag written by code) brakes without a finger on it
        mb.gasButton.pressed = false;
        // Gas is released in the same frame, so the two checks tell the pedals apart: throttle
        // must fall to 0 while brake rises to 1.
        mb.brakeButton!.pressed = true;
        host.Step(3);
        Assert.Equal(0f, car.throttleInput);
        Assert.Equal(1f, car.brakeInput);
    }

    [Fact]
    public void A_car_backing_its_hitch_into_a_trailer_attaches_it_and_tows_it()
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0, 0.9f, 0));
        var hitch = new GameObject("CarHitch");
        hitch.transform.SetParent(car.transform, false);
        // The body is 4 long, so its rear face is at z -2; the hitch at -2.3 stands 0.3 behind it,
        // where a trailer can reach it. The gap check at the end repeats this point, so change
        // both together.
        hitch.transform.localPosition = new Vector3(0, -0.2f, -2.3f);
        var hc = hitch.AddComponent<SphereCollider>();
        hc.radius = 0.2f;
        hc.isTrigger = true;
        hitch.AddComponent<TrailerAttachPoint>();

        var trailerGo = new GameObject("Trailer");
        // Puts the trailer's hitch at z -6.2 + 2.8 = -3.4, which is 1.1 behind the car's hitch at
        // -2.3. The trigger radii add up to 0.5, so they start apart and the car has to back up
        // before they meet.
        trailerGo.transform.position = new Vector3(0, 0.8f, -6.2f);
        trailerGo.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 3f);
        var trb = trailerGo.AddComponent<Rigidbody>();
        trb.mass = 300;
        trb.centerOfMass = new Vector3(0, -0.2f, 0);
        var joint = trailerGo.AddComponent<ConfigurableJoint>();
        // Same local point as the TrailerHitch object below, so the joint pulls at the place where
        // the triggers touch.
        joint.anchor = new Vector3(0, -0.3f, 2.8f);
        var trailer = trailerGo.AddComponent<Trailer>();
        var front = new GameObject("TrailerHitch");
        front.transform.SetParent(trailerGo.transform, false);
        front.transform.localPosition = new Vector3(0, -0.3f, 2.8f);
        var fc = front.AddComponent<SphereCollider>();
        fc.radius = 0.3f;
        fc.isTrigger = true;
        front.AddComponent<TrailerAttachPoint>();
        // the trailer stands on a wheel axle made of a sphere pair
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var leg = new GameObject("Wheel");
            leg.transform.SetParent(trailerGo.transform, false);
            leg.transform.localPosition = new Vector3(x, -0.4f, -0.5f);
            leg.AddComponent<SphereCollider>().radius = 0.4f;
        }
        var leg2 = new GameObject("Stand");
        leg2.transform.SetParent(trailerGo.transform, false);
        // Bottom of this sphere is at 0.8 - 0.55 - 0.25 = 0, and the wheel spheres come to 0.8 -
        // 0.4 - 0.4 = 0 as well, so the trailer rests level on the ground's top.
        leg2.transform.localPosition = new Vector3(0, -0.55f, 2.5f);
        leg2.AddComponent<SphereCollider>().radius = 0.25f;

        // Lets both bodies settle, and shows that standing near each other does not couple them.
        host.Advance(1f);
        Assert.False(trailer.attached);
        car.brakeInput = 1f; // back up into the trailer
        Assert.True(host.RunUntil(() => trailer.attached, 6f));
        Assert.Same(car, trailer.towingCar);
        car.brakeInput = 0f;
        car.throttleInput = 1f;
        host.Advance(5f);
        Assert.True(car.speed > 10f);
        // Distance in world space between the trailer's joint anchor and the car's hitch point; it
        // stays small only if the joint held during the pull.
        var gap = (joint.transform.TransformPoint(joint.anchor) - car.transform.TransformPoint(new Vector3(0, -0.2f, -2.3f))).Length();
        Assert.True(gap < 0.6f, $"hitch gap {gap}");
        // The trailer started at z -6.2, so passing 10 means it was drawn more than 16 forward.
        Assert.True(trailer.transform.position.Z > 10f, $"trailer at {trailer.transform.position}");
    }

    [Fact]
    public void The_gear_selector_chooses_drive_or_reverse()
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0, 0.9f, 0));
        var sel = new GameObject("Gear").AddComponent<GearSelector>();
        sel.car = car;
        host.Advance(0.5f);
        // Value 0 selects reverse, so the same throttle that drives forward later must now give a
        // negative speed along the car's forward axis.
        sel.value = 0f;
        car.throttleInput = 1f;
        host.Advance(2f);
        Assert.Equal(-1, car.direction);
        Assert.True(Vector3.Dot(car.rigid!.velocity, car.transform.forward) < -1f);
        sel.Toggle();
        // Throttle is still 1; the longer run gives the car time to lose its backward speed before
        // it has to exceed 1 forward.
        host.Advance(3f);
        Assert.Equal(1, car.direction);
        Assert.True(Vector3.Dot(car.rigid.velocity, car.transform.forward) > 1f);
        sel.value = 0.5f; // neither end: the gear stays
        host.Step(2);
        Assert.Equal(1, car.direction);
    }
}
