/*
 * Places cameras and targets at known positions, lets time run, and compares the resulting
 * positions and directions with values worked out by hand. It covers the chase camera, the mirror
 * camera, and the shows that take the main camera from its follow script for a while and then
 * return it. The show tests share one rig and depend on timing, checking just before and just
 * after the moment of return.
 */
namespace Fieldwork.Game.Tests.OpenWorld;

public sealed class CameraPartsTests : PartsBed
{
    [Fact]
    public void The_chase_camera_stays_put_without_a_target_and_settles_behind_a_target_looking_five_metres_ahead()
    {
        // With no target the camera must not drift towards the origin or fail; a second later it
        // is where it was placed.
        var cam = Go("Chase", new Vector3(3, 2, 1)).AddComponent<BikeVehCameraFollow>();
        Host.AdvanceGame(1f);
        Near(new Vector3(3, 2, 1), cam.transform.position);

        // Yaw 90 turns the car to +X, so 7 behind x = 10 is 3, and 4 up is y = 4, with z unchanged
        // at 20.
        var car = Go("Car", new Vector3(10, 0, 20), yaw: 90f);
        cam.target = car.transform;
        Host.AdvanceGame(4f);
        // the offset (0, 4, -7) is in the car's space: the car faces +X, so behind it is -X
        Near(new Vector3(3, 4, 20), cam.transform.position, 0.01f);
        // The point looked at is (15, 0, 20), 5 ahead of the car and not the car itself.
        var ahead = car.transform.position + car.transform.forward * 5f;
        Assert.True(Vector3.Angle(cam.transform.forward, ahead - cam.transform.position) < 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 2f, -1f, 180f)]
    public void The_mirror_camera_rides_on_the_car_at_its_offset(float x, float y, float z, float turn)
    {
        // The 30° yaw matters: adding the offset in world space would give the wrong place in the
        // second case, where the mirror sits behind and above, facing backwards.
        var car = Go("Car", new Vector3(5, 1, -4), yaw: 30f);
        var mirror = Go("Mirror").AddComponent<MirrorCamera>();
        mirror.car = car.transform;
        mirror.offsetPosition = new Vector3(x, y, z);
        mirror.offsetRotation = new Vector3(0, turn, 0);
        Host.Step(2);
        Near(car.transform.TransformPoint(new Vector3(x, y, z)), mirror.transform.position);
        Assert.True(Quaternion.Angle(car.transform.rotation * Quaternion.Euler(0, turn, 0), mirror.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// One object carries both the follow script and the show, as they take turns at moving it. All
    /// four view points are the same transform, so a single distance check serves every show.
    /// </summary>
    private (BoatTransitionShow show, CameraFollow follow, Transform point) Rig()
    {
        var cam = Go("Main Camera");
        var follow = cam.AddComponent<CameraFollow>();
        var show = cam.AddComponent<BoatTransitionShow>();
        var point = Go("ViewPoint", new Vector3(0, 30, 100)).transform;
        show.KitchenCamTransition = point;
        show.FinalTransition = point;
        show.Table_1CamTransition = point;
        show.FoodCounterCamTransition = point;
        Host.Step();
        return (show, follow, point);
    }

    [Theory]
    [InlineData("kitchen", 2f)]
    [InlineData("fishing", 2.5f)]
    [InlineData("table", 2f)]
    [InlineData("counter", 2f)]
    public void A_show_glides_to_its_point_without_turning_and_hands_back_to_the_follow_camera(string which, float returnAfter)
    {
        var (show, follow, point) = Rig();
        // Kept from before the show, because the glide may change the position only.
        var turn = show.transform.rotation;
        switch (which)
        {
            case "kitchen": show.ShowKitchenPoint(); break;
            case "fishing": show.ShowFishingPoint(); break;
            case "table": show.ShowTable1Point(); break;
            default: show.ShowFoodCounterPoint(); break;
        }
        Host.Step();
        Assert.Same(show, BoatTransitionShow._boatTransitionShow);
        Assert.False(follow.enabled);
        // Stops 0.1 s short of the return, when the show must still run; the 0.2 s below then
        // passes it. For fishing that means about 2.4 s and 2.6 s.
        Host.AdvanceGame(returnAfter - 0.1f);
        Assert.True(show.isShowing);
        Assert.True(Vector3.Distance(point.position, show.transform.position) < 1f, "the glide closes in on the view point");
        Assert.Equal(turn, show.transform.rotation);
        Host.AdvanceGame(0.2f);
        Assert.False(show.isShowing);
        Assert.True(follow.enabled);
    }

    [Fact]
    public void A_second_show_soon_after_the_first_is_cut_short_by_the_first_glides_pending_returns()
    {
        var (show, follow, _) = Rig();
        show.ShowKitchenPoint();
        Host.AdvanceGame(2.05f);
        Assert.False(show.isShowing);
        // The second show starts about 2.55 s after the first, while returns queued by the first
        // glide are still firing; the next one ends the new show within a step.
        Host.AdvanceGame(0.5f);
        show.ShowTable1Point();
        Host.Step();
        Assert.False(show.isShowing);
        Assert.True(follow.enabled);

        // once the first glide's returns have all fired, a show lasts its full two seconds again
        Host.AdvanceGame(2f);
        show.ShowTable1Point();
        Host.AdvanceGame(1.5f);
        Assert.True(show.isShowing);
    }
}
