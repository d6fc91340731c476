/// <summary>
/// The race's computer tractors on an oval loop: each keeps to its own lane but moves over to pass the player's
/// tractor when it stands or crawls in that lane, a finished one turns off the track into the field beside it,
/// and once every computer tractor has finished ahead of the player the race is lost.
/// </summary>
public class RaceOpponents : Behaviour
{
    /// <summary>One computer tractor: its racer, its own lane's waypoints, a passing path the script lays out
    /// when needed (same angles as the lane) and the way off the track after the finish.</summary>
    public sealed class Opponent
    {
        public AICarController? ai;
        public RaceCar? racer;
        public float homeLane;
        public List<Transform> lanePath = new();
        public List<Transform> passPath = new();
        public List<Transform> pitPath = new();
        /// <summary>The loop angle (radians) of each waypoint of <see cref="lanePath"/>, in order.</summary>
        public List<float> angles = new();
        public bool passing, pitted;
        public float passLane;
    }

    public RaceManager? manager;
    public RaceController? controller;
    public RaceCar? player;
    public List<Opponent> opponents = new();
    /// <summary>Half axes of the loop's centre line (x and z) and the half width a tractor may use.</summary>
    public float radiusX = 55f, radiusZ = 32f, usableHalfWidth = 4.4f;
    /// <summary>Side clearance between the centre lines of two tractors that pass each other.</summary>
    public float passClearance = 3.4f;
    /// <summary>How far ahead (m along the loop) the player's tractor makes an opponent move over, and how far
    /// behind it the opponent stays over (the player's trolley trails the tractor).</summary>
    public float lookAhead = 18f, clearBehind = 9f;

    public bool failCalled { get; private set; }

    protected override void Update()
    {
        foreach (var o in opponents)
        {
            if (o.ai == null || o.racer == null) continue;
            if (o.racer.hasFinished) { Pit(o); continue; }
            if (player != null && !player.hasFinished) Pass(o);
        }
        CheckAllAhead();
    }

    /// <summary>The lane offset (m outward from the centre line) and the loop angle of a ground point.</summary>
    public (float lane, float angle) OnTrack(Vector3 p)
    {
        float a = MathF.Atan2(p.Z / radiusZ, p.X / radiusX);
        var c = new Vector2(radiusX * MathF.Cos(a), radiusZ * MathF.Sin(a));
        var n = Vector2.Normalize(new Vector2(c.X / (radiusX * radiusX), c.Y / (radiusZ * radiusZ)));
        return (Vector2.Dot(new Vector2(p.X, p.Z) - c, n), a);
    }

    /// <summary>Metres along the loop from angle <paramref name="from"/> to <paramref name="to"/>, between −π and π of angle.</summary>
    private float Along(float from, float to)
    {
        float d = to - from;
        while (d > MathF.PI) d -= MathF.Tau;
        while (d < -MathF.PI) d += MathF.Tau;
        float mid = from + d / 2f;
        float scale = MathF.Sqrt(MathF.Pow(radiusX * MathF.Sin(mid), 2) + MathF.Pow(radiusZ * MathF.Cos(mid), 2));
        return d * scale;
    }

    private void Pass(Opponent o)
    {
        var (playerLane, playerAngle) = OnTrack(player!.transform.position);
        var (_, aiAngle) = OnTrack(o.ai!.transform.position);
        float ahead = Along(aiAngle, playerAngle);
        bool near = ahead > -clearBehind && ahead < lookAhead;
        bool inHomeLane = MathF.Abs(playerLane - o.homeLane) < passClearance;
        if (near && inHomeLane)
        {
            float lane = PassLane(playerLane, o.homeLane);
            if (!o.passing || MathF.Abs(lane - o.passLane) > 0.5f) LayPass(o, lane);
            Follow(o, o.passPath);
            o.passing = true;
        }
        else if (o.passing && !near)
        {
            Follow(o, o.lanePath);
            o.passing = false;
        }
    }

    /// <summary>The lane nearest <paramref name="home"/> that clears a tractor standing at <paramref name="playerLane"/>.</summary>
    public float PassLane(float playerLane, float home)
    {
        float left = playerLane - passClearance, right = playerLane + passClearance;
        bool leftFits = left >= -usableHalfWidth, rightFits = right <= usableHalfWidth;
        if (leftFits && (!rightFits || MathF.Abs(left - home) <= MathF.Abs(right - home))) return left;
        if (rightFits) return right;
        // a tractor across the middle of the track: the wider side, as far over as it goes
        return playerLane >= 0f ? -usableHalfWidth : usableHalfWidth;
    }

    private void LayPass(Opponent o, float lane)
    {
        o.passLane = lane;
        for (int i = 0; i < o.passPath.Count && i < o.angles.Count; i++)
        {
            float a = o.angles[i];
            o.passPath[i].position = new Vector3((radiusX + lane) * MathF.Cos(a), 0f, (radiusZ + lane) * MathF.Sin(a));
        }
    }

    private static void Follow(Opponent o, List<Transform> path)
    {
        if (o.ai == null || ReferenceEquals(o.ai.waypoints, path) || path.Count == 0) return;
        int index = o.ai.currentWaypointIndex;
        o.ai.waypoints = path;
        o.ai.currentWaypointIndex = Math.Clamp(index, 0, path.Count - 1);
    }

    /// <summary>A finished tractor leaves the track for the field beside it, where it is stopped.</summary>
    private static void Pit(Opponent o)
    {
        if (o.pitted || o.ai == null || o.pitPath.Count == 0) return;
        o.pitted = true;
        o.ai.waypoints = o.pitPath;
        o.ai.currentWaypointIndex = 0;
    }

    /// <summary>Every computer tractor through the finish while the player's is not: the race is lost.</summary>
    private void CheckAllAhead()
    {
        if (failCalled || manager == null || player == null || player.hasFinished || opponents.Count == 0) return;
        foreach (var o in opponents)
            if (o.racer == null || !o.racer.hasFinished) return;
        failCalled = true;
        // the race is over for the player too: a later crossing of the line counts for nothing
        player.hasFinished = true;
        if (controller != null) controller.raceFinished = true;
        manager.StopCar(true);
        manager.Fail();
    }
}
