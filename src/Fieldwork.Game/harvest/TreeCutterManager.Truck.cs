/*
 * Manages the truck bed: places are built from the grandchildren of mainLogParent and filled with
 * logs. A place is free on woodStackSlots or filled in filledWoodSlots, and in neither while a log
 * flies to it. Logs come by two paths: EnqueueLogToMove sends felled ones through a queue one at a
 * time, while the periodic check starts PickupLog for lying logs near the vehicle. Both paths
 * claim a log through isBeingMoved, pop a place, wait for the flight, then call FillSlot and
 * SaveGameData. AutoFillWoodStackSlots has to run before either path can load anything.
 */
using System.Collections;

/// <summary>The truck bed of the wood loop: logs fly onto its places one at a time, and lying logs near the
/// vehicle are picked up while it is in a tree zone.</summary>
public partial class TreeCutterManager
{
    /// <summary>One log place of the truck: its log model (shown when filled; child 0 is the landing anchor).</summary>
    public sealed class WoodStackSlot
    {
        public GameObject? visualObject;
        public bool isFilled;
    }

    public Transform? mainLogParent;
    public Stack<GameObject> TruckLogs = new();
    public int maxTruckLogCount = 10;
    public float pickupRadius = 3f;
    public int logLayerMask = LayerMask.AllLayers;
    public float pickupCheckInterval = 0.5f;

    /// <summary>
    /// Rises in FillSlot and falls in the unloading routines, together with filledWoodSlots. Change
    /// both in the same step, since some limit checks read this count and others read the list.
    /// </summary>
    private int currentTruckLogCount;
    private bool isPickingUp;
    private Coroutine? _pickupRoutine;
    private WaitForSeconds? pickupWait;
    private readonly List<WoodStackSlot> allWoodTruckSlots = new();
    private readonly Stack<WoodStackSlot> woodStackSlots = new();
    private readonly List<WoodStackSlot> filledWoodSlots = new();
    private readonly Queue<GameObject> logsWaitingToMove = new();
    private bool isMovingLog;

    public int CurrentTruckLogCount => currentTruckLogCount;
    public IReadOnlyList<WoodStackSlot> AllWoodTruckSlots => allWoodTruckSlots;
    public IReadOnlyList<WoodStackSlot> FilledWoodSlots => filledWoodSlots;
    /// <summary>The free place filled next, if any.</summary>
    public WoodStackSlot? NextFreeSlot => woodStackSlots.Count > 0 ? woodStackSlots.Peek() : null;
    public int FreeSlotCount => woodStackSlots.Count;

    /// <summary>
    /// Goes two levels down: the direct children only group the places, and their children are the
    /// places themselves.
    /// </summary>
    private IEnumerable<Transform> Grandchildren(Transform parent) =>
        parent.Children().ToArray().SelectMany(c => c.Children().ToArray());

    public void PopulateTruckLogStack()
    {
        if (mainLogParent == null)
        {
            Debug.LogWarning("TreeCutterManager: mainLogParent not assigned.");
            return;
        }
        TruckLogs.Clear();
        var visuals = Grandchildren(mainLogParent).Select(t => t.gameObject).ToList();
        // Pushed from last to first so that the first model ends on top: models A, B, C are pushed
        // as C, B, A.
        for (int i = visuals.Count - 1; i >= 0; i--)
        {
            visuals[i].SetActive(false);
            TruckLogs.Push(visuals[i]);
        }
        Debug.Log($"TreeCutterManager: Loaded {visuals.Count} logs from hierarchy.");
    }

    public void AutoFillWoodStackSlots()
    {
        if (mainLogParent == null)
        {
            Debug.LogError("Main Log Parent not assigned.");
            return;
        }
        woodStackSlots.Clear();
        allWoodTruckSlots.Clear();
        foreach (var place in Grandchildren(mainLogParent))
        {
            place.gameObject.SetActive(false);
            allWoodTruckSlots.Add(new WoodStackSlot { visualObject = place.gameObject, isFilled = false });
        }
        // The same reversal makes place 0 the first to be popped, so the bed fills in hierarchy
        // order.
        for (int i = allWoodTruckSlots.Count - 1; i >= 0; i--) woodStackSlots.Push(allWoodTruckSlots[i]);
        Debug.Log($"✅ Loaded {allWoodTruckSlots.Count} wood stack slots.");
    }

    /// <summary>
    /// Two limits apply: the cap on filled places and a free place to pop. With 12 places and a cap
    /// of 10, no flight starts once 10 are filled, although two places are free.
    /// </summary>
    private bool HasTruckRoom => filledWoodSlots.Count < maxTruckLogCount && woodStackSlots.Count > 0;

    /// <summary>
    /// Needs a slot with a model. A model without children serves as its own landing point.
    /// </summary>
    private static Transform Anchor(WoodStackSlot slot)
    {
        var v = slot.visualObject!.transform;
        return v.childCount > 0 ? v.GetChild(0) : v;
    }

    /// <summary>
    /// Expects a slot already popped from woodStackSlots, because it does not pop one itself; a
    /// slot still on the stack would count as both free and filled.
    /// </summary>
    private void FillSlot(WoodStackSlot slot)
    {
        slot.visualObject?.SetActive(true);
        slot.isFilled = true;
        filledWoodSlots.Add(slot);
        currentTruckLogCount++;
    }

    /// <summary>
    /// One ProcessLogMoveQueue drains the queue. isMovingLog keeps a second one from starting, and
    /// a log added meanwhile is reached by the running loop.
    /// </summary>
    public void EnqueueLogToMove(GameObject log)
    {
        logsWaitingToMove.Enqueue(log);
        if (!isMovingLog) StartCoroutine(ProcessLogMoveQueue());
    }

    private IEnumerator ProcessLogMoveQueue()
    {
        isMovingLog = true;
        while (logsWaitingToMove.Count > 0)
            yield return MoveLogToTruckStackIndividually(logsWaitingToMove.Dequeue());
        isMovingLog = false;
    }

    private Sequence FlyToSlot(GameObject log, WoodStackSlot slot)
    {
        // The landing pose is read once at launch, so the flight heads for where the place was at
        // that moment.
        var anchor = Anchor(slot);
        var pos = anchor.position;
        var euler = anchor.rotation.eulerAngles;
        var seq = DOTween.Sequence();
        seq.Append(log.transform.DOJump(pos, jumpPower, 1, jumpDuration).SetEase(Ease.InOutSine));
        seq.Join(log.transform.DORotate(euler, jumpDuration, RotateMode.Fast).SetEase(Ease.InOutSine));
        return seq;
    }

    private IEnumerator MoveLogToTruckStackIndividually(GameObject log)
    {
        if (!log.IsAlive()) yield break;
        if (HasTruckRoom)
        {
            var id = log.GetComponent<LogIdentity>() ?? log.AddComponent<LogIdentity>();
            // A log waiting in the queue is not yet marked, so PickupLog may have claimed it
            // first. Leaving before the Pop keeps the place free.
            if (id.isBeingMoved)
            {
                Debug.LogWarning("Log " + id.logID + " already being moved, skipping.");
                yield break;
            }
            id.isBeingMoved = true;
            var slot = woodStackSlots.Pop();
            var seq = FlyToSlot(log, slot);
            yield return seq.WaitForCompletion();
            if (!log.IsAlive())
            {
                Debug.LogWarning("Log destroyed during tween, exiting safely.");
                // the place was never filled: give it back rather than lose it until the next start
                woodStackSlots.Push(slot);
                yield break;
            }
            // The flown log is removed and the place's own model appears instead. Saving comes
            // last, when the count is already raised.
            EngineObject.Destroy(log);
            FillSlot(slot);
            SaveGameData();
        }
        else
        {
            Debug.Log("🟡 Truck full — extra log remains on ground.");
            var body = Loose(log);
            var r = Random.insideUnitSphere;
            // Mostly backwards with a little random spread. Normalising gives the impulse a size
            // of 3 whatever the spread, and the log stays unmarked, so a later pickup check can
            // take it once there is room.
            var push = r * 0.2f - transform.forward;
            push = push.Length() > 1e-5f ? Vector3.Normalize(push) : Vector3.Zero;
            body.AddForce(push * 3f, ForceMode.Impulse);
            ApplyRandomRotationTorque(body);
        }
    }

    private void StartPeriodicPickup()
    {
        // Stopping the earlier loop first keeps repeated calls from leaving two searches running.
        if (_pickupRoutine != null) StopCoroutine(_pickupRoutine);
        _pickupRoutine = StartCoroutine(PeriodicPickupCheck());
    }

    private void StopPeriodicPickup()
    {
        // Ends the search loop only; flights it has begun are coroutines of their own.
        if (_pickupRoutine != null) StopCoroutine(_pickupRoutine);
        _pickupRoutine = null;
    }

    private IEnumerator PeriodicPickupCheck()
    {
        while (true)
        {
            if (!isPickingUp && currentTruckLogCount < maxTruckLogCount) TryPickupNearbyLogs();
            // The wait object is made once and reused, so changing pickupCheckInterval afterwards
            // does not alter the rhythm.
            yield return pickupWait ??= new WaitForSeconds(pickupCheckInterval);
        }
    }

    public void TryPickupNearbyLogs()
    {
        if (currentTruckLogCount >= maxTruckLogCount) return;
        // The count rises only when a log lands, so one pass can start several flights; PickupLog
        // checks for a free place itself.
        foreach (var col in Physics.OverlapSphere(transform.position + Vector3.up, pickupRadius, logLayerMask))
        {
            if (currentTruckLogCount >= maxTruckLogCount) break;
            if (col == null || !col.IsAlive() || col.gameObject.tag != LogTag) continue;
            StartCoroutine(PickupLog(col.gameObject));
        }
    }

    private IEnumerator PickupLog(GameObject log)
    {
        isPickingUp = true;
        var id = log.GetComponent<LogIdentity>() ?? log.AddComponent<LogIdentity>();
        // A log with two colliders can turn up twice in one search; the mark lets only the first
        // coroutine claim it.
        if (HasTruckRoom && !id.isBeingMoved)
        {
            id.isBeingMoved = true;
            var slot = woodStackSlots.Pop();
            var body = log.GetComponent<Rigidbody>();
            // Physics is switched off so that gravity and contacts do not work against the tween.
            // The disabled collider also takes the log out of further sphere searches.
            if (body != null)
            {
                body.isKinematic = true;
                body.detectCollisions = false;
            }
            var col = log.GetComponent<Collider>();
            if (col != null) col.enabled = false;
            yield return FlyToSlot(log, slot).WaitForCompletion();
            // A log destroyed in flight fills nothing, and the else branch returns its place to
            // the free stack.
            if (log.IsAlive())
            {
                FillSlot(slot);
                id.isBeingMoved = false;
                EngineObject.Destroy(log);
                SaveGameData();
            }
            else woodStackSlots.Push(slot);
        }
        isPickingUp = false;
    }
}
