/*
 * Builds one world of ground, car, boxes and trigger zones, lets it settle, and then times it in
 * two ways: through the engine tick and through the physics system alone. Both benchmarks advance
 * the same world, so the car and the boxes carry on from where the previous call left them.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

/// <summary>A physics step with a driving car, boxes and triggers.</summary>
public class PhysicsBench
{
    private Fieldwork.Engine.Engine _engine = null!;
    private PhysicsSystem _physics = null!;

    internal static CarController Car(Vector3 at)
    {
        var go = new GameObject("Car");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        // Set 0.35 below the object's origin, which makes the car harder to tip over while it
        // circles.
        rb.centerOfMass = new Vector3(0, -0.35f, 0);
        var car = go.AddComponent<CarController>();
        car.rigid = rb;
        CarWheel W(float x, float z, float steer)
        {
            var w = new GameObject("Wheel");
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(x, -0.1f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            var cw = w.AddComponent<CarWheel>();
            cw.wheelCollider = wc;
            cw.steeringMultiplier = steer;
            return cw;
        }
        // The front wheels get a steering multiplier of 1 and the rear wheels 0.
        car.frontLeftWheel = W(-0.85f, 1.35f, 1); car.frontRightWheel = W(0.85f, 1.35f, 1);
        car.rearLeftWheel = W(-0.85f, -1.35f, 0); car.rearRightWheel = W(0.85f, -1.35f, 0);
        return car;
    }

    /// <summary>200 dynamic boxes (falling, then resting in piles), 100 triggers and a car driving in circles.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _engine = new Fieldwork.Engine.Engine();
        var ground = new GameObject("Ground");
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        var car = Car(new Vector3(0, 0.9f, -40));
        for (int i = 0; i < 200; i++)
        {
            var b = new GameObject("Box" + i);
            // Twenty columns and ten layers, with z shifted by up to 1.8 so the piles are uneven.
            // Box 47 is column 7, layer 2, at (-7.5, 2.8, 21.5).
            b.transform.position = new Vector3((i % 20) * 2.5f - 25f, 0.6f + (i / 20) * 1.1f, 20f + (i % 7) * 0.3f);
            b.AddComponent<BoxCollider>().size = Vector3.One;
            b.AddComponent<Rigidbody>().mass = 20;
        }
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("Zone" + i);
            // A 10 × 10 grid with 8 between centres, from -40 to 32 on both axes; Zone5 lies at
            // the car's start.
            t.transform.position = new Vector3((i % 10) * 8f - 40f, 1f, (i / 10) * 8f - 40f);
            var c = t.AddComponent<BoxCollider>();
            c.size = new Vector3(3, 2, 3);
            c.isTrigger = true;
        }
        // Set once and not changed again here, so the car is still driving during the measured
        // steps.
        car.throttleInput = 0.6f;
        car.steerInput = 0.3f;
        // 120 steps of 0.02 are 2.4 s of game time.
        for (int i = 0; i < 120; i++) _engine.Tick(0.02f); // settle
        _physics = _engine.GetSystem<PhysicsSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One frame of one fixed step.</summary>
    [Benchmark] public void FrameWithOneStep() => _engine.Tick(0.02f);

    /// <summary>The step alone, without the frame loop around it.</summary>
    [Benchmark] public void PhysicsStep() => _physics.StepOnce(0.02f);
}
