/// <summary>Puts the station camera on the player's view each time it is switched on.</summary>
public class StationCameraMount : Behaviour
{
    public Transform? source;

    protected override void OnEnable()
    {
        if (source != null) transform.SetPositionAndRotation(source.position, source.rotation);
    }
}
