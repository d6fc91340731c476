/// <summary>Spins its object about its local axes.</summary>
public class Rotator : Behaviour
{
    public Vector3 AxisOfRotation;
    public float Speed;

    protected override void Update() => transform.Rotate(AxisOfRotation * Speed * Time.deltaTime, Space.Self);
}
