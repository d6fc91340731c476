/*
 * Drives computer-controlled vehicles through simulated frames and checks how they move: halting
 * for obstacles, following ground height and waypoints, and chasing a moving target. The first
 * class builds a slab, a vehicle and two waypoints in its constructor, and its tests work on that
 * scene through the shared fields. xUnit creates a new instance for each test, so a test may move
 * waypoints or shrink the ground without affecting the next. Tests change the scene, let the host
 * advance time, and then read the result.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Race;

using Engine = Fieldwork.Engine.Engine;

/// <summary>One AI vehicle on a flat slab, driving along +z towards waypoints far ahead.</summary>
public sealed class AICarControllerTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AICarController _ai;
    private readonly Transform _wheel;

    public AICarControllerTests()
    {
        _ai = _host.Engine.Build(() =>
        {
            var ground = new GameObject("Ground");
            // Half the slab's 1 m thickness below zero, so its top lies at y = 0 and it reaches
            // from z = -200 to 200.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.transform.localScale = new Vector3(200, 1, 400);
            ground.AddComponent<BoxCollider>();

            var go = new GameObject("AI") { layer = LayerMask.IgnoreRaycast };
            var ray = new GameObject("Ray");
            ray.transform.SetParent(go.transform, false);
            // Obstacle gaps are measured from this point, 2 m ahead of the vehicle's origin, not
            // from the origin itself.
            ray.transform.localPosition = new Vector3(0, 0.8f, 2f);
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(go.transform, false);
            var ai = go.AddComponent<AICarController>();
            ai.rayCastStrtPoint = ray.transform;
            ai.wheels = new[] { wheel.transform };
            // Far enough that a test which leaves the waypoints alone ends before the first is
            // reached; the longest drive here goes just past z = 90.
            foreach (var z in new[] { 150f, 300f })
            {
                var wp = new GameObject("Waypoint");
                wp.transform.position = new Vector3(0, 0, z);
                ai.waypoints.Add(wp.transform);
            }
            return ai;
        });
        _wheel = _ai.wheels[0];
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands on the slab from y = 0 to 2 and is 4 m wide, so it crosses the ray, which starts at
    /// height 0.8.
    /// </summary>
    private GameObject Wall(float z)
    {
        var w = new GameObject("Obstacle");
        w.transform.position = new Vector3(0, 1f, z);
        w.transform.localScale = new Vector3(4, 2, 0.5f);
        w.AddComponent<BoxCollider>();
        return w;
    }

    /// <summary>Keeps the obstacle at <paramref name="gap"/> m ahead of the ray start while time runs.</summary>
    private void HoldObstacleAhead(GameObject wall, float gap, float seconds)
    {
        // Measured in game time. The wall is moved before each step, so the gap is exact when the
        // step begins: with the ray start at z = 20 and a gap of 4, the centre goes to 24.25.
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            // the wall's near face is 0.25 m before its centre
            wall.transform.position = new Vector3(0, 1f, _ai.rayCastStrtPoint!.position.Z + gap + 0.25f);
            _host.Step();
        }
    }

    [Fact]
    public void It_stops_for_an_obstacle_inside_the_stop_distance_and_starts_only_when_the_way_is_clear()
    {
        _host.AdvanceGame(2f);
        Assert.InRange(_ai.currentSpeed, 9f, 10f);
        // The z given here has no effect, because the wall is moved before the next step.
        var wall = Wall(0);
        HoldObstacleAhead(wall, 4f, 2f);
        Assert.True(_ai.isStopped);
        Assert.True(_ai.currentSpeed < 0.1f);
        // The order of gaps matters: 7 m must follow 4 m, since it checks that a vehicle already
        // stopped is not released there. Only the 12 m stage lets it go.
        HoldObstacleAhead(wall, 7f, 1f);
        Assert.True(_ai.isStopped, "between the stop distance and the detection range it stays stopped");
        Assert.True(_ai.currentSpeed < 0.1f);
        HoldObstacleAhead(wall, 12f, 1f);
        Assert.False(_ai.isStopped);
        Assert.True(_ai.currentSpeed > 5f);
    }

    [Fact]
    public void Trigger_volumes_on_the_track_are_neither_obstacles_nor_ground()
    {
        var volume = new GameObject("Volume");
        // The volume spans z = 19 to 21 and y = 0 to 4, right across the vehicle's path and its
        // ray.
        volume.transform.position = new Vector3(0, 2f, 20f);
        volume.transform.localScale = new Vector3(10, 4, 2);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        _host.AdvanceGame(4f);
        Assert.True(_ai.transform.position.Z > 25f, "it drove through the volume");
        Assert.False(_ai.isStopped);
        Assert.InRange(_ai.transform.position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void With_top_speed_zero_it_slows_to_a_halt_and_its_wheels_stand_still()
    {
        _host.AdvanceGame(1f);
        var spun = _wheel.localRotation;
        _host.Step(3);
        // Shows that the wheel turns while driving, so that the equal rotations at the end mean
        // something.
        Assert.NotEqual(spun, _wheel.localRotation);
        _ai.maxSpeed = 0f;
        _host.AdvanceGame(3f);
        Assert.True(_ai.currentSpeed < 0.01f);
        var still = _wheel.localRotation;
        _host.Step(5);
        Assert.Equal(still, _wheel.localRotation);
    }

    [Fact]
    public void After_stop_car_it_keeps_steering_to_its_waypoint_while_its_speed_fades_and_resumes_on_request()
    {
        _host.AdvanceGame(1.5f);
        // 40 m to the side and 10 m ahead is a bearing of about 76 degrees from +z, so the yaw has
        // to grow.
        _ai.waypoints[0].position = _ai.transform.position + new Vector3(40f, 0, 10f);
        _ai.StopCar();
        float yaw0 = Quat.ToEuler(_ai.transform.rotation).Y;
        _host.AdvanceGame(0.3f);
        float v = _ai.currentSpeed;
        // The lower bound rules out an instant halt; the turn has to be seen while the vehicle
        // still rolls.
        Assert.True(v > 1f && v < 9f, $"speed fades ({v})");
        Assert.True(Quat.ToEuler(_ai.transform.rotation).Y > yaw0 + 5f, "it turns towards the waypoint");
        _host.AdvanceGame(3f);
        Assert.True(_ai.currentSpeed < 0.01f);
        _ai.ResumeCar();
        _host.AdvanceGame(1f);
        Assert.True(_ai.currentSpeed > 5f);
    }

    [Fact]
    public void Passing_the_last_waypoint_sends_it_to_the_first()
    {
        _ai.waypoints[0].position = new Vector3(0, 0, 6f);
        _ai.waypoints[1].position = new Vector3(0, 0, 14f);
        _host.AdvanceGame(1f);
        // Seeing index 1 first means that the later 0 comes from wrapping round.
        Assert.Equal(1, _ai.currentWaypointIndex);
        Assert.True(_host.RunUntil(() => _ai.currentWaypointIndex == 0, 5f));
    }

    [Fact]
    public void It_follows_the_ground_down_a_drop_within_reach_and_keeps_its_height_without_ground()
    {
        var low = _host.Engine.Build(() =>
        {
            var g = new GameObject("LowGround");
            // The top is at y = -4 and the slab covers z = 40 to 80.
            g.transform.position = new Vector3(0, -4.5f, 60f);
            g.transform.localScale = new Vector3(20, 1, 40);
            g.AddComponent<BoxCollider>();
            return g;
        });
        var ground = _host.Get("Ground");
        // Shortened to end at z = 40, exactly where the low ground begins.
        ground.transform.localScale = new Vector3(200, 1, 80);
        _host.Step();
        Assert.True(_host.RunUntil(() => _ai.transform.position.Z > 50f, 10f));
        Assert.InRange(_ai.transform.position.Y, -4.01f, -3.99f);
        // past the low ground: nothing within reach below, so the height stays
        Assert.True(_host.RunUntil(() => _ai.transform.position.Z > 90f, 10f));
        Assert.InRange(_ai.transform.position.Y, -4.01f, -3.99f);
        Assert.NotNull(low);
    }

    [Fact]
    public void Disabling_holds_it_and_enabling_again_does_not_double_its_pace()
    {
        _host.AdvanceGame(2f);
        _ai.enabled = false;
        var held = _ai.transform.position;
        _host.AdvanceGame(0.5f);
        Assert.Equal(held, _ai.transform.position);
        _ai.enabled = true;
        // Toggled quickly to catch a drive loop started twice: two loops would cover about 20 m in
        // the next second instead of about 10. The lower bound of 9 m also means that it does not
        // build up speed from rest.
        _ai.enabled = false;
        _ai.enabled = true;
        var from = _ai.transform.position.Z;
        _host.AdvanceGame(1f);
        Assert.InRange(_ai.transform.position.Z - from, 9f, 10.5f);
    }
}

public sealed class AIFollowEnemyTests
{
    [Fact]
    public void A_follower_chases_at_the_targets_speed_and_stands_still_within_its_distance()
    {
        using var host = new GameTestHost();
        var (follower, target) = host.Engine.Build(() =>
        {
            var t = new GameObject("Target");
            t.transform.position = new Vector3(0, 0, 20f);
            var f = new GameObject("Follower").AddComponent<AIFollowEnemy>();
            f.enemyTarget = t.transform;
            return (f, t);
        });
        host.Step();
        float before = 0f;
        for (int i = 0; i < 240; i++)
        {
            // Taken after 3 s of chasing, so the measured stretch is the last 60 frames, in which
            // the target moves 4 m.
            if (i == 180) before = follower.transform.position.Z;
            target.transform.position += new Vector3(0, 0, 4f / 60f);
            host.Step();
        }
        // it keeps the target's pace (4 m/s) once it has caught up with its speed
        Assert.InRange(follower.transform.position.Z - before, 3.6f, 4.4f);

        // Placed 3 m behind the target, which no longer moves, so the follower is within its
        // distance and must stay exactly where it is.
        follower.transform.position = target.transform.position - new Vector3(0, 0, 3f);
        host.AdvanceGame(0.2f);
        var close = follower.transform.position;
        Assert.Equal(0f, follower.currentSpeed);
        host.AdvanceGame(0.5f);
        Assert.Equal(close, follower.transform.position);

        // With its target destroyed the follower must come to rest. The first half second lets any
        // remaining motion end before positions are compared.
        EngineObject.Destroy(target);
        host.AdvanceGame(0.5f);
        var at = follower.transform.position;
        host.AdvanceGame(0.5f);
        Assert.Equal(at, follower.transform.position);
    }
}
