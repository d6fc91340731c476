/// <summary>Dust from one wheel that rises with its slip on off-road ground above walking pace.</summary>
public class WheelDustEffects : Behaviour
{
    public ParticleSystem? dustParticle;
    public WheelCollider? wheelCollider;
    /// <summary>
    /// Bit mask tested with `1 &lt;&lt; layer`: layer 8 counts as off-road when 256 is set, and at
    /// 0 no dust rises.
    /// </summary>
    public int offroadLayers;
    public ParticleSystem.EmissionModule? emission;
    public CarWheel? vehWheel;

    public const float MaxRate = 30f;

    protected override void Start()
    {
        if (dustParticle != null)
        {
            emission = dustParticle.emission;
            emission.rateOverTimeMultiplier = 0f;
        }
        vehWheel = GetComponent<CarWheel>();
        // A collider already assigned wins, then the wheel component's own, then one on this
        // object.
        wheelCollider ??= vehWheel?.wheelCollider ?? GetComponent<WheelCollider>();
    }

    protected override void Update()
    {
        if (dustParticle == null || emission == null || vehWheel == null || wheelCollider == null) return;
        if (!wheelCollider.GetGroundHit(out var hit))
        {
            // Off the ground the rate drops to zero at once, without the easing used below.
            emission.rateOverTimeMultiplier = 0f;
            return;
        }
        float rate = emission.rateOverTimeMultiplier;
        // Share of the remaining gap closed this frame: at 0.02 s it is 0.1, so the rate climbs 0,
        // 3, 5.7 towards 30. The clamp stops frames over 0.2 s from overshooting.
        float k = Mathf.Clamp01(Time.deltaTime * 5f);
        var car = vehWheel.car;
        bool offroad = hit.collider != null && (offroadLayers & (1 << hit.collider.gameObject.layer)) != 0;
        // Slips are signed, so absolute values are summed: -0.08 and 0.05 give 0.13 and pass.
        if (offroad && MathF.Abs(hit.forwardSlip) + MathF.Abs(hit.sidewaysSlip) > 0.1f && car != null && car.speed > 5f)
        {
            emission.rateOverTimeMultiplier = rate + (MaxRate - rate) * k;
            dustParticle.transform.SetPositionAndRotation(hit.point, Quat.LookRotation(-transform.forward, Vector3.UnitY));
        }
        else emission.rateOverTimeMultiplier = rate + (0f - rate) * k;
    }
}
