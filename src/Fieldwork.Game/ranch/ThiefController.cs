/// <summary>The thief: walks its waypoints once and stops at the last. The catch reaches it through its animator.</summary>
public class ThiefController : Behaviour
{
    public Transform[] thiefWaypoints = Array.Empty<Transform>();
    public float speed = 3f;
    private int currentIndex;

    protected override void Update()
    {
        if (currentIndex >= thiefWaypoints.Length) return;
        var waypoint = thiefWaypoints[currentIndex];
        if (waypoint == null || WaypointWalk.Step(transform, waypoint, speed)) currentIndex++;
    }
}
