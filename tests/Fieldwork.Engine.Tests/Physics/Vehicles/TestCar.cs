/*
 * Builds the ground and the car that the driving tests share. Build makes the body first, then
 * hangs four wheels on it through a local function and stores them in the controller, so the car
 * is fully wired when returned.
 */
namespace Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;

/// <summary>A plain four-wheeled car for the driving tests.</summary>
internal static class TestCar
{
    public static GameObject Ground(float size = 2000f)
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        // The slab is 1 thick and centred at y -0.5, so its top is at y 0, the level that the
        // tests' heights rely on.
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return g;
    }

    public static CarController Build(Vector3 position, float maxspeed = 60f)
    {
        var go = new GameObject("Car");
        go.transform.position = position;
        var body = go.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 0.8f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0, -0.35f, 0);
        var car = go.AddComponent<CarController>();
        car.rigid = rb;
        car.maxspeed = maxspeed;
        CarWheel Wheel(string name, float x, float z, float steer)
        {
            var w = new GameObject(name);
            w.transform.SetParent(go.transform, false);
            // For a car built at y 0.9 the hub starts at 0.8; radius 0.4 plus suspension 0.3
            // reaches down to 0.1, so the car drops a little before it settles.
            w.transform.localPosition = new Vector3(x, -0.1f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            wc.suspensionDistance = 0.3f;
            var cw = w.AddComponent<CarWheel>();
            cw.wheelCollider = wc;
            cw.steeringMultiplier = steer;
            cw.car = car;
            return cw;
        }
        // Steering multiplier is 1 in front and 0 at the rear, so the front pair steers.
        car.frontLeftWheel = Wheel("FL", -0.85f, 1.35f, 1f);
        car.frontRightWheel = Wheel("FR", 0.85f, 1.35f, 1f);
        car.rearLeftWheel = Wheel("RL", -0.85f, -1.35f, 0f);
        car.rearRightWheel = Wheel("RR", 0.85f, -1.35f, 0f);
        return car;
    }
}
