using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>A closed loop of waypoints: the loop's child transforms in order.</summary>
public sealed class TrafficLoop : Behaviour
{
    public List<Transform> waypoints = new();

    /// <summary>The waypoints, or the children when none are listed.</summary>
    public List<Transform> Points()
    {
        if (waypoints.Count > 0) return waypoints;
        var list = new List<Transform>();
        foreach (var c in transform.Children()) list.Add(c);
        return list;
    }
}

/// <summary>
/// A car of the traffic: drives kinematically round its loop at <see cref="speed"/> m/s, turning toward the next
/// waypoint, following the ground under it, and halting while something on <see cref="obstacleMask"/> is within
/// <see cref="stopDistance"/> ahead.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public TrafficLoop? loop;
    public int nextWaypoint;
    public float speed = 8f;
    public float acceleration = 3f;
    public float turnSpeed = 2f;
    public float stopDistance = 6f;
    public int obstacleMask;
    public float currentSpeed;
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    protected override void Update()
    {
        var pts = loop?.Points();
        if (pts == null || pts.Count == 0) return;
        float dt = Time.deltaTime;
        var t = transform;
        var next = pts[nextWaypoint % pts.Count];
        var to = next.position - t.position;
        to.Y = 0;
        bool blocked = false;
        if (obstacleMask != 0)
        {
            int k = Physics.RaycastNonAlloc(t.position + Vector3.UnitY, t.forward, _hits, stopDistance + 2.5f, obstacleMask, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < k && !blocked; i++) blocked = !_hits[i].collider.transform.IsChildOf(t);
        }
        currentSpeed = Mathf.MoveTowards(currentSpeed, blocked ? 0f : speed, acceleration * dt);
        if (to.LengthSquared() > 1e-6f)
            t.rotation = Quaternion.Slerp(t.rotation, Quat.LookRotation(to, Vector3.UnitY), Mathf.Clamp01(turnSpeed * dt));
        var p = t.position + t.forward * currentSpeed * dt;
        int n = Physics.RaycastNonAlloc(p + Vector3.UnitY * 2f, Vector3.down, _hits, 6f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c.transform.IsChildOf(t) || c.attachedRigidbody != null) continue;
            p.Y = _hits[i].point.Y;
            break;
        }
        t.position = p;
        if (to.Length() < 2f) nextWaypoint = (nextWaypoint + 1) % pts.Count;
    }
}

/// <summary>
/// Starts traffic around a point: for each loop, cars from <see cref="carPrefabs"/> are placed on the waypoints
/// nearest to the point (up to <see cref="carsPerLoop"/>, within <see cref="spawnRadius"/>), each heading for
/// the waypoint after its own. A car is placed under its loop's parent (the loop's group of traffic), so hiding the
/// group hides its cars. Starting again clears the cars of the last start.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public List<TrafficLoop> loops = new();
    public List<Prefab> carPrefabs = new();
    public int carsPerLoop = 3;
    public float spawnRadius = 150f;
    public float minSpacing = 12f;
    private readonly List<GameObject> _cars = new();

    public IReadOnlyList<GameObject> cars => _cars;

    public void StartTraffic(Transform around) => StartTraffic(around.position);

    public void StartTraffic(Vector3 around)
    {
        StopTraffic();
        if (carPrefabs.Count == 0) return;
        int prefab = 0;
        foreach (var loop in loops)
        {
            if (loop == null) continue;
            var pts = loop.Points();
            var order = Enumerable.Range(0, pts.Count)
                .Where(i => (pts[i].position - around).Length() <= spawnRadius)
                .OrderBy(i => (pts[i].position - around).LengthSquared()).ToList();
            var used = new List<Vector3>();
            foreach (int i in order)
            {
                if (used.Count >= carsPerLoop) break;
                var at = pts[i].position;
                if (used.Any(u => (u - at).Length() < minSpacing)) continue;
                used.Add(at);
                var next = pts[(i + 1) % pts.Count].position;
                var dir = next - at; dir.Y = 0;
                var car = Instantiate(carPrefabs[prefab++ % carPrefabs.Count], at, dir.LengthSquared() > 1e-6f ? Quat.LookRotation(dir, Vector3.UnitY) : Quaternion.Identity);
                // a car belongs with its loop's group: hiding the group hides its cars
                var group = loop.transform.parent;
                if (group != null) car.transform.SetParent(group, true);
                var tc = car.GetComponent<TrafficCar>() ?? car.AddComponent<TrafficCar>();
                tc.loop = loop;
                tc.nextWaypoint = (i + 1) % pts.Count;
                _cars.Add(car);
            }
        }
    }

    public void StopTraffic()
    {
        foreach (var c in _cars) if (c.IsAlive()) Destroy(c);
        _cars.Clear();
    }
}
