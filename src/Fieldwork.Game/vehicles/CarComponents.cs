/// <summary>The mount points a car publishes for getting in: where the character stands to open the door, the
/// seat, and the driver.</summary>
public class CarComponents : Behaviour
{
    public Transform? handleTrigger;
    public Transform? sitPoint;
    public Transform? driver;
    public bool driving = true;
}
