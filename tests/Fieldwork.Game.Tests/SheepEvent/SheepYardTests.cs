/*
 * Checks the physical side of the event scene: where fences stop bodies, what the grass counter
 * reports, how the cameras fly and how wool and lambs change hands. Movement is driven by held
 * keys, by placing bodies directly or by calling FlockBounds on its own, and positions are
 * compared with the fence constants of SheepYard. The camera tests depend on order, since the
 * shearing cut comes only after the station flight is over. Every test gets its own bed.
 */
namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The event's ground: fences that stop the walkers and the flock, the pasture's own progress, the
/// station flight, the wool bars, the shearing cut and the lambs.</summary>
public sealed class SheepYardTests : IDisposable
{
    private readonly SheepEventBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Holds a key for the given game time; the extra step after the release lets the engine see
    /// the key up before the next key or check.
    /// </summary>
    private void Hold(KeyCode key, float seconds)
    {
        _bed.Host.Input.KeyDown(key);
        _bed.Host.AdvanceGame(seconds);
        _bed.Host.Input.KeyUp(key);
        _bed.Host.Step();
    }

    [Fact]
    public void The_dog_stops_at_the_pastures_fence()
    {
        // from the start, west into the boundary fence and south into the pasture's own fence
        Hold(KeyCode.A, 4f);
        // The lower bound shows the dog did not pass the fence, the upper bound that it really got
        // there within the 4 s.
        Assert.InRange(_bed.Dog.position.X, SheepYard.Boundary.x0 + 0.2f, SheepYard.Boundary.x0 + 1f);
        // This walk goes on from where the first one ended, against the western fence.
        Hold(KeyCode.S, 3f);
        Assert.InRange(_bed.Dog.position.Z, SheepYard.PastureSouthZ + 0.2f, SheepYard.PastureSouthZ + 1f);
    }

    [Fact]
    public void Sheep_driven_against_a_fence_stay_inside_it()
    {
        var host = _bed.Host;
        var sheep = _bed.Hub.sheepFlockController!.sheepList[0]!;
        float fence = SheepYard.Boundary.z1;
        // a sheep by the north fence with the dog right behind it: it flees into the fence and stays this side
        for (int i = 0; i < 180; i++)
        {
            // The sheep is placed only once, 0.3 inside the fence; after that its own movement has
            // to keep it there.
            if (i == 0) sheep.position = new Vector3(-10f, 0f, fence - 0.3f);
            // The dog is put back 2 units south of the sheep on every step, so the pressure always
            // points north into the fence.
            _bed.Dog.position = sheep.position with { Z = sheep.position.Z - 2f, Y = 0.1f };
            host.Step();
            // Checked on every step, because a sheep that crossed and came back would pass a check
            // at the end.
            Assert.True(sheep.position.Z < fence, $"step {i}: {sheep.position}");
        }
        // The sheep must also stay close to the fence; one that slipped away inland would prove
        // nothing about it.
        Assert.True(sheep.position.Z > fence - 0.5f);
    }

    [Theory]
    [InlineData(0f, -12f, 0f, -14f, 0f, -12f)]       // straight through the south fence: held
    [InlineData(0f, -12f, 1f, -14f, 1f, -12f)]       // slantwise: slides along it
    [InlineData(5f, -12f, 5f, -14f, 5f, -14f)]       // east of the fence's end: free
    [InlineData(-10f, 0f, -10.5f, 0.2f, -10.5f, 0.2f)] // in the open pasture: free
    public void A_step_across_a_fence_slides_along_it(float x0, float z0, float x1, float z1, float ex, float ez)
    {
        var bounds = _bed.Host.Engine.Build(() => new GameObject("B").AddComponent<FlockBounds>());
        bounds.fences = SheepYard.SheepFences();
        // Keep takes the old and the wanted position and drops only the part that crosses a fence.
        // From (0, -12) to (1, -14) the move of 1 along X survives and Z stays at -12.
        var end = bounds.Keep(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1));
        Assert.Equal(ex, end.X, 3);
        Assert.Equal(ez, end.Z, 3);
    }

    [Fact]
    public void The_pasture_counts_its_own_grass_so_no_task_runs_at_the_start()
    {
        var field = EngineObject.FindObjectOfType<MowGrassCutManager>()!;
        _bed.Host.AdvanceGame(3f);
        // A little grass may already be cut after 3 s, so up to 5% is accepted, far from the 90%
        // that triggers the task.
        Assert.InRange(field.CutFraction(), 0f, 0.05f);
        Assert.False(field.taskTriggered);
        Assert.False(_bed.Host.HasLog("Grass cut reached 90%"));
        Assert.True(_bed.Phases.flockController!.enabled);
    }

    [Fact]
    public void A_second_call_to_the_station_camera_during_its_flight_starts_nothing_new()
    {
        var host = _bed.Host;
        var station = _bed.Hub.viewCamera!.gameObject;
        ((ISheepRanchPhase)_bed.Phases).FocusRanch();
        float started = Time.time;
        host.AdvanceGame(1f);
        var mid = station.transform.position;
        ((ISheepRanchPhase)_bed.Phases).FocusRanch();
        host.Step();
        // In a single step the camera may move less than 0.5 from where it was, so the second call
        // has not thrown it to another point of the flight.
        Assert.True(Vector3.Distance(mid, station.transform.position) < 0.5f);
        Assert.True(host.RunUntil(() => !station.activeSelf, 8f));
        // The time runs from the first call: a flight begun again at 1 s would end near 7 s,
        // outside this range.
        Assert.InRange(Time.time - started, 6f, 6.2f);
    }

    [Fact]
    public void Shearing_shows_the_wool_bar_and_turns_the_camera_to_the_machine_once()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        var cam = hub.vCamera!;
        _bed.Place(_bed.Dog, "RanchZone");
        Assert.True(host.RunUntil(() => _bed.Phases.sheepList.All(s => Vector3.Distance(s!.position, SheepScene.RanchCentre) < 1.6f), 40f));
        _bed.Place(_bed.Dog, "TrimZone");
        Assert.True(host.RunUntil(() => _bed.Phases.activeSheepTrimming > 0, 40f));
        var first = _bed.Phases.sheepList[0]!;
        var wool = first.GetComponent<SheepWoolController>()!;
        Assert.True(host.RunUntil(() => wool.isTrimmed, 3f));
        Assert.True(wool.barParent!.activeSelf);
        // Right after the cut the bar is shown empty and the ready icon is off; the end of the
        // test finds both reversed, once the wool has had time to come back.
        Assert.Equal(0f, wool.woolFillImage!.fillAmount, 2);
        Assert.False(wool.trimReadyIcon!.enabled);

        // the cut waits for the station flight, then looks at the machine and comes back to the rig
        var cut = EngineObject.FindObjectOfType<ShearingCut>()!;
        Assert.True(host.RunUntil(() => cam.isLookingAtPoint, 10f));
        Assert.False(hub.viewCamera!.gameObject.activeSelf);
        var look = host.Get("ShearLookPoint").transform.position;
        Assert.True(host.RunUntil(() => Vector3.Distance(cam.transform.position, look) < 1f, 3f), $"{cam.transform.position} vs {look}");
        Assert.True(host.RunUntil(() => !cam.isLookingAtPoint, 3f));
        host.Step(2);
        // A local position of zero means the camera sits exactly on its parent rig again, not
        // merely near it.
        Assert.Equal(Vector3.Zero, cam.transform.localPosition);
        Assert.True(cut.done);

        // Ten more seconds cover the first sheep's regrowth and leave time for a repeated cut,
        // which must not be running at the end.
        host.AdvanceGame(10f);
        Assert.False(wool.barParent.activeSelf);
        Assert.True(wool.trimReadyIcon.enabled);
        Assert.False(cam.isLookingAtPoint);
    }

    [Fact]
    public void The_farmer_carries_a_lamb_with_E_and_puts_it_in_the_lamb_pen()
    {
        var host = _bed.Host;
        var hub = _bed.Hub;
        hub.EnableDisableDogControles(false);
        hub.EnableDisableCharacterControles(true);
        var lamb = host.Get("Lamb0");
        var carrier = _bed.Farmer.GetComponent<PlayerPickupController>()!;
        host.AdvanceGame(0.5f);
        // The farmer is set 0.8 beside the lamb, near enough for E to pick it up.
        _bed.Farmer.position = lamb.transform.position + new Vector3(0.8f, 0.1f, 0f);
        host.Step(2);
        host.Input.KeyDown(KeyCode.E);
        host.Step();
        host.Input.KeyUp(KeyCode.E);
        host.AdvanceGame(0.6f);
        Assert.Contains(lamb.transform, carrier.carriedObjects);
        // The lamb's own AI must be off while it is carried, or it could walk out of the farmer's
        // arms.
        Assert.False(lamb.GetComponent<SheepSimpleAI>()!.enabled);
        // The offset is taken before the farmer is moved to the pen, because afterwards the lamb
        // no longer belongs to him.
        var held = lamb.transform.position - _bed.Farmer.position;

        // the lamb stays in the farmer's arms on the walk to its pen
        _bed.Place(_bed.Farmer, "LambPenZone");
        host.AdvanceGame(0.8f);
        Assert.Empty(carrier.carriedObjects);
        // Delivery means a new parent as well as a new place: the lamb hangs under babyRanchPoint
        // and lies within 0.1 of it.
        Assert.Same(carrier.babyRanchPoint, lamb.transform.parent);
        Assert.True(Vector3.Distance(lamb.transform.position, carrier.babyRanchPoint!.position) < 0.1f);
        Assert.True(held.Length() < 2f);
    }
}
