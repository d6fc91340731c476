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
