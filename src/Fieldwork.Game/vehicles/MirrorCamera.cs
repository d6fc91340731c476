/// <summary>A camera held rigidly to <see cref="car"/> at an offset in the car's space: a rear-view mirror when it
/// faces backwards. It draws into its camera's target texture, which the HUD shows as a small picture.</summary>
public class MirrorCamera : Behaviour
{
    public Transform? car;
    public Vector3 offsetPosition;
    /// <summary>Euler degrees relative to the car.</summary>
    public Vector3 offsetRotation;

    protected override void LateUpdate()
    {
        if (car == null || !car.IsAlive()) return;
        transform.SetPositionAndRotation(car.TransformPoint(offsetPosition), car.rotation * Quaternion.Euler(offsetRotation));
    }
}
