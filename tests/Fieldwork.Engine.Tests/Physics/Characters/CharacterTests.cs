/*
 * Runs the third-person walker, its follow camera and the traffic loops in a simulated engine and
 * checks where they end up. Each test creates its EngineTestHost first, builds a small scene in
 * code, advances simulated time and then reads transforms and state. Positions reached by moving
 * are checked within tolerances, while cars placed on a waypoint are compared exactly.
 */
using Fieldwork.Engine.Testing;
using Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;

namespace Fieldwork.Engine.Tests.PhysicsSuite.Characters;

public class CharacterTests
{
    /// <summary>
    /// Builds a 70 kg physics-driven walker 1.1 above the origin, so the caller needs a live host
    /// and ground in place before time advances.
    /// </summary>
    private static (GameObject walker, ThirdPersonController ctl, ThirdPersonInput input) Walker()
    {
        var go = new GameObject("Farmer");
        go.transform.position = new Vector3(0, 1.1f, 0);
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 70;
        var input = go.AddComponent<ThirdPersonInput>();
        var ctl = go.AddComponent<ThirdPersonController>();
        return (go, ctl, input);
    }

    [Fact]
    public void The_character_walks_from_keys_or_the_stick_relative_to_the_camera_and_stops_when_switched_off()
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var cam = new GameObject("Camera", typeof(Camera)) { tag = "MainCamera" };
        cam.transform.rotation = Quat.Euler(20, 90, 0); // looking along +X
        var (walker, ctl, input) = Walker();
        host.Advance(0.5f);
        host.Input.KeyDown(KeyCode.W);
        host.Advance(1f);
        var p = walker.transform.position;
        // A yaw of 90 turns the camera's forward to +X, so W has to raise X. The narrow band on Z
        // shows that the walk follows the camera's heading and not the world's +Z.
        Assert.True(p.X > 2.5f && MathF.Abs(p.Z) < 0.3f, $"walked to {p}");
        Assert.True(walker.transform.up.Y > 0.99f);
        Assert.True(Vector3.Dot(walker.transform.forward, Vector3.UnitX) > 0.9f);
        host.Input.KeyUp(KeyCode.W);

        var stick = new GameObject("Stick").AddComponent<TouchStick>();
        input.stick = stick;
        stick.Drag(new Vector2(-80, 0)); // full left: -Z seen from this camera
        host.Advance(1f);
        // With the camera facing +X its right is -Z, so a drag to the left has to raise Z. The
        // gain is measured from p, which was read before W was released.
        Assert.True(walker.transform.position.Z > p.Z + 2.5f, $"at {walker.transform.position}");

        // The stick is still held full left here, so staying within 0.3 m shows that the disabled
        // controller no longer acts on it.
        ctl.enabled = false;
        var q = walker.transform.position;
        host.Advance(1f);
        Assert.True((walker.transform.position - q).Length() < 0.3f);
    }

    [Fact]
    public void The_camera_moves_to_a_point_for_a_while_then_follows_again()
    {
        using var host = new EngineTestHost();
        var target = new GameObject("Dog");
        var cam = new GameObject("Cam").AddComponent<ThirdPersonCamera>();
        cam.target = target.transform;
        host.Advance(2f);
        // With the target at the origin and unrotated, this is the camera's resting place: 2 up
        // and 4 behind. The last check expects a return to it.
        Assert.True((cam.transform.position - new Vector3(0, 2, -4)).Length() < 0.1f);
        var point = new GameObject("Shearing");
        point.transform.SetPositionAndRotation(new Vector3(20, 5, 20), Quat.Euler(30, 180, 0));
        cam.MoveToAndLookAt(point.transform, 2f, 3f, 5f);
        host.Advance(1.8f);
        Assert.True((cam.transform.position - point.transform.position).Length() < 0.5f);
        Assert.True(Quat.Angle(cam.transform.rotation, point.transform.rotation) < 3f);
        // By now 4.3 s have passed since the call, and the camera must have dropped the point and
        // gone most of the way back.
        host.Advance(2.5f);
        Assert.False(cam.isLookingAtPoint);
        Assert.True((cam.transform.position - new Vector3(0, 2, -4)).Length() < 0.5f);
    }

    [Fact]
    public void Traffic_starts_cars_on_the_loop_waypoints_nearest_the_point_and_they_drive_round()
    {
        using var host = new EngineTestHost();
        TestCar.Ground();
        var loopGo = new GameObject("Loop");
        var loop = loopGo.AddComponent<TrafficLoop>();
        for (int i = 0; i < 8; i++)
        {
            var w = new GameObject("WP" + i);
            // Eight points 45 degrees apart on a circle of radius 40, so WP0 sits exactly at (40,
            // 0, 0).
            float a = i * MathF.PI / 4;
            w.transform.position = new Vector3(MathF.Cos(a) * 40, 0, MathF.Sin(a) * 40);
            w.transform.SetParent(loopGo.transform, true);
        }
        var sys = new GameObject("Traffic").AddComponent<TrafficSystem>();
        sys.loops.Add(loop);
        sys.carsPerLoop = 2;
        sys.carPrefabs.Add(new Prefab("TrafficCar", () => { var c = new GameObject("TrafficCar"); c.AddComponent<BoxCollider>().size = new Vector3(2, 1.5f, 4); return c; }));
        // WP0 is about 7 m from this point and is the nearest, so the first car starts there and
        // heads for waypoint 1.
        sys.StartTraffic(new Vector3(45, 0, 5));
        Assert.Equal(2, sys.cars.Count);
        Assert.Equal(new Vector3(40, 0, 0), sys.cars[0].transform.position);
        var tc = sys.cars[0].GetComponent<TrafficCar>()!;
        Assert.Equal(1, tc.nextWaypoint);
        host.Advance(20f);
        Assert.NotEqual(1, tc.nextWaypoint);
        // Straight runs between waypoints cut inside the circle, to about 37 m from the centre at
        // mid-chord, so the lower bound leaves room for that and for cut corners.
        Assert.InRange(sys.cars[0].transform.position.Length(), 25f, 45f);
        sys.StopTraffic();
        // The list is checked only after a further frame has run.
        host.Step();
        Assert.Empty(sys.cars);

        // a loop in a group: its cars ride in the group and are hidden with it
        var group = new GameObject("Group");
        loopGo.transform.SetParent(group.transform, true);
        sys.StartTraffic(new Vector3(45, 0, 5));
        Assert.All(sys.cars, c => Assert.Same(group.transform, c.transform.parent));
        Assert.Equal(new Vector3(40, 0, 0), sys.cars[0].transform.position);
        group.SetActive(false);
        Assert.All(sys.cars, c => Assert.False(c.activeInHierarchy));
    }
}
