using System.Collections;

/// <summary>
/// A trailer's hitch trigger with scene events: a car's attach point entering it hitches the trailer (the
/// vehicle package sends "AttachTrailer") and then raises <see cref="OnTriggered"/>; anything else is ignored.
/// </summary>
public class Veh_TrailerAttachPoint : TrailerAttachPoint
{
    public SceneEvent OnTriggered = new();
    public SceneEvent onDelay = new();

    protected override void Awake()
    {
        // a hitch needs a volume to be entered
        if (GetComponent<BoxCollider>() == null) gameObject.AddComponent<BoxCollider>().isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TryAttach(other)) OnTriggered.Invoke();
    }

    /// <summary>Raises <see cref="onDelay"/> after <paramref name="t"/> seconds of game time.</summary>
    public void SomeDelay(float t) => StartCoroutine(DelayThen(t));

    private IEnumerator DelayThen(float t)
    {
        yield return new WaitForSeconds(t);
        onDelay.Invoke();
    }

    public void delay() => onDelay.Invoke();
}

/// <summary>Each physics step turns a towed trolley towards its tractor's heading, unless it is far off.</summary>
public class TrolleyAligner : Behaviour
{
    public Transform? tractorTransform;
    public float alignmentStrength = 5f;
    /// <summary>Degrees; at this difference or more no torque is applied.</summary>
    public float maxAngleDifference = 45f;
    public Rigidbody? rb;

    /// <summary>The torque this step would apply: the signed heading difference about world up times the
    /// strength, or nothing when there is no tractor or the difference is too large.</summary>
    public Vector3 AligningTorque()
    {
        if (tractorTransform == null) return Vector3.Zero;
        float a = Vec.SignedAngle(transform.forward, tractorTransform.forward, Vector3.UnitY);
        return MathF.Abs(a) < maxAngleDifference ? new Vector3(0f, a * alignmentStrength, 0f) : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (tractorTransform == null) return;
        rb ??= GetComponent<Rigidbody>();
        if (rb == null) return;
        var torque = AligningTorque();
        if (torque != Vector3.Zero) rb.AddTorque(torque);
    }
}

/// <summary>Limits a trolley's hinge to ±30° and springs it back to straight.</summary>
public class TrolleyStabilizer : Behaviour
{
    public HingeJoint? hinge;

    protected override void Start()
    {
        hinge ??= GetComponent<HingeJoint>();
        if (hinge == null) return;
        var limits = hinge.limits;
        limits.min = -30f;
        limits.max = 30f;
        hinge.limits = limits;
        hinge.useLimits = true;
        hinge.spring = new JointSpring(20f, 5f, 0f);
        hinge.useSpring = true;
    }
}
