/*
 * Fells trees, throws out a log for each and lets the trees grow back. OnTriggerEnter accepts a
 * tree touched by a blade, notes its id in treesBeingCutIDs and starts ShakeAndLaunchLog, which
 * hides the tree, sets its timer and hands the landed log to EnqueueLogToMove. Update ends the
 * cutting state once the ray fan has met no tree for the grace period, and counts the timers down
 * until RegrowTreeVisual shows the tree and releases its id. Start builds the truck places, stock
 * places and tree list before LoadGameData runs.
 */
using System.Collections;
using System.Runtime.CompilerServices;

/// <summary>
/// The wood loop of the harvest vehicle. The blade fells trees (the vehicle slows while it cuts), each felled tree
/// drops a log that flies into the truck bed, the truck is emptied at a sell point or into a stock area, felled
/// trees grow back after <see cref="RegrowSeconds"/>, and the whole wood state is kept in the preferences store.
/// Sits on the vehicle's object (rigid body and trigger colliders); the vehicle switches it on in tree zones.
/// </summary>
public partial class TreeCutterManager : Behaviour, IVehicleHold
{
    /// <summary>A pool of idle copies of one effect template.</summary>
    public sealed class ParticlePool
    {
        public readonly Prefab template;
        public readonly Queue<GameObject> poolQueue = new();
        public readonly Transform? parent;

        /// <summary>
        /// Creates the first copies in advance and inactive, so that early effects need no
        /// instantiation; a size of zero or less simply starts empty.
        /// </summary>
        public ParticlePool(Prefab template, int initialSize, Transform? parent)
        {
            this.template = template;
            this.parent = parent;
            for (int i = 0; i < initialSize; i++)
            {
                var go = Create();
                go.SetActive(false);
                poolQueue.Enqueue(go);
            }
        }

        private GameObject Create() => EngineObject.Instantiate(template, parent, false);

        public GameObject Get()
        {
            while (poolQueue.Count > 0)
            {
                var go = poolQueue.Dequeue();
                // Queued copies can be destroyed from outside, for example along with their
                // parent; they are dropped here and the next one is tried.
                if (!go.IsAlive()) continue;
                go.SetActive(true);
                return go;
            }
            // An exhausted pool grows: the new copy joins the queue when it is returned.
            return Create();
        }

        /// <summary>
        /// Return a copy once per Get. A second return would queue the same object twice, and two
        /// users could then receive it.
        /// </summary>
        public void ReturnToPool(GameObject ps)
        {
            if (!ps.IsAlive()) return;
            foreach (var p in ps.GetComponentsInChildren<ParticleSystem>(true))
            {
                // Stopped and cleared, inactive children included, so the next use does not show
                // leftover particles.
                p.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                p.Clear(true);
            }
            ps.SetActive(false);
            poolQueue.Enqueue(ps);
        }
    }

    public const string TreeTag = "Tree";
    public const string LogTag = "WoodLog";
    public const float RegrowSeconds = 600f;

    // ---- cutting ----
    public Collider?[] bladeColliders = Array.Empty<Collider?>();
    public float shakeDuration = 0.3f;
    public float shakeIntensity = 5f;
    public Prefab?[] cutParticles = Array.Empty<Prefab?>();
    /// <summary>The chip effect at the blade; copies keep the rotation the template gives them.</summary>
    public Prefab? WoodCuttingParticle;
    public Transform? AllTreesParent;
    public Vector3 particleOffset = new(0f, 5f, 0f);
    public Prefab? logPrefab;
    public float jumpPower = 4f;
    public float jumpDistance = 2.5f;
    public float jumpDuration = 0.4f;
    public float randomRotationTorqueRange = 5f;
    public int initialCutParticlePoolSize = 5;
    public int initialWoodCuttingParticlePoolSize = 3;
    public Transform? raycastOrigin;
    public Vector3 baseDirection = new(0f, 0f, 1f);
    public float spreadAngle = 120f;
    public int rayCount = 8;
    public float rayLength = 3f;
    public float raycastHeight = 1f;
    public int treeLayerMask = LayerMask.DefaultRaycastLayers;
    public float speedMultiplier = 0.5f;
    public float accelMultiplier = 0.5f;
    public float noTreeGracePeriod = 0.5f;
    public PlayerControllerNew? _PlayerController;
    public float performanceTransitionDuration = 0.5f;

    private readonly List<ParticlePool> cutParticlePools = new();
    private ParticlePool? woodCuttingParticlePool;
    /// <summary>
    /// The controller's values as read in Start. Both slowing down and recovery are worked out from
    /// them, not from the current values.
    /// </summary>
    private float origMaxSpeed, origAcceleration;
    private bool isCutting;
    /// <summary>
    /// Seconds left before cutting ends; refilled to noTreeGracePeriod whenever the fan meets a
    /// tree.
    /// </summary>
    private float noTreeTimer;
    private Vector3[] _rayLocalDirs = Array.Empty<Vector3>();
    /// <summary>
    /// Holds a tree's id from the first blade contact until it regrows, so one tree cannot drop two
    /// logs in between.
    /// </summary>
    private readonly HashSet<int> treesBeingCutIDs = new();
    private Rigidbody? rb;
    private readonly List<GameObject> allTrees = new();
    /// <summary>
    /// Seconds left for each felled tree, lowered in Update in steps of regrowUpdateInterval.
    /// </summary>
    private readonly Dictionary<GameObject, float> treeRegrowTimers = new();
    private const float regrowUpdateInterval = 1f;
    private float regrowUpdateTimer;
    private Coroutine? _performanceRoutine;
    private bool _started;

    /// <summary>
    /// Keyed weakly by object, so an id does not keep a destroyed tree in memory. The value type is
    /// object because the table takes reference types only, hence the boxed int.
    /// </summary>
    private static readonly ConditionalWeakTable<GameObject, object> TreeIds = new();
    private static int _nextTreeId;

    public bool IsCutting => isCutting;
    public bool IsSetUp => _started;
    public IReadOnlyList<GameObject> Trees => allTrees;
    public IReadOnlyDictionary<GameObject, float> RegrowTimers => treeRegrowTimers;
    public IReadOnlyList<Vector3> RayDirections => _rayLocalDirs;
    public Rigidbody? Body => rb;

    protected override void Awake()
    {
        // Prepared once for the pickup loop, which creates its own wait if it gets there first.
        pickupWait = new WaitForSeconds(pickupCheckInterval);
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (_PlayerController != null)
        {
            origMaxSpeed = _PlayerController.maxSpeed;
            origAcceleration = _PlayerController.acceleration;
        }
        noTreeTimer = noTreeGracePeriod;
        PrecomputeRayDirections();
        // This and the next call walk the same children of mainLogParent: one fills TruckLogs, the
        // other builds the places.
        PopulateTruckLogStack();
        AutoFillWoodStackSlots();
        AutoFillWoodStockSlots();
        allTrees.Clear();
        // Trees are the direct children here, one level above the tagged colliders that
        // OnTriggerEnter receives.
        if (AllTreesParent != null)
            foreach (var child in AllTreesParent.Children().ToArray()) allTrees.Add(child.gameObject);
        _started = true;
        // Comes after the places and the tree list exist, so that loading finds them. The repeated
        // save then runs first after 10 seconds and every 60 seconds from there.
        LoadGameData();
        InvokeRepeating(nameof(SaveGameData), 10f, 60f);
        cutParticlePools.Clear();
        foreach (var template in cutParticles)
            if (template != null) cutParticlePools.Add(new ParticlePool(template, initialCutParticlePoolSize, transform));
        if (WoodCuttingParticle != null)
            woodCuttingParticlePool = new ParticlePool(WoodCuttingParticle, initialWoodCuttingParticlePoolSize, transform);
    }

    protected override void OnEnable() => StartPeriodicPickup();

    protected override void OnDisable() => StopPeriodicPickup();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isCutting)
        {
            // The grace period bridges gaps between trees: with 0.5 seconds, a short stretch
            // without a hit does not make the vehicle speed up and slow down again.
            if (IsTreeNearby()) noTreeTimer = noTreeGracePeriod;
            else
            {
                noTreeTimer -= dt;
                if (noTreeTimer <= 0f) StopCutting();
            }
        }
        if (treeRegrowTimers.Count > 0)
        {
            // Time is collected to a full interval and each tick takes off a flat second, so a
            // fresh timer of 600 runs out on its 600th tick.
            regrowUpdateTimer += dt;
            if (regrowUpdateTimer >= regrowUpdateInterval)
            {
                regrowUpdateTimer = 0f;
                var grown = new List<GameObject>();
                // Runs over a copy of the keys, because the entries are written during the pass.
                // Finished trees are gathered and removed afterwards.
                foreach (var tree in treeRegrowTimers.Keys.ToArray())
                {
                    float left = treeRegrowTimers[tree] - regrowUpdateInterval;
                    treeRegrowTimers[tree] = left;
                    if (left <= 0f) grown.Add(tree);
                }
                foreach (var tree in grown)
                {
                    treeRegrowTimers.Remove(tree);
                    if (tree.IsAlive()) StartCoroutine(RegrowTreeVisual(tree));
                }
                // Saves on each tick, so about once a second while at least one tree is growing
                // back.
                SaveGameData();
            }
        }
    }

    /// <summary>A run-time identity for a tree object: unique among live objects, never stored.</summary>
    public static int GetTreeID(GameObject tree) =>
        (int)TreeIds.GetValue(tree, static _ => Interlocked.Increment(ref _nextTreeId));

    public void PrecomputeRayDirections()
    {
        // A negative count is treated as zero, which leaves the fan empty and makes IsTreeNearby
        // return false.
        int n = Math.Max(0, rayCount);
        _rayLocalDirs = new Vector3[n];
        if (n == 0) return;
        // The rays include both edges, so n rays span n - 1 gaps: 8 rays over 120 degrees are
        // about 17.1 degrees apart and run from -60 to +60.
        float step = n >= 2 ? spreadAngle / (n - 1) : 0f;
        var dir = baseDirection.Length() > 1e-5f ? Vector3.Normalize(baseDirection) : Vector3.Zero;
        for (int i = 0; i < n; i++)
            _rayLocalDirs[i] = Quaternion.AngleAxis(step * i - spreadAngle / 2f, Vector3.up) * dir;
    }

    /// <summary>Whether any ray of the fan in front of the blade meets a tree.</summary>
    public bool IsTreeNearby()
    {
        if (raycastOrigin == null || _rayLocalDirs.Length == 0) return false;
        // The directions are stored in the origin's local space and turned by its current
        // rotation, so they need no new calculation when the vehicle turns, only when the fan's
        // settings change.
        var origin = raycastOrigin.position + Vector3.up * raycastHeight;
        var rot = raycastOrigin.rotation;
        foreach (var local in _rayLocalDirs)
        {
            if (local == Vector3.Zero) continue;
            // A ray reports its nearest hit on the mask, so something else standing in front of a
            // tree hides it from that ray.
            if (Physics.Raycast(origin, rot * local, out var hit, rayLength, treeLayerMask) && hit.collider != null
                && hit.collider.tag == TreeTag)
                return true;
        }
        return false;
    }

    // ---- felling ----

    protected override void OnTriggerEnter(Collider other)
    {
        // The event does not tell which of the vehicle's colliders was touched, so the blades are
        // tested separately; contact with the bodywork alone fells nothing.
        if (other.tag != TreeTag || !IsBladeCollision(other)) return;
        var treeVisual = other.transform;
        var tree = treeVisual.parent;
        if (tree == null)
        {
            Debug.LogWarning("TreeVisual has no parent.");
            return;
        }
        int id = GetTreeID(tree.gameObject);
        if (treesBeingCutIDs.Contains(id))
        {
            Debug.Log($"Tree ID {id} already being cut, skipping duplicate.");
            return;
        }
        // Noted before the coroutine starts, so another contact during the shaking is already
        // turned away.
        treesBeingCutIDs.Add(id);
        StartCutting();
        StartCoroutine(ShakeAndLaunchLog(tree.gameObject, treeVisual));
    }

    public bool IsBladeCollision(Collider other)
    {
        var b = other.bounds;
        // Compares axis-aligned boxes, not exact shapes, so a near miss can count as contact.
        foreach (var blade in bladeColliders)
            if (blade != null && blade.IsAlive() && blade.bounds.Intersects(b)) return true;
        return false;
    }

    public void StartCutting()
    {
        // Further trees during the same cut change nothing, so the running transition is not
        // restarted.
        if (isCutting) return;
        isCutting = true;
        if (_PlayerController == null) return;
        // Taken from the stored originals, so repeated cuts do not add up: a top speed of 20 goes
        // to 10 at a multiplier of 0.5, and never to 5.
        RestartPerformance(origMaxSpeed * speedMultiplier, origAcceleration * accelMultiplier);
    }

    public void StopCutting()
    {
        if (!isCutting) return;
        isCutting = false;
        if (_PlayerController == null) return;
        RestartPerformance(origMaxSpeed, origAcceleration);
    }

    private void RestartPerformance(float speed, float accel)
    {
        // Two transitions at once would overwrite each other's values in turn, so the old one is
        // stopped first.
        if (_performanceRoutine != null) StopCoroutine(_performanceRoutine);
        _performanceRoutine = StartCoroutine(SmoothPerformance(speed, accel, performanceTransitionDuration));
    }

    private IEnumerator SmoothPerformance(float targetSpeed, float targetAccel, float duration)
    {
        var pc = _PlayerController!;
        // Starts from the current values, so an interrupted change continues without a jump:
        // stopped at 15 on the way from 20 to 10, it climbs back from 15.
        float s0 = pc.maxSpeed, a0 = pc.acceleration, elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            pc.maxSpeed = s0 + (targetSpeed - s0) * t;
            pc.acceleration = a0 + (targetAccel - a0) * t;
            yield return null;
        }
        // Sets the targets exactly, and is the only step when the duration is zero.
        pc.maxSpeed = targetSpeed;
        pc.acceleration = targetAccel;
    }

    private IEnumerator ShakeAndLaunchLog(GameObject tree, Transform treeVisual)
    {
        var r0 = treeVisual.localRotation;
        float elapsed = 0f;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.deltaTime;
            // The swing dies away over the shake: with the defaults it is 2.5 degrees after 0.15
            // of 0.3 seconds.
            float a = shakeIntensity * (1f - elapsed / shakeDuration);
            if (!treeVisual.IsAlive()) yield break;
            treeVisual.localRotation = r0 * Quaternion.Euler(MathF.Sin(50f * elapsed) * a, 0f, MathF.Cos(45f * elapsed) * a);
            yield return null;
        }
        if (!treeVisual.IsAlive() || !tree.IsAlive()) yield break;
        // Restores the pose from before the shake, otherwise the tree would grow back tilted.
        treeVisual.localRotation = r0;
        tree.SetActive(false);
        treeRegrowTimers[tree] = RegrowSeconds;
        // Without a log template the tree is still felled and its timer runs, but no log and no
        // particles appear.
        if (logPrefab == null) yield break;

        var p = treeVisual.position;
        var log = EngineObject.Instantiate(logPrefab, p, Quaternion.Identity);
        log.tag = LogTag;
        var id = log.GetComponent<LogIdentity>() ?? log.AddComponent<LogIdentity>();
        id.logID = Guid.NewGuid().ToString("D");
        // Marked during the launch so that the periodic pickup leaves the log alone until it has
        // landed.
        id.isBeingMoved = true;
        var e = log.transform.eulerAngles;
        log.transform.rotation = Quaternion.Euler(e.X, 90f, e.Z);
        var body = Loose(log);

        var side = Random.value > 0.5f ? treeVisual.right : -treeVisual.right;
        // Half a part sideways, one part against the tree's forward direction. Normalised and
        // multiplied by 2.5, that is about 1.12 to the side and 2.24 back.
        var d = side * 0.5f - treeVisual.forward;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var launch = log.transform.DOJump(p + d * jumpDistance, jumpPower, 1, jumpDuration).SetEase(Ease.Linear);
        ApplyRandomRotationTorque(body);

        foreach (var pool in cutParticlePools)
        {
            var fx = pool.Get();
            fx.transform.SetPositionAndRotation(treeVisual.position + particleOffset, Quaternion.Identity);
            Play(fx);
            StartCoroutine(ReturnParticleAfterDelay(pool, fx, 2f));
        }
        if (woodCuttingParticlePool != null)
        {
            var fx = woodCuttingParticlePool.Get();
            fx.transform.position = NearestBladePoint(treeVisual.position);
            Play(fx);
            StartCoroutine(ReturnParticleAfterDelay(woodCuttingParticlePool, fx, 0.5f));
        }

        // The landing is awaited first, and the mark must be cleared before the enqueue, because
        // the queue skips logs still marked as moving. A log that is not enqueued stays on the
        // ground for the pickup check.
        yield return launch.WaitForCompletion();
        if (!log.IsAlive()) yield break;
        id.isBeingMoved = false;
        if (currentTruckLogCount < maxTruckLogCount && TruckLogs.Count > 0) EnqueueLogToMove(log);
    }

    private Vector3 NearestBladePoint(Vector3 at)
    {
        Vector3? best = null;
        foreach (var blade in bladeColliders)
        {
            if (blade == null || !blade.IsAlive()) continue;
            var q = blade.ClosestPoint(at);
            // Squared distances suffice for a comparison. Without a live blade the result is the
            // world origin.
            if (best == null || Vector3.DistanceSquared(q, at) < Vector3.DistanceSquared(best.Value, at)) best = q;
        }
        return best ?? Vector3.Zero;
    }

    private static void Play(GameObject fx)
    {
        // Passes false because the loop already reaches the child systems, which would otherwise
        // be started repeatedly.
        foreach (var p in fx.GetComponentsInChildren<ParticleSystem>(true)) p.Play(false);
    }

    private IEnumerator ReturnParticleAfterDelay(ParticlePool pool, GameObject fx, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (fx.IsAlive()) pool.ReturnToPool(fx);
    }

    /// <summary>A log lying free: a body with gravity and a collider.</summary>
    private static Rigidbody Loose(GameObject log)
    {
        var body = log.GetComponent<Rigidbody>() ?? log.AddComponent<Rigidbody>();
        body.useGravity = true;
        body.isKinematic = false;
        // Without a collider the log would fall through the ground and the sphere search could not
        // find it.
        if (log.GetComponent<Collider>() == null) log.AddComponent<BoxCollider>();
        return body;
    }

    public void ApplyRandomRotationTorque(Rigidbody body)
    {
        float k = randomRotationTorqueRange;
        body.AddTorque(new Vector3(Random.Range(-k, k), Random.Range(-k, k), Random.Range(-k, k)), ForceMode.Impulse);
    }

    private IEnumerator RegrowTreeVisual(GameObject tree)
    {
        tree.SetActive(true);
        if (tree.transform.childCount > 0)
        {
            var part = tree.transform.GetChild(0);
            // The full scale must be read before shrinking, as it is the target of the growth.
            // OutBack overshoots it slightly before settling.
            var s = part.localScale;
            part.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            part.DOScale(s, 1f).SetEase(Ease.OutBack);
        }
        // Released as soon as the tree reappears, not at the end of the growth, so a blade can
        // fell it again from then on.
        treesBeingCutIDs.Remove(GetTreeID(tree));
        yield return null;
    }
}
