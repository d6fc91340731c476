/// <summary>Spins its transform at a constant rate about its own axes (the lifter's cutter blades).</summary>
public class RotatorScript : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotationFan;

    protected override void Update() => transform.Rotate(rotationFan * Time.deltaTime, Space.Self);
}
