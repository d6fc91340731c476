/// <summary>The straight-line waypoint walk the chase animals share.</summary>
public static class WaypointWalk
{
    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public const float ArriveRadius = 0.5f;

    /// <summary>
    /// Moves <paramref name="walker"/> towards <paramref name="waypoint"/> by <paramref name="speed"/> × the frame's
    /// time and turns it to face the waypoint (upright). Returns whether it is now within
    /// <see cref="ArriveRadius"/>.
    /// </summary>
    public static bool Step(Transform walker, Transform waypoint, float speed)
    {
        var target = waypoint.position;
        var to = target - walker.position;
        if (to.Length() > 0.00001f)
        {
            walker.position = Vec.MoveTowards(walker.position, target, speed * Time.deltaTime);
            var flat = new Vector3(to.X, 0f, to.Z);
            if (flat.LengthSquared() > 1e-8f) walker.rotation = Quat.LookRotation(flat, Vector3.UnitY);
        }
        return Vector3.Distance(walker.position, target) < ArriveRadius;
    }
}
