/*
 * Drives a test car through its public inputs or simulated keys and checks speed, heading, gear
 * direction and tyre slip. Setup builds the host, the ground and a car that has already settled,
 * and hands the host to the test, which must dispose it. Tests then set inputs, advance time and
 * read the car's state, often in several phases that carry on from the speed and inputs left by
 * the one before. Speeds are in km/h, while rigid body velocities are in metres per second.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;

public class CarControllerTests
{
    private static (EngineTestHost host, CarController car) Setup(float maxspeed = 60f)
    {
        var host = new EngineTestHost();
        TestCar.Ground();
        var car = TestCar.Build(new Vector3(0, 0.9f, 0), maxspeed);
        host.Advance(1f); // settle on the suspension
        return (host, car);
    }

    /// <summary>
    /// Projects the velocity on the car's heading and converts m/s to km/h, so the result is
    /// negative when backing up.
    /// </summary>
    private static float ForwardKmh(CarController car) => Vector3.Dot(car.rigid!.velocity, car.transform.forward) * 3.6f;

    [Fact]
    public void Full_throttle_reaches_the_top_speed_and_holds_it_then_brakes_to_rest()
    {
        var (host, car) = Setup(60f);
        using var _ = host;
        Assert.True(car.rigid!.velocity.Length() < 0.2f);
        car.throttleInput = 1f;
        // RunUntil steps until the condition holds and gives false if 30 s pass first, so the
        // message shows the speed that was reached.
        Assert.True(host.RunUntil(() => car.speed >= 59f, 30f), $"reached only {car.speed} km/h");
        float lo = float.MaxValue, hi = 0;
        // Samples five seconds of frames and keeps the extremes, so a single dip or overshoot
        // beyond 2 percent, outside 58.8 to 61.2, fails the test.
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            lo = MathF.Min(lo, car.speed); hi = MathF.Max(hi, car.speed);
        }
        Assert.InRange(lo, 60f * 0.98f, 60f * 1.02f);
        Assert.InRange(hi, 60f * 0.98f, 60f * 1.02f);
        Assert.Equal(1, car.direction);

        // a lower limit takes effect at once
        car.maxspeed = 40f;
        // The throttle is still fully open, so the car has to come down to the new limit and hold
        // it.
        host.Advance(6f);
        Assert.InRange(car.speed, 40f * 0.98f, 40f * 1.02f);

        car.throttleInput = 0f;
        car.brakeInput = 1f;
        Assert.True(host.RunUntil(() => car.speed < 0.5f, 6f), $"still at {car.speed} km/h");
        Assert.True(car.transform.up.Y > 0.95f);
    }

    [Fact]
    public void Full_lock_drives_a_circle()
    {
        var (host, car) = Setup(20f);
        using var _ = host;
        var start = car.transform.position;
        car.throttleInput = 1f;
        car.steerInput = 1f;
        float turned = 0, lastYaw = Quat.ToEuler(car.transform.rotation).Y, far = 0;
        var positions = new List<Vector3>();
        for (int i = 0; i < 60 * 25; i++)
        {
            host.Step();
            float yaw = Quat.ToEuler(car.transform.rotation).Y;
            // Sums the shortest signed change per frame, so crossing from 359 to 1 adds 2 and not
            // -358. This holds as long as the car turns less than 180 degrees in a frame.
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            far = MathF.Max(far, (car.transform.position - start).Length());
            positions.Add(car.transform.position);
        }
        Assert.True(turned > 360f, $"turned only {turned} degrees");
        // Turning alone does not prove a circle, so the greatest distance from the start is
        // bounded as well.
        Assert.True(far < 30f, $"wandered {far} m away");
        // right lock turns clockwise seen from above (the heading grows)
        Assert.True(turned > 0);
        Assert.True(car.transform.up.Y > 0.9f);
    }

    [Fact]
    public void Holding_brake_at_rest_selects_reverse_and_backs_up()
    {
        var (host, car) = Setup();
        using var _ = host;
        car.brakeInput = 1f;
        host.Advance(3f);
        Assert.Equal(-1, car.direction);
        // Direction alone only shows the selected gear, and the signed speed shows that the car
        // really moves backwards.
        Assert.True(ForwardKmh(car) < -5f, $"forward speed {ForwardKmh(car)}");
        Assert.True(car.speed <= car.maxReverseSpeed * 1.02f);
        // The car is still rolling backwards here, so the throttle has to change the direction as
        // well as build forward speed.
        car.brakeInput = 0f;
        car.throttleInput = 1f;
        host.Advance(4f);
        Assert.Equal(1, car.direction);
        Assert.True(ForwardKmh(car) > 5f);
    }

    [Fact]
    public void The_car_ignores_input_while_it_cannot_be_controlled()
    {
        var (host, car) = Setup();
        using var _ = host;
        car.canControl = false;
        car.throttleInput = 1f;
        car.steerInput = 1f;
        host.Advance(3f);
        Assert.True(car.speed < 0.5f, $"moved at {car.speed} km/h");
        // The throttle is still at 1 from before, so the car pulls away as soon as control
        // returns.
        car.canControl = true;
        host.Advance(2f);
        Assert.True(car.speed > 5f);
        car.KillEngine();
        // Releases and presses the throttle again after the engine is killed, so the check covers
        // a fresh press as well as a held one.
        car.throttleInput = 0;
        host.Advance(0.1f);
        car.throttleInput = 1f;
        float before = car.speed;
        host.Advance(2f);
        Assert.True(car.speed <= before + 0.1f);
    }

    [Fact]
    public void A_drag_of_200_holds_a_car_under_full_throttle_nearly_still()
    {
        var (host, car) = Setup();
        using var _ = host;
        // At 0.02 s per step this divides the velocity by 1 + 200 * 0.02 = 5 each time, which
        // leaves the engine almost nothing to build on.
        car.rigid!.drag = 200f;
        car.throttleInput = 1f;
        var start = car.transform.position;
        host.Advance(5f);
        Assert.True(car.speed < 2f, $"at {car.speed} km/h");
        Assert.True((car.transform.position - start).Length() < 2.5f);
        // The throttle stays open, so gaining speed now shows that drag alone was holding the car.
        car.rigid.drag = 0f;
        host.Advance(3f);
        Assert.True(car.speed > 15f);
    }

    [Fact]
    public void Keyboard_keys_drive_and_release_the_inputs()
    {
        var (host, car) = Setup();
        using var _ = host;
        host.Input.KeyDown(KeyCode.W);
        host.Input.KeyDown(KeyCode.D);
        host.Advance(2f);
        Assert.Equal(1f, car.throttleInput);
        Assert.Equal(1f, car.steerInput);
        Assert.True(car.speed > 10f);
        host.Input.KeyUp(KeyCode.W);
        host.Input.KeyUp(KeyCode.D);
        host.Input.KeyDown(KeyCode.Space);
        // Two frames are enough for the throttle to drop to zero but not for the steering, which
        // returns gradually.
        host.Step(2);
        Assert.Equal(0f, car.throttleInput);
        Assert.InRange(car.steerInput, 0.5f, 0.99f);   // the steering eases back to centre
        Assert.Equal(1f, car.brakeInput);
        host.Advance(1f);
        Assert.Equal(0f, car.steerInput);
        // code-written inputs are not cleared while no key is used
        host.Input.KeyUp(KeyCode.Space);
        // Lets the controller handle the key release first, so that it cannot overwrite the value
        // written next.
        host.Step(2);
        car.throttleInput = 0.5f;
        host.Step(3);
        Assert.Equal(0.5f, car.throttleInput);
    }

    [Fact]
    public void The_wheel_reports_slip_near_zero_rolling_and_near_one_skidding()
    {
        var (host, car) = Setup();
        using var _ = host;
        car.throttleInput = 0.3f;
        host.Advance(3f);
        // Eases off to a light throttle, so the driven speed and the ground speed nearly match
        // before the slip is read.
        car.throttleInput = 0.05f;
        host.Advance(0.5f);
        var rear = car.rearLeftWheel!.wheelCollider!;
        Assert.True(rear.GetGroundHit(out var hit));
        Assert.InRange(MathF.Abs(hit.forwardSlip), 0f, 0.15f);
        Assert.InRange(MathF.Abs(hit.sidewaysSlip), 0f, 0.15f);
        Assert.True(rear.rpm > 10f, $"rpm {rear.rpm} speed {car.speed}");
        // shove the car sideways: the tyres skid
        car.rigid!.velocity += car.transform.right * 8f;
        // The slip is read after only 0.05 s, before tyre friction has had time to use up the 8
        // m/s sideways push.
        host.Advance(0.05f);
        rear.GetGroundHit(out hit);
        Assert.True(MathF.Abs(hit.sidewaysSlip) > 0.9f, $"sideways slip {hit.sidewaysSlip}");
    }
}
