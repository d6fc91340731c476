using System.Collections;

/// <summary>
/// Sequences the flock after herding: walks the sheep one by one along the ranch path into a circle, then sends
/// them one at a time through the wool machine, stacks each sheep's wool beside it and walks the shorn sheep on
/// to the next ranch circle; herding can be switched back on.
/// </summary>
public class SheepFlockPhaseManager : Behaviour, ISheepRanchPhase
{
    public SheepFlockController? flockController;
    public List<Transform?> sheepList = new();
    public Material? normalMaterial;
    public Material? trimmedMaterial;
    public List<Transform?> ranchWaypoints = new();
    public float ranchSpacingRadius = 1.5f;
    public float delayBetweenSheepAtRanch = 0.3f;
    public List<Transform?> trimmingWaypoints = new();
    public Transform? trimmingEntry;
    public Transform? trimmingExit;
    public float delayBetweenTrimmingSheep = 1f;
    public List<Transform?> nextRanchWaypoints = new();
    public float nextRanchSpacingRadius = 1.5f;
    public float moveSpeed = 2.5f;
    public float rotationSpeed = 5f;
    public float arriveThreshold = 0.1f;
    public Prefab? woolPrefab;
    public Transform? woolStackPoint;
    public float woolJumpHeight = 2f;
    public float woolJumpDuration = 0.6f;
    public AudioClip? shearingSound;
    public AudioClip? stackSound;
    public AudioSource? dropSource;
    public ParticleSystem? trimmingMachineEffect;
    public Transform? woolMachine;
    public float machineShakeDuration = 1.4f;
    public float machineShakeStrength = 0.2f;
    public int machineShakeVibrato = 15;
    public AudioSource? machineAudioSource;
    public int activeSheepTrimming;
    public readonly List<Coroutine?> trimmingQueue = new();

    /// <summary>Sheep whose walk into the ranch has not ended yet; the shearing queue waits for each.</summary>
    private readonly HashSet<Transform> _toRanch = new();
    private bool _shearingStarted;

    /// <summary>Seconds a sheep stands in the machine before its wool comes off.</summary>
    public const float ShearWait = 1.5f;

    protected override void Start()
    {
        flockController ??= GetComponent<SheepFlockController>();
        if (sheepList.Count == 0 && flockController != null) sheepList = new List<Transform?>(flockController.sheepList);
        foreach (var s in sheepList) ApplyMaterial(s, normalMaterial);
    }

    public void ApplyMaterial(Transform? sheep, Material? mat)
    {
        if (sheep == null || mat == null) return;
        var r = sheep.GetComponentInChildren<Renderer>();
        if (r != null) r.material = mat;
    }

    // ---- phases ----

    public void EnterRanchPhase()
    {
        if (flockController != null) flockController.enabled = false;
        AllManagers.instance?.EnableNextCheckPoint(1);
        StopAllCoroutines();
        trimmingQueue.Clear();
        // shearings cut short by the restart no longer count as running, and their machine falls silent
        activeSheepTrimming = 0;
        _shearingStarted = false;
        StopMachine();
        _toRanch.Clear();
        foreach (var s in sheepList)
            if (s != null) _toRanch.Add(s);
        StartCoroutine(MoveSheepToRanch());
    }

    /// <summary>Whether the flock is still herded or walking into the ranch: the shearing has not begun.</summary>
    public bool BeforeShearing => !_shearingStarted;

    // The grazed pasture's call: once the shearing has begun, the flock is not called back to the ranch.
    void ISheepRanchPhase.EnterRanchPhase()
    {
        if (BeforeShearing) EnterRanchPhase();
    }

    void ISheepRanchPhase.FocusRanch()
    {
        if (BeforeShearing) FocusRanch();
    }

    /// <summary>At a fully grazed pasture: the station camera flies to the ranch and objective 1 is typed.</summary>
    public void FocusRanch()
    {
        var hub = AllManagers.instance;
        if (hub == null) return;
        // activating the station camera starts one flight; a flight under way goes on as it is
        if (hub.viewCamera != null) hub.viewCamera.gameObject.SetActive(true);
        hub.uiManager?.Objective(1);
    }

    public void StartTrimmingPhase()
    {
        _shearingStarted = true;
        foreach (var c in trimmingQueue)
            if (c != null) StopCoroutine(c);
        trimmingQueue.Clear();
        trimmingMachineEffect?.Play();
        trimmingQueue.Add(StartCoroutine(TrimSheepRoutine()));
    }

    public void EnableHerdingAgain()
    {
        if (flockController == null) return;
        flockController.enabled = true;
        _shearingStarted = false;
        if (AllManagers.instance != null) AllManagers.instance.isLoadScebe = true;
    }

    public void CollectWoolToPlayer() => StartCoroutine(CollectWool());

    private static IEnumerator CollectWool()
    {
        yield return new WaitForSeconds(0.2f);
    }

    /// <summary>Kept for the drop zone's call; the wool the player carries is handled by the carrying stack.</summary>
    public void DropWoolAtFactory() { }

    // ---- routines ----

    /// <summary>The spot of sheep <paramref name="index"/> of <paramref name="count"/> on a circle around <paramref name="centre"/>.</summary>
    public static Vector3 CircleSpot(Vector3 centre, float radius, int index, int count)
    {
        float a = count > 0 ? 2f * MathF.PI * index / count : 0f;
        return centre + radius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private IEnumerator MoveSheepToRanch()
    {
        for (int i = 0; i < sheepList.Count; i++)
        {
            StartCoroutine(MoveSheepToRanchAndSpread(sheepList[i], i));
            yield return new WaitForSeconds(delayBetweenSheepAtRanch);
        }
    }

    private IEnumerator MoveSheepToRanchAndSpread(Transform? sheep, int index)
    {
        if (sheep == null) yield break;
        yield return StartCoroutine(MoveSheepThroughWaypoints(sheep, ranchWaypoints));
        var centre = LastPoint(ranchWaypoints);
        if (centre != null)
            yield return StartCoroutine(SpreadSingleSheep(sheep, CircleSpot(centre.position, ranchSpacingRadius, index, sheepList.Count), ranchSpacingRadius));
        _toRanch.Remove(sheep);
    }

    private IEnumerator TrimSheepRoutine()
    {
        for (int i = 0; i < sheepList.Count; i++)
        {
            var sheep = sheepList[i];
            if (sheep == null) continue;
            // a sheep still on its way into the ranch finishes that walk first: one mover per sheep at a time
            if (_toRanch.Contains(sheep)) yield return new WaitUntil(() => !_toRanch.Contains(sheep));
            yield return StartCoroutine(MoveSheepThroughWaypoints(sheep, trimmingWaypoints));
            if (trimmingEntry != null) yield return StartCoroutine(MoveSingleSheep(sheep, trimmingEntry.position));
            StartCoroutine(HandleSingleSheepTrimming(sheep, i));
            yield return new WaitForSeconds(delayBetweenTrimmingSheep);
        }
        yield return new WaitUntil(() => activeSheepTrimming <= 0);
        trimmingMachineEffect?.Stop();
    }

    private IEnumerator HandleSingleSheepTrimming(Transform sheep, int index)
    {
        activeSheepTrimming++;
        ApplyMaterial(sheep, trimmedMaterial);
        sheep.GetComponent<SheepUnitController>()?.UpdateSheepState(Vector3.Zero, 0f);
        if (woolMachine != null)
        {
            woolMachine.DOShakePosition(machineShakeDuration, machineShakeStrength, machineShakeVibrato, 90f, false, true);
            if (shearingSound != null && machineAudioSource != null)
            {
                machineAudioSource.clip = shearingSound;
                machineAudioSource.loop = true;
                machineAudioSource.Play();
                StartCoroutine(StopMachineSoundAfterDelay(machineShakeDuration));
            }
            trimmingMachineEffect?.Play();
        }
        yield return new WaitForSeconds(ShearWait);

        if (woolPrefab != null && woolStackPoint != null)
        {
            int k = woolStackPoint.childCount;
            var wool = EngineObject.Instantiate(woolPrefab, sheep.position + Vector3.UnitY, Quaternion.Identity);
            var stack = woolStackPoint;
            wool.transform.DOJump(stack.position + Vector3.UnitY * (0.2f * k), woolJumpHeight, 1, woolJumpDuration, false)
                .OnComplete(() =>
                {
                    if (!wool.IsAlive() || !stack.gameObject.IsAlive()) return;
                    wool.transform.SetParent(stack, true);
                    if (stackSound != null) dropSource?.PlayOneShot(stackSound);
                });
        }
        sheep.GetComponent<SheepWoolController>()?.StartRegrowth();
        if (trimmingExit != null) yield return StartCoroutine(MoveSingleSheep(sheep, trimmingExit.position));
        yield return StartCoroutine(MoveSheepThroughWaypoints(sheep, nextRanchWaypoints));
        var centre = LastPoint(nextRanchWaypoints);
        if (centre != null)
            yield return StartCoroutine(SpreadSingleSheep(sheep, CircleSpot(centre.position, nextRanchSpacingRadius, index, sheepList.Count), nextRanchSpacingRadius));
        activeSheepTrimming--;
    }

    private IEnumerator StopMachineSoundAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (machineAudioSource == null) yield break;
        machineAudioSource.Stop();
        machineAudioSource.loop = false;
    }

    /// <summary>Silences the machine: its loop sound and its effect.</summary>
    private void StopMachine()
    {
        if (machineAudioSource != null && machineAudioSource.IsAlive())
        {
            machineAudioSource.Stop();
            machineAudioSource.loop = false;
        }
        trimmingMachineEffect?.Stop();
    }

    private IEnumerator MoveSheepThroughWaypoints(Transform sheep, List<Transform?> waypoints)
    {
        foreach (var w in waypoints)
        {
            if (w == null) continue;
            yield return StartCoroutine(MoveSingleSheep(sheep, w.position));
        }
    }

    private IEnumerator SpreadSingleSheep(Transform sheep, Vector3 target, float radius) => MoveSingleSheep(sheep, target);

    /// <summary>Walks the sheep straight to <paramref name="target"/>; it never steps past the target.</summary>
    private IEnumerator MoveSingleSheep(Transform sheep, Vector3 target)
    {
        var unit = sheep.GetComponent<SheepUnitController>();
        while (sheep.IsAlive() && Vector3.Distance(sheep.position, target) > arriveThreshold)
        {
            var to = target - sheep.position;
            float len = to.Length();
            var dir = len > 1e-5f ? to / len : Vector3.Zero;
            float dt = Time.deltaTime;
            if (dir != Vector3.Zero)
                sheep.rotation = Quaternion.Slerp(sheep.rotation, Quat.LookRotation(dir, Vector3.UnitY), Mathf.Clamp01(rotationSpeed * dt));
            sheep.position += dir * MathF.Min(moveSpeed * dt, len);
            unit?.UpdateSheepState(dir, moveSpeed);
            yield return null;
        }
        unit?.UpdateSheepState(Vector3.Zero, 0f);
    }

    private static Transform? LastPoint(List<Transform?> points) => points.Count > 0 ? points[^1] : null;
}
