/*
 * Takes the campaign tractor from a real level and checks the aids tied to it: speed slider,
 * steering camera and dust switch. The one test is a single run, so its later checks rely on the
 * speed reached in the earlier ones.
 */
using Fieldwork.Game.Tests.Campaign;

namespace Fieldwork.Game.Tests.DrivingAids;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The driving aids on the campaign's tractor.</summary>
public sealed class CampaignAidTests : IDisposable
{
    private readonly CampaignBed _bed = new(1);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_handed_over_tractor_gets_the_slider_and_the_view_and_throws_dust_once_moving()
    {
        var level = _bed.Level;
        var car = _bed.TakeTractor();
        var slider = _bed.GM.vehSpeedSlider!;
        Assert.Same(car, slider.targetCar);
        Assert.Equal("35", slider.highText!.text);
        Assert.Same(car, level.vehCamera!.GetComponent<VehDynamicFOV>()!.targetCar);

        var dust = car.gameObject.GetComponent<partcleSystem>()!;
        Assert.Same(dust, car.dustSwitch);
        // Five frames at rest come first, so the dust seen later can be put down to the movement.
        _bed.Host.Step(5);
        Assert.False(dust.dustparticle!.activeSelf);
        car.throttleInput = 1f;
        _bed.Host.Advance(3f);
        Assert.True(car.speed > 5f, $"speed {car.speed}");
        Assert.True(dust.dustparticle.activeSelf);
        Assert.All(dust.dustparticle.GetComponentsInChildren<ParticleSystem>(), ps => Assert.True(ps.particleCount > 0));

        slider.transform.parent!.gameObject.SetActive(true); // the vehicle controls, shown on getting in
        // the slider at 0 holds the tractor to the 20 km/h floor
        slider.speedSlider!.value = 0f;
        // The throttle is still at 1, so the slider's limit has to hold the tractor; 21.5 allows
        // 1.5 of overshoot above 20.
        _bed.Host.Advance(4f);
        Assert.Equal(20f, car.maxspeed);
        Assert.InRange(car.speed, 0f, 21.5f);
    }
}
