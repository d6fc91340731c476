/// <summary>On a handle zone (tagged "HandleTrigger"): the car the zone belongs to. While it is unset the zone
/// only shows the get-in button.</summary>
public class GetTractor : Behaviour
{
    public CarComponents? tractor;
}
