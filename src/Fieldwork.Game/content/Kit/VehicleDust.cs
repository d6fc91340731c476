/// <summary>
/// The dust a tractor throws up besides its wheel dust switch: a puff at each wheel that rises while the wheel
/// slips on the ground above walking pace (<see cref="WheelDustEffects"/>), and a haze trailing behind the rear
/// axle at speed (<see cref="CarDustEffect"/>).
/// </summary>
public static class VehicleDust
{
    public static readonly Color Earth = new(0.62f, 0.52f, 0.38f, 0.5f);

    /// <summary>The layers that count as off-road for the slip dust: every ground the tractors drive on here.</summary>
    public const int OffroadLayers = ~(1 << LayerMask.IgnoreRaycast);

    public static void Fit(CarController car)
    {
        foreach (var wheel in car.allWheels)
        {
            var go = new GameObject("SlipDust");
            go.transform.SetParent(wheel.transform, false);
            var ps = go.AddComponent<ParticleSystem>();
            Puffs(ps, Earth, 0.35f, 0.8f, 0.6f, 1.1f);
            ps.emission.rateOverTime = WheelDustEffects.MaxRate;
            var fx = wheel.gameObject.AddComponent<WheelDustEffects>();
            fx.dustParticle = ps;
            fx.wheelCollider = wheel.wheelCollider;
            fx.offroadLayers = OffroadLayers;
        }

        var axle = new GameObject("RearAxle").transform;
        axle.SetParent(car.transform, false);
        var rear = car.rearLeftWheel != null && car.rearRightWheel != null
            ? (car.rearLeftWheel.transform.localPosition + car.rearRightWheel.transform.localPosition) * 0.5f
            : new Vector3(0f, 0f, -1.2f);
        axle.localPosition = rear + new Vector3(0f, -0.4f, 0f);
        var trail = new GameObject("DustTrail");
        var haze = trail.AddComponent<ParticleSystem>();
        Puffs(haze, new Color(Earth.r, Earth.g, Earth.b, 0.3f), 1.2f, 2.2f, 1.4f, 2.4f);
        haze.emission.rateOverTime = 10f;
        haze.shape.radius = 0.9f;
        haze.Stop();
        var dust = car.gameObject.AddComponent<CarDustEffect>();
        dust.carController = car;
        dust.dustParticles = haze;
        dust.rearAxle = axle;
    }

    private static void Puffs(ParticleSystem ps, Color color, float minLife, float maxLife, float minSize, float maxSize)
    {
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.loop = true;
        ps.main.playOnAwake = true;
        ps.main.startLifetime = new MinMaxCurve(minLife, maxLife);
        ps.main.startSpeed = new MinMaxCurve(0.3f, 1.0f);
        ps.main.startSize = new MinMaxCurve(minSize, maxSize);
        ps.main.startColor = new MinMaxGradient(color, new Color(color.r * 1.12f, color.g * 1.12f, color.b * 1.08f, color.a * 0.7f));
        ps.main.gravityModifier = -0.02f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.3f;
    }
}
