/*
 * Produces vehicle dust through behaviours that do not call one another. DustController keeps an
 * emitter at each wheel's ground contact and leaves playing to its start and stop methods, while
 * WheelDustEffects and CarDustEffect decide for themselves each frame from values such as slip,
 * ground layer and speed. partcleSystem switches whole objects on and off when told to, and its
 * static AddWheelDust builds such an object at run time and hands the switch to the car.
 */
using System.Numerics;

/// <summary>One dust emitter per wheel, played by the gas button and stopped by the brake button.</summary>
public class DustController : Behaviour
{
    public Prefab? dustPrefab;
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public ParticleSystem?[] dustSystems = Array.Empty<ParticleSystem?>();

    protected override void Start()
    {
        dustSystems = new ParticleSystem?[wheels.Length];
        if (dustPrefab == null) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] == null) continue;
            var ps = Instantiate(dustPrefab, wheels[i].transform.position, Quaternion.Identity).GetComponent<ParticleSystem>();
            if (ps == null) continue;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            // Keeps the new emitter quiet until StartRace plays it.
            ps.Stop();
            dustSystems[i] = ps;
        }
    }

    public void StartRace()
    {
        foreach (var ps in dustSystems) if (ps != null && ps.IsAlive()) ps.Play();
    }

    public void StopRace()
    {
        foreach (var ps in dustSystems) if (ps != null && ps.IsAlive()) ps.Stop();
    }

    protected override void Update()
    {
        int n = Math.Min(wheels.Length, dustSystems.Length);
        for (int i = 0; i < n; i++)
        {
            var ps = dustSystems[i];
            if (ps == null || !ps.IsAlive() || wheels[i] == null || !wheels[i].GetGroundHit(out var hit)) continue;
            // Points the emitter against this object's forward, with the ground normal as up. A
            // wheel in the air is skipped above, so its emitter keeps the last contact pose.
            ps.transform.SetPositionAndRotation(hit.point, Quat.LookRotation(-transform.forward, hit.normal));
        }
    }
}

/// <summary>Dust from one wheel that rises with its slip on off-road ground above walking pace.</summary>
public class WheelDustEffects : Behaviour
{
    public ParticleSystem? dustParticle;
    public WheelCollider? wheelCollider;
    public int offroadLayers;
    public ParticleSystem.EmissionModule? emission;
    public CarWheel? vehWheel;

    public const float MaxRate = 30f;

    protected override void Start()
    {
        if (dustParticle != null)
        {
            emission = dustParticle.emission;
            // No dust until Update raises the rate.
            emission.rateOverTimeMultiplier = 0f;
        }
        vehWheel = GetComponent<CarWheel>();
        // An assigned collider wins, then the one the CarWheel holds, then one on this object.
        wheelCollider ??= vehWheel?.wheelCollider ?? GetComponent<WheelCollider>();
    }

    protected override void Update()
    {
        if (dustParticle == null || emission == null || vehWheel == null || wheelCollider == null) return;
        if (!wheelCollider.GetGroundHit(out var hit))
        {
            // In the air the dust is cut at once, whereas on the ground it fades.
            emission.rateOverTimeMultiplier = 0f;
            return;
        }
        float rate = emission.rateOverTimeMultiplier;
        // Share of the remaining gap closed this frame: at 0.02 s it is 0.1, so the rate climbs 0,
        // 3, 5.7 towards 30. The clamp stops frames longer than 0.2 s from overshooting.
        float k = Mathf.Clamp01(Time.deltaTime * 5f);
        var car = vehWheel.car;
        // offroadLayers is a bit mask: layer 8 counts when bit 256 is set, and a mask of 0 matches
        // no layer.
        bool offroad = hit.collider != null && (offroadLayers & (1 << hit.collider.gameObject.layer)) != 0;
        if (offroad && MathF.Abs(hit.forwardSlip) + MathF.Abs(hit.sidewaysSlip) > 0.1f && car != null && car.speed > 5f)
        {
            emission.rateOverTimeMultiplier = rate + (MaxRate - rate) * k;
            // Moved just while the rate is rising, so fading dust stays at the last slipping
            // contact.
            dustParticle.transform.SetPositionAndRotation(hit.point, Quat.LookRotation(-transform.forward, Vector3.UnitY));
        }
        else emission.rateOverTimeMultiplier = rate + (0f - rate) * k;
    }
}

/// <summary>A dust trail behind the rear axle while the car is faster than <see cref="dustStartSpeed"/>.</summary>
public class CarDustEffect : Behaviour
{
    public CarController? carController;
    public ParticleSystem? dustParticles;
    public Transform? rearAxle;
    public float dustStartSpeed = 10f;
    public float dustOffset = 1.5f;

    protected override void LateUpdate()
    {
        var car = carController;
        if (car == null || dustParticles == null || rearAxle == null || !car.IsAlive() || !dustParticles.IsAlive()) return;
        var fwd = car.transform.forward;
        // Yaw alone is kept for the rotation, so the car's pitch and roll do not tilt the emitter.
        // The offset below still follows the full forward direction.
        float yaw = Quat.ToEuler(car.transform.rotation).Y;
        dustParticles.transform.SetPositionAndRotation(rearAxle.position - fwd * dustOffset, Quat.Euler(0, yaw, 0));
        if (car.speed > dustStartSpeed) { if (!dustParticles.isPlaying) dustParticles.Play(); }
        else dustParticles.Stop();
    }
}

/// <summary>The car's dust (or, in water, spray) switch; the car calls <see cref="particles"/> each physics step.</summary>
public class partcleSystem : Behaviour, IDustSwitch
{
    public GameObject? dustparticle;
    public GameObject? waterparticle;
    public bool isWater;

    public void particles(bool isStart)
    {
        // Dust and spray exclude each other: started in water gives spray, started on land gives
        // dust, and not started turns both off.
        bool spray = isStart && isWater;
        // Comparing with activeSelf first means repeated calls with the same state change nothing.
        if (dustparticle != null && dustparticle.activeSelf != (isStart && !spray)) dustparticle.SetActive(isStart && !spray);
        if (waterparticle != null && waterparticle.activeSelf != spray) waterparticle.SetActive(spray);
    }

    /// <summary>
    /// Only stores the flag; the objects change at the next call of particles.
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
            go.transform.SetParent(fx.transform, false);
            float r = w.wheelCollider?.radius ?? 0.5f;
            // Below and behind the wheel centre: a radius of 0.5 gives offsets of -0.4 and -0.3.
            // The wheel's local position is reused under the car's root, so it fits wheels whose
            // parent shares the car's space.
            go.transform.localPosition = w.transform.localPosition + new Vector3(0, -r * 0.8f, -r * 0.6f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.main.startLifetime = new MinMaxCurve(0.9f, 1.6f);
            ps.main.startSpeed = new MinMaxCurve(0.4f, 1.4f);
            ps.main.startSize = new MinMaxCurve(0.5f, 1.1f);
            ps.main.startColor = new MinMaxGradient(color, new Color(color.r * 1.15f, color.g * 1.15f, color.b * 1.1f, color.a * 0.7f));
            // Negative gravity lets the dust drift slowly upwards.
            ps.main.gravityModifier = -0.03f;
            ps.emission.rateOverTime = 28f;
            ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.shape.radius = r * 0.5f;
        }
        // Hidden until the first particles(true).
        fx.SetActive(false);
        var sw = car.gameObject.AddComponent<partcleSystem>();
        sw.dustparticle = fx;
        car.dustSwitch = sw;
        return sw;
    }
}
