/// <summary>On a vehicle's entry trigger (its handle zone or its climb zone): which vehicle a character standing
/// in it can take.</summary>
public class EntryZone : Behaviour
{
    public EnterableVehicle? vehicle;
}
