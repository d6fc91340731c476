/// <summary>
/// A chase camera: trails <see cref="target"/> from <see cref="offset"/> in the target's own space, with critically
/// damped smoothing, and turns to look a little ahead of it. Without a target it stays where it is.
/// </summary>
public class BikeVehCameraFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 4f, -7f);
    public float followSpeed = 5f;
    public float rotationSpeed = 3f;
    public Vector3 velocity;

    /// <summary>How far ahead of the target the camera looks, in metres.</summary>
    public const float LookAhead = 5f;

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive()) return;
        float dt = Time.deltaTime;
        var desired = target.TransformPoint(offset);
        // a follow speed of 0 or less would mean an infinite smoothing time: the camera then holds its place
        float smoothTime = followSpeed > 0f ? 1f / followSpeed : float.PositiveInfinity;
        if (!float.IsPositiveInfinity(smoothTime))
            transform.position = Vector3.SmoothDamp(transform.position, desired, ref velocity, smoothTime, float.PositiveInfinity, dt);
        var look = target.position + target.forward * LookAhead - transform.position;
        if (look.LengthSquared() > 1e-8f)
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(look), Mathf.Clamp01(dt * rotationSpeed));
    }
}
