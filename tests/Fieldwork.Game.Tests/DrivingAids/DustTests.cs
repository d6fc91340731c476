/*
 * Checks two separate dust components on bare objects, with no driving involved. partcleSystem
 * chooses between two ready-made objects from a water flag and a moving flag. DustController makes
 * its own particle systems from a prefab, one for each wheel, and StartRace and StopRace switch
 * them together.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.DrivingAids;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The dust and spray switches of the cars.</summary>
public sealed class DustTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    public void The_switch_shows_dust_or_spray_only_while_moving(bool water, bool moving, bool dust, bool spray)
    {
        var sw = _host.Engine.Build(() =>
        {
            var s = new GameObject("Car").AddComponent<partcleSystem>();
            s.dustparticle = new GameObject("Dust");
            s.waterparticle = new GameObject("Water");
            return s;
        });
        // EnableParticle chooses the kind and particles says whether the car moves; both calls are
        // needed for a result.
        sw.EnableParticle(water);
        sw.particles(moving);
        Assert.Equal((dust, spray), (sw.dustparticle!.activeSelf, sw.waterparticle!.activeSelf));
    }

    [Fact]
    public void The_race_dust_acts_on_one_world_space_copy_per_wheel()
    {
        var dc = _host.Engine.Build(() =>
        {
            var go = new GameObject("Car");
            var d = go.AddComponent<DustController>();
            d.dustPrefab = new Prefab("Dust", () => new GameObject("Dust").AddComponent<ParticleSystem>().gameObject);
            d.wheels = new[] { 0, 1 }.Select(i =>
            {
                var w = new GameObject("W" + i);
                w.transform.SetParent(go.transform, false);
                w.transform.localPosition = new System.Numerics.Vector3(i, 0, 0);
                return w.AddComponent<WheelCollider>();
            }).ToArray();
            return d;
        });
        // The copies are read only after a frame has run, by which time the controller has made
        // them, still stopped.
        _host.Step();
        Assert.Equal(2, dc.dustSystems.Length);
        Assert.All(dc.dustSystems, ps => Assert.True(ps!.isStopped));
        // Wheel 1 stands at x = 1, so a copy found there was placed at its wheel and not at the
        // car's origin.
        Assert.Equal(1f, dc.dustSystems[1]!.transform.position.X, 3);
        Assert.All(dc.dustSystems, ps => Assert.Equal(ParticleSystemSimulationSpace.World, ps!.main.simulationSpace));
        dc.StartRace();
        Assert.All(dc.dustSystems, ps => Assert.True(ps!.isPlaying));
        dc.StopRace();
        // Emission is checked rather than isPlaying, because a stopped system can go on playing
        // until its last particles have died.
        Assert.All(dc.dustSystems, ps => Assert.False(ps!.isEmitting));
    }
}
