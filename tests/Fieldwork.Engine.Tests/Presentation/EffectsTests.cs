/*
 * Checks particle systems and line renderers by their counts and by what EffectsSystem hands over
 * for drawing. A test sets up a system, often through Burst, starts or hides it, steps the host at
 * 1/60 s per frame and compares particleCount with numbers worked out from rate, bursts and
 * lifetime. Positions, sizes and colours are read from the Billboards and Lines lists, which are
 * refreshed when a frame runs, so a step comes before they are read.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Presentation;

public class EffectsTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    private EffectsSystem Fx => _host.Engine.GetSystem<EffectsSystem>();

    /// <summary>A burst of <paramref name="count"/> at the start of each 1 s cycle, no continuous emission.</summary>
    private static ParticleSystem Burst(int count, bool active = true, float lifetime = 0.5f)
    {
        var go = new GameObject("puff");
        // Hidden while it is set up, because play on awake starts the system when the object
        // becomes active; the settings must be in place by then.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1f;
        ps.main.loop = false;
        ps.main.startLifetime = lifetime;
        // With no continuous emission, particle counts come from the burst alone.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new Burst(0f, count) });
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void A_system_hidden_and_shown_plays_again_from_the_start()
    {
        var ps = Burst(20);
        Assert.True(ps.isPlaying);
        _host.Step(1);
        Assert.Equal(20, ps.particleCount);
        // Longer than both the 1 s cycle and the 0.5 s lifetime. The system does not loop, so it
        // stops by itself.
        _host.Advance(1.2f); // cycle over, particles dead
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        _host.Step(1);
        Assert.Equal(20, ps.particleCount);

        // hiding mid-flight clears the particles at once
        ps.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        _host.Step(1);
        Assert.Empty(Fx.Billboards);

        // Showing the object again now starts nothing, which proves that the earlier restarts came
        // from this setting.
        ps.main.playOnAwake = false;
        ps.gameObject.SetActive(true);
        _host.Step(1);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Stop_emitting_lets_particles_finish_and_stop_and_clear_removes_them()
    {
        var ps = Burst(10, lifetime: 0.5f);
        ps.main.loop = true;
        ps.emission.rateOverTime = 60f;
        // 30 frames at 60 per second add about 30 particles to the burst of 10. The lifetime is
        // also 30 frames, so the count is read just before the burst particles die.
        _host.Step(30);
        int before = ps.particleCount;
        Assert.InRange(before, 35, 45); // 10 + about 30

        ps.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        // isEmitting ends at once, but isPlaying stays true until the last living particle is
        // gone.
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);            // still finishing
        _host.Step(1);
        Assert.True(ps.particleCount <= before);
        // Outlasts the 0.5 s lifetime, so even the particles born just before Stop have died.
        _host.Advance(0.55f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        _host.Step(10);
        Assert.True(ps.particleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        _host.Step(5);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems_and_emit_works_on_a_stopped_system()
    {
        var parent = Burst(5);
        var childGo = new GameObject("sparks");
        childGo.SetActive(false);
        childGo.transform.SetParent(parent.transform);
        var child = childGo.AddComponent<ParticleSystem>();
        // Keeps the child from starting by itself, so that its playing below can come only from
        // the parent's Play.
        child.main.playOnAwake = false;
        child.emission.rateOverTime = 0f;
        child.emission.SetBursts(new[] { new Burst(0f, 3) });
        childGo.SetActive(true);

        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        _host.Step(1);
        Assert.Equal(3, child.particleCount);
        parent.Clear();
        Assert.Equal(0, child.particleCount);
        parent.Stop();

        // The false limits the call to this system and leaves its children out.
        parent.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Emit adds its 7 particles immediately, without starting the system. They are still
        // simulated: the count holds for a frame and falls to 0 once the 0.5 s lifetime has
        // passed.
        parent.Emit(7);
        Assert.Equal(7, parent.particleCount);
        _host.Step(1);
        Assert.Equal(7, parent.particleCount);
        _host.Advance(0.6f);
        Assert.Equal(0, parent.particleCount);
    }

    [Fact]
    public void Rate_over_time_and_repeating_bursts_emit_the_expected_numbers()
    {
        var go = new GameObject("dust");
        var ps = go.AddComponent<ParticleSystem>();
        // Much longer than the test runs, so no particle dies and the count equals the number
        // emitted.
        ps.main.startLifetime = 10f;
        ps.main.duration = 2f;
        ps.emission.rateOverTime = 30f;
        _host.Advance(1f);
        // 30 per second for 1 s; 29 is allowed because the last particle may fall on the next
        // frame.
        Assert.InRange(ps.particleCount, 29, 30);

        ps.emission.rateOverTime = 0f;
        ps.Clear();
        // Fires at 0.5, 0.75 and 1.0 s with 4 particles each, 12 in all. The 1.5 s run ends inside
        // the 2 s cycle, so looping adds no further burst.
        ps.emission.SetBursts(new[] { new Burst(0.5f, new MinMaxCurve(4), cycleCount: 3, repeatInterval: 0.25f) });
        // Stopping and clearing before Play starts the cycle again at 0; otherwise the second
        // already played would shift the burst times.
        ps.Stop(); ps.Clear();
        ps.Play();
        _host.Advance(1.5f);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay_behind()
    {
        ParticleSystem Make(ParticleSystemSimulationSpace space)
        {
            var go = new GameObject(space.ToString());
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            // No speed and no shape, so a particle stays exactly where it was emitted and its
            // position depends on the simulation space alone.
            ps.main.startSpeed = 0f;
            ps.main.startLifetime = 5f;
            ps.main.simulationSpace = space;
            ps.shape.enabled = false;
            ps.emission.rateOverTime = 0f;
            go.SetActive(true);
            ps.Emit(1);
            return ps;
        }
        var local = Make(ParticleSystemSimulationSpace.Local);
        var world = Make(ParticleSystemSimulationSpace.World);
        _host.Step(1);
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        _host.Step(1);
        var drawn = Fx.Billboards.Select(b => b.position.X).OrderBy(x => x).ToArray();
        // Both were emitted at the origin. After both objects moved to x 5, the world particle is
        // still drawn at 0 and the local one at 5.
        Assert.Equal(new[] { 0f, 5f }, drawn);
        Assert.Equal(local.particleCount + world.particleCount, Fx.Billboards.Count);
    }

    [Fact]
    public void Billboards_carry_start_size_and_colour()
    {
        var ps = Burst(3);
        ps.main.startSize = 0.4f;
        ps.main.startColor = new Color(1f, 0.5f, 0f, 0.8f);
        // Burst has already started the system, so it is cleared and played again for the three
        // particles to be born with the new size and colour.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();
        _host.Step(1);
        Assert.Equal(3, Fx.Billboards.Count);
        Assert.All(Fx.Billboards, b =>
        {
            Assert.Equal(0.4f, b.size);
            Assert.Equal(new Color(1f, 0.5f, 0f, 0.8f), b.color);
        });
    }

    [Fact]
    public void Line_positions_survive_resizing_and_draw_in_world_space()
    {
        var go = new GameObject("rope");
        go.transform.position = new Vector3(0, 1, 0);
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 3;
        // Four points are given for a count of 3; the last one is ignored, so slot 3 does not hold
        // it after the count grows.
        line.SetPositions(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(9, 9, 9) });
        line.positionCount = 5;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1));
        // Growing the count keeps the old points and fills the new slots with zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.positionCount = 2;
        line.positionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2)); // dropped entries do not come back
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));

        // An index outside the count logs an error and does not throw, so the test goes on with
        // the same line.
        line.SetPosition(7, Vector3.One);
        Assert.Contains(_host.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("out of range"));

        line.startWidth = line.endWidth = 0.05f;
        line.widthMultiplier = 2f;
        // Points now count from the object at (0,1,0), so point 1 at (2,0,0) must be drawn at
        // (2,1,0).
        line.useWorldSpace = false;
        _host.Step(1);
        var draw = Assert.Single(Fx.Lines);
        Assert.Equal(3, draw.count);
        Assert.Equal(new Vector3(2, 1, 0), draw.points[1]);
        // The multiplier scales the width: 0.05 x 2 = 0.1.
        Assert.Equal(0.1f, draw.startWidth, 5);

        go.SetActive(false);
        _host.Step(1);
        Assert.Empty(Fx.Lines);
    }
}
