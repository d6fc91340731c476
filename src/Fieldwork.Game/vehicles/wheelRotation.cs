/// <summary>Turns a wheel model at a constant rate about its own axes.</summary>
public class wheelRotation : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 wheelRotate;

    protected override void Update() => transform.Rotate(wheelRotate * Time.deltaTime, Space.Self);
}
