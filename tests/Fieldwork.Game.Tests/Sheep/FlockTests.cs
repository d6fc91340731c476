/*
 * Checks how sheep flee and rest, when they make a sound, how their wool grows back and how a lone
 * wanderer walks. The flight tests build a herder and a flock with one helper, move the herder,
 * step single frames and compare positions and the animator's Speed with figures worked out by
 * hand. The other tests build one or two objects and drive them by direct calls or by game time.
 * Frames pass when a test steps the host, so a position read between two steps is a fixed starting
 * point for the next.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Sheep;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Fleeing from the herder, the sheep's running state and sounds, wool regrowth and the wanderer.</summary>
public sealed class FlockTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Sheep enter sheepList in the order of the given positions, so index i in a test is the i-th
    /// position passed in. The herder is left where it was created, and the tests move it after the
    /// build.
    /// </summary>
    private (SheepFlockController flock, Transform herder) Flock(bool flocking, params Vector3[] sheep) => _host.Engine.Build(() =>
    {
        var herder = new GameObject("Herder").transform;
        var go = new GameObject("Flock");
        var flock = go.AddComponent<SheepFlockController>();
        flock.player = herder;
        // Chooses between the two ways of fleeing: off, a sheep reacts to its own distance from
        // the herder; on, the whole list shares one movement.
        flock.flockingEnabled = flocking;
        for (int i = 0; i < sheep.Length; i++)
        {
            var s = new GameObject("Sheep" + i);
            s.transform.position = sheep[i];
            s.AddComponent<Animator>();
            s.AddComponent<AudioSource>().playOnAwake = false;
            s.AddComponent<SheepUnitController>();
            flock.sheepList.Add(s.transform);
        }
        return (flock, herder);
    });

    private static float Speed(Transform s) => s.GetComponent<Animator>()!.GetFloat("Speed");

    /// <summary>
    /// The speed falls in a straight line to 0 at the fear radius of 6. At distance 1 the line
    /// gives 3 · 5 / 6 = 2.5, which the slow zone then cuts to 0.625.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f)]                 // v = 3 · (6 − 3) / 6
    [InlineData(1f, 2.5f * 0.25f)]         // inside the slow zone: v = 2.5 · 0.25
    [InlineData(6f, 0f)]                   // exactly at the fear radius: no flight
    [InlineData(0.005f, 0f)]               // on top of the herder: not threatened
    [InlineData(8f, 0f)]
    public void Per_sheep_flight_steps_away_from_the_herder_by_its_own_speed(float distance, float expectedSpeed)
    {
        var (_, herder) = Flock(false, new Vector3(distance, 0f, 0f));
        herder.position = Vector3.Zero;
        // These warm-up frames already move a fleeing sheep slightly, about 0.002 per frame at
        // distance 3. That changes its speed by roughly 0.002, too little to matter at the two
        // decimals compared below.
        _host.Step(2);
        var sheep = EngineObject.FindObjectOfType<SheepFlockController>()!.sheepList[0]!;
        var before = sheep.position;
        _host.Step();
        float dt = 1f / 60f;
        // The distance covered in a frame is scaled a second time by 5 · dt. For 1.5 that is 1.5 /
        // 60 = 0.025, times 0.083, or about 0.0021 per frame. The clamp would matter for frames
        // longer than 0.2 s.
        float step = expectedSpeed * dt * Math.Clamp(5f * dt, 0f, 1f);
        Assert.Equal(step, sheep.position.X - before.X, 5);
        Assert.Equal(before.Y, sheep.position.Y, 5);
        Assert.Equal(expectedSpeed, Speed(sheep), 2);
    }

    [Fact]
    public void Flock_mode_moves_every_sheep_alike_by_the_threatened_one_even_far_away()
    {
        // The sheep stand about 2, 36 and 4 units from the herder. The one at 2 sets the pace for
        // the flock, 3 · 4 / 6 = 2, although the one at 4 would reach only 1 by itself and the far
        // one is not threatened.
        var (flock, herder) = Flock(true, new Vector3(0f, 0f, 2f), new Vector3(30f, 0f, -20f), new Vector3(0f, 0f, 4f));
        herder.position = Vector3.Zero;
        _host.Step();
        var before = flock.sheepList.Select(s => s!.position).ToArray();
        _host.Step();
        var moved = flock.sheepList.Select((s, i) => s!.position - before[i]).ToArray();
        Assert.True(moved[0].Z > 0f);
        Assert.All(moved, m => Assert.Equal(moved[0].Z, m.Z, 4));
        // The far sheep stands at x = 30, so fleeing on its own line would push it sideways; no
        // movement in x shows that it takes the shared direction.
        Assert.All(moved, m => Assert.Equal(0f, m.X, 4));
        Assert.All(flock.sheepList, s => Assert.Equal(3f * 4f / 6f, Speed(s!), 2));
    }

    [Fact]
    public void Flock_mode_with_the_herder_straight_above_moves_nothing_but_passes_the_speed()
    {
        var (flock, herder) = Flock(true, new Vector3(1f, 0f, 1f), new Vector3(3f, 0f, 3f));
        // The herder is 3 units above the first sheep. Height counts towards the distance, giving
        // 3 · 3 / 6 = 1.5, but no horizontal direction is left to flee in, so the positions have
        // to stay exactly equal.
        herder.position = new Vector3(1f, 3f, 1f);
        _host.Step();
        var before = flock.sheepList.Select(s => s!.position).ToArray();
        _host.Step();
        Assert.Equal(before, flock.sheepList.Select(s => s!.position).ToArray());
        Assert.All(flock.sheepList, s => Assert.Equal(1.5f, Speed(s!), 3));
        // The running state follows the speed passed on and not the distance covered, so the sheep
        // run on the spot here.
        Assert.All(flock.sheepList, s => Assert.True(s!.GetComponent<SheepUnitController>()!.isRunning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nobody_inside_the_fear_radius_rests_every_sheep(bool flocking)
    {
        // At 10 and 9 units both sheep are outside the radius of 6, one on either side, so the two
        // modes have to give the same result.
        var (flock, herder) = Flock(flocking, new Vector3(10f, 0f, 0f), new Vector3(-9f, 0f, 0f));
        herder.position = Vector3.Zero;
        _host.Step();
        var before = flock.sheepList.Select(s => s!.position).ToArray();
        _host.Step(3);
        Assert.Equal(before, flock.sheepList.Select(s => s!.position).ToArray());
        Assert.All(flock.sheepList, s => Assert.Equal(0f, Speed(s!)));
    }

    [Theory]
    [InlineData(true, true, "baa")]
    [InlineData(false, true, "run")]
    [InlineData(true, false, "baa")]
    [InlineData(false, false, null)]
    public void A_startle_plays_one_sound_and_the_next_waits_for_the_cool_down(bool baa, bool run, string? expected)
    {
        var unit = _host.Engine.Build(() =>
        {
            var go = new GameObject("Sheep");
            go.AddComponent<AudioSource>().playOnAwake = false;
            var u = go.AddComponent<SheepUnitController>();
            if (baa) u.baaSound = ClipLibrary.Get("baa");
            if (run) u.runSound = ClipLibrary.Get("run");
            return u;
        });
        // No frame is stepped after this one, so the changes to soundTimer below come from the
        // three direct calls.
        _host.Step();
        unit.UpdateSheepState(Vector3.UnitX, 2f);
        Assert.True(unit.isRunning);
        // A startle sets the timer to 3 and the same call already takes one frame off it. With no
        // clip there is nothing to play, and the timer stays at 0.
        Assert.Equal(expected == null ? 0f : 3f - Time.deltaTime, unit.soundTimer, 4);
        // rest and startle again at once: the cool-down holds the sound back
        unit.UpdateSheepState(Vector3.Zero, 0.1f);
        // A zero direction with a speed of 0.1 counts as rest, which is what makes the next call a
        // fresh startle.
        Assert.False(unit.isRunning);
        float timer = unit.soundTimer;
        unit.UpdateSheepState(Vector3.UnitX, 2f);
        Assert.True(unit.isRunning);
        // The timer has to go on falling by one frame and not jump back to about 3. Clamping both
        // sides lets the row without clips pass even if its timer runs slightly below zero.
        Assert.Equal(Math.Max(0f, timer - Time.deltaTime), Math.Max(0f, unit.soundTimer), 4);
    }

    [Fact]
    public void Shorn_wool_regrows_over_ten_seconds_then_the_ready_icon_returns()
    {
        var wool = _host.Engine.Build(() =>
        {
            var go = new GameObject("Sheep");
            // The fleece supplies the renderer. sheepRenderer is not assigned here, so the wool
            // controller has to find it before the material checks below can work.
            Props.Box("Fleece", go.transform, Vector3.Zero, Vector3.One, Color.white);
            var canvas = Ui.Canvas("Bar");
            var w = go.AddComponent<SheepWoolController>();
            w.barParent = Ui.Stretch("BarParent", canvas.transform).gameObject;
            w.woolFillImage = Ui.Image(Ui.Stretch("Fill", w.barParent.transform), Color.white);
            w.trimReadyIcon = Ui.Image(Ui.Stretch("Icon", canvas.transform), Color.white);
            w.normalMaterial = new Material(Color.white, "Wool");
            w.trimmedMaterial = new Material(Color.red, "Shorn");
            return w;
        });
        _host.Step();
        // The icon starts hidden even though the wool is full; it appears once a regrowth has been
        // completed.
        Assert.False(wool.trimReadyIcon!.enabled);
        Assert.Equal(1f, wool.woolFillImage!.fillAmount);
        wool.StartRegrowth();
        Assert.Equal(0f, wool.woolFillImage.fillAmount);
        Assert.True(wool.barParent!.activeSelf);
        Assert.Equal("Shorn", wool.sheepRenderer!.material.name);
        _host.AdvanceGame(5f);
        // Five of the ten seconds give half a bar; one decimal leaves room for frame rounding.
        Assert.Equal(0.5f, wool.woolFillImage.fillAmount, 1);
        // The extra 0.1 s takes the total to 10.1, past the end of the regrowth, so that the frame
        // which finishes it has run.
        _host.AdvanceGame(5.1f);
        Assert.False(wool.isTrimmed);
        Assert.Equal(1f, wool.woolFillImage.fillAmount);
        Assert.True(wool.trimReadyIcon.enabled);
        Assert.False(wool.barParent.activeSelf);
        Assert.Equal("Wool", wool.sheepRenderer.material.name);
    }

    [Fact]
    public void A_wanderer_walks_to_its_waypoint_rests_and_without_waypoints_warns_and_stops()
    {
        var (ai, idle) = _host.Engine.Build(() =>
        {
            var wp = new GameObject("Waypoint");
            wp.transform.position = new Vector3(2f, 0f, 0f);
            var a = new GameObject("Wanderer").AddComponent<SheepSimpleAI>();
            a.waypoints = new Transform?[] { wp.transform };
            a.animator = a.gameObject.AddComponent<Animator>();
            // This wanderer gets no waypoints, so it has to warn and disable itself, while the
            // other one walks on undisturbed.
            var b = new GameObject("Lost").AddComponent<SheepSimpleAI>();
            return (a, b);
        });
        _host.Step();
        Assert.True(_host.HasLog("No waypoints assigned!", LogLevel.Warning));
        Assert.False(idle.enabled);
        // Waiting starts on arrival, so the test stops at that moment and then checks that the
        // wanderer is within 0.2 of the waypoint.
        Assert.True(_host.RunUntil(() => ai.isWaiting, 3f));
        Assert.True(Vector3.Distance(ai.transform.position, new Vector3(2f, 0f, 0f)) < 0.2f);
        Assert.Equal(SheepSimpleAI.SheepState.Idle, ai.currentState);
        Assert.True(ai.animator!.GetBool("isIdle"));
        Assert.False(ai.animator.GetBool("isWalk") || ai.animator.GetBool("isRun"));
    }
}
