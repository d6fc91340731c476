using System.Collections;

/// <summary>
/// A computer-driven vehicle without vehicle physics: it cruises a loop of waypoints at <see cref="maxSpeed"/>,
/// eases to a halt in front of obstacles (and after <see cref="StopCar"/>), keeps to the ground and spins its
/// wheels. It steps about once per frame while the component is enabled.
/// </summary>
public class AICarController : Behaviour
{
    public bool isRayCasting = true;
    public List<Transform> waypoints = new();
    public float maxSpeed = 10f;
    public float acceleration = 5f;
    public float stopDistance = 5f;
    public int obstacleLayer = Physics.DefaultRaycastLayers;
    public float detectionRange = 10f;
    public Transform? rayCastStrtPoint;
    public Transform[] wheels = Array.Empty<Transform>();
    public float wheelRotationSpeed = 360f;
    public bool isRotate = true;
    public int currentWaypointIndex;
    public float currentSpeed;
    public bool isStopped;
    public bool forceStop;

    /// <summary>How close (horizontally) a waypoint must come before the next one is taken.</summary>
    public const float WaypointReach = 1f;
    /// <summary>The ground ray starts this far above the next position and reaches this far down.</summary>
    public const float GroundRayLift = 1f, GroundRayLength = 5f;

    private Coroutine? _chain;

    protected override void OnEnable()
    {
        // one chain per enabled spell: a re-enable never doubles the stepping
        if (_chain == null) _chain = StartCoroutine(Chain());
    }

    protected override void OnDisable()
    {
        if (_chain != null) StopCoroutine(_chain);
        _chain = null;
    }

    private IEnumerator Chain()
    {
        var wait = new WaitForSeconds(0.001f);
        while (true)
        {
            yield return wait;
            Step(Time.deltaTime);
        }
    }

    public void StopCar() => forceStop = true;

    public void ResumeCar() => forceStop = false;

    /// <summary>One drive step over <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (waypoints.Count == 0) return;
        if (forceStop)
        {
            currentSpeed += (0f - currentSpeed) * Mathf.Clamp01(dt * acceleration);
            Move(dt);
            SpinWheels(dt);
            return;
        }
        if (isRayCasting && rayCastStrtPoint != null)
        {
            // volumes (checkpoints, the finish) are never obstacles
            if (Physics.Raycast(rayCastStrtPoint.position, rayCastStrtPoint.forward, out var hit, detectionRange, obstacleLayer,
                    QueryTriggerInteraction.Ignore))
            {
                if (hit.distance < stopDistance) isStopped = true;
            }
            else isStopped = false;
        }
        float target = isStopped ? 0f : maxSpeed;
        currentSpeed += (target - currentSpeed) * Mathf.Clamp01(dt * acceleration);
        Move(dt);
        SpinWheels(dt);
    }

    private void Move(float dt)
    {
        if (currentSpeed <= 0f) return;
        if (currentWaypointIndex < 0 || currentWaypointIndex >= waypoints.Count) currentWaypointIndex = 0;
        var t = waypoints[currentWaypointIndex];
        if (t == null) return;
        var here = transform.position;
        var flat = new Vector3(t.position.X - here.X, 0f, t.position.Z - here.Z);
        float len = flat.Length();
        if (len >= 0.00001f)
        {
            var look = Quat.LookRotation(flat / len, Vector3.UnitY);
            transform.rotation = Quaternion.Slerp(transform.rotation, look, Mathf.Clamp01(2f * dt));
        }

        var p = here + transform.forward * (currentSpeed * dt);
        // the vehicle's own colliders and the volumes on the track are not ground
        if (Physics.Raycast(p + new Vector3(0f, GroundRayLift, 0f), -Vector3.UnitY, out var ground, GroundRayLength,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            p.Y = ground.point.Y;
        transform.position = p;

        var now = transform.position;
        float dx = t.position.X - now.X, dz = t.position.Z - now.Z;
        if (MathF.Sqrt(dx * dx + dz * dz) < WaypointReach)
            currentWaypointIndex = (currentWaypointIndex + 1) % waypoints.Count;
    }

    private void SpinWheels(float dt)
    {
        if (!isRotate || wheels.Length == 0) return;
        float fraction = maxSpeed != 0f ? currentSpeed / maxSpeed : 0f;
        float angle = wheelRotationSpeed * dt * fraction;
        if (angle == 0f) return;
        foreach (var w in wheels)
            if (w != null) w.Rotate(angle, 0f, 0f, Space.Self);
    }
}
