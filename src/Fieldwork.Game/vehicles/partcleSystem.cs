/// <summary>The car's dust (or, in water, spray) switch; the car calls <see cref="particles"/> each physics step.</summary>
public class partcleSystem : Behaviour, IDustSwitch
{
    public GameObject? dustparticle;
    public GameObject? waterparticle;
    public bool isWater;

    /// <summary>
    /// Call this repeatedly: it works out the wanted state from isStart and isWater and calls
    /// SetActive only on a change. With isStart true and isWater true, dust goes off and spray
    /// comes on; with isStart false both go off.
    /// </summary>
    public void particles(bool isStart)
    {
        bool spray = isStart && isWater;
        if (dustparticle != null && dustparticle.activeSelf != (isStart && !spray)) dustparticle.SetActive(isStart && !spray);
        if (waterparticle != null && waterparticle.activeSelf != spray) waterparticle.SetActive(spray);
    }

    /// <summary>
    /// Only stores the surface; the visible effect swaps at the next particles call.
    /// </summary>
    public void EnableParticle(bool isTrue) => isWater = isTrue;

    /// <summary>
    /// Gives <paramref name="car"/> wheel dust: an emitter trailing behind each rear wheel, shown by the car
    /// while it moves.
    /// </summary>
    public static partcleSystem AddWheelDust(CarController car, Color color)
    {
        var fx = new GameObject("Dust");
        fx.transform.SetParent(car.transform, false);
        foreach (var w in new[] { car.rearLeftWheel, car.rearRightWheel })
        {
            if (w == null) continue;
            var go = new GameObject("WheelDust");
            // The holder sits at the car's origin, so a wheel's localPosition can be reused here
            // only if the wheel's parent shares the car's frame.
            go.transform.SetParent(fx.transform, false);
            float r = w.wheelCollider?.radius ?? 0.5f;
            // For a radius of 0.5 the emitter lies 0.4 below and 0.3 behind the wheel centre, just
            // above the ground.
            go.transform.localPosition = w.transform.localPosition + new Vector3(0, -r * 0.8f, -r * 0.6f);
            var ps = go.AddComponent<ParticleSystem>();
            // World space leaves the dust hanging where it was emitted instead of moving along
            // with the car.
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.main.startLifetime = new MinMaxCurve(0.9f, 1.6f);
            ps.main.startSpeed = new MinMaxCurve(0.4f, 1.4f);
            ps.main.startSize = new MinMaxCurve(0.5f, 1.1f);
            ps.main.startColor = new MinMaxGradient(color, new Color(color.r * 1.15f, color.g * 1.15f, color.b * 1.1f, color.a * 0.7f));
            ps.main.gravityModifier = -0.03f;
            ps.emission.rateOverTime = 28f;
            ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.shape.radius = r * 0.5f;
        }
        // Starts hidden, so the first particles(true) on dry ground is what shows it.
        fx.SetActive(false);
        var sw = car.gameObject.AddComponent<partcleSystem>();
        sw.dustparticle = fx;
        car.dustSwitch = sw;
        return sw;
    }
}
