using System.Collections;

/// <summary>
/// The grass-bundle truck on the harvest vehicle. Every bundle the mower asks for jumps into the lowest free slot
/// of the load; a full truck drops it behind the vehicle, and a magnet pulls dropped bundles back once slots free
/// up. The truck is emptied into the barn's stock area ("StockArea") or the factory ("GrassSelling"). The load,
/// the stock count and the loose bundles are kept in the preferences store.
/// </summary>
public class GrassCutter_PlayerManager : Behaviour, IGrassBundleReceiver, IVehicleHold
{
    /// <summary>One place for a bundle in the truck: its model (hidden while free; the first child marks where a bundle lands).</summary>
    public sealed class GrassStackSlot
    {
        public GameObject? visualObject;
        public bool isFilled;
    }

    public sealed class GrassBundleData
    {
        public Vector3 position;
        public Quaternion rotation;
    }

    public sealed class GrassBundleDataList
    {
        public List<GrassBundleData> bundles = new();
    }

    public const string BundleTag = "GrassBundle";
    public const string StockAreaTag = "StockArea";
    public const string SellingTag = "GrassSelling";
    public const string TruckStackKey = "GRASS_TRUCK_STACK";
    public const string StockCountKey = "GRASS_STOCK_COUNT";
    public const string FallbackBundlesKey = "GRASS_FALLBACK_BUNDLES";
    public const float HoldDamping = 200f;
    public const float StartDistance = 3f;

    public levelHandler? levelHandler;
    public int bundleReward = 500;
    public Prefab? grassBundlePrefab;
    public Transform? spawnPosition;
    public AudioSource? audioSource;
    public AudioClip? collectSound;
    public float maxBackwardDistance = 1f;
    public float randomRotationTorqueRange = 5f;
    public int maxGrassCount = 10;
    public Transform? stackParent;
    public Stack<GrassStackSlot> stackSlots = new();
    private Collider[] _scanHits = new Collider[64];
    public List<GrassStackSlot> filledSlots = new();
    public List<GrassStackSlot> allTruckSlots = new();
    public List<GameObject> stockVisualsAll = new();
    public Transform? stockAreaParent;
    public Stack<GameObject> stockVisuals = new();
    public Rigidbody? rb;
    public Transform? factoryVisual;
    public Vector3 factoryOriginalScale = Vector3.One;
    public float magnetRadius = 5f;
    /// <summary>Loose bundles restored from the save at most; a stored list longer than the field can sensibly hold
    /// (each is a body on the ground) is cut here.</summary>
    public int maxLooseBundles = DefaultMaxLooseBundles;
    public const int DefaultMaxLooseBundles = 100;
    public bool oneTime = true;
    /// <summary>Put before the three save keys. Harvest mode's truck keeps the plain keys; a truck in another
    /// scene (a campaign level) keeps its load apart, so neither restores the other's bundles.</summary>
    public string saveKeyPrefix = "";

    // unloading
    public Transform? sellTargetPoint;
    public float sellJumpPower = 2f;
    public float sellJumpDuration = 0.4f;
    public float sellDelayBetween = 0.15f;
    public bool isSellingInProgress;
    public bool hasExitedSellingZone = true;
    public ParticleSystem? grassSellParticle;
    public Transform? cameraSellViewTarget;
    public Transform? cameraStockViewTarget;
    public Transform? actualCameraTransform;
    public bool isStockingInProgress;
    public bool hasExitedStockArea = true;

    private bool _setUp;
    /// <summary>Bundles on their way into the truck: they are counted by their slot, not stored as loose.</summary>
    private readonly HashSet<GameObject> _flying = new();

    /// <summary>True once the first enable has built the slots and loaded the stored state.</summary>
    public bool IsSetUp => _setUp;

    public bool HoldsVehicle => isSellingInProgress || isStockingInProgress;

    protected override void Awake() => rb ??= GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();

    protected override void OnEnable()
    {
        if (_setUp) return;
        _setUp = true;
        if (factoryVisual != null) factoryOriginalScale = factoryVisual.localScale;
        // The stored load is restored, not wiped: a visit goes on with the truck, barn and loose bundles it left.
        AutoFillGrassStackSlots();
        AutoFillStockSlots();
        LoadGrassData();
        InvokeRepeating(nameof(SaveGrassData), 10f, 50f);
        InvokeRepeating(nameof(ScanAndCollectDroppedGrass), 2f, 0.4f);
    }

    // ---- slots ----

    public void AutoFillGrassStackSlots()
    {
        if (stackParent != null)
        {
            stackSlots.Clear();
            allTruckSlots.Clear();
            foreach (var group in stackParent.Children().ToArray())
                foreach (var place in group.Children().ToArray())
                {
                    place.gameObject.SetActive(false);
                    allTruckSlots.Add(new GrassStackSlot { visualObject = place.gameObject, isFilled = false });
                }
            for (int i = allTruckSlots.Count - 1; i >= 0; i--) stackSlots.Push(allTruckSlots[i]);
        }
        Debug.Log($"✅ Loaded {stackSlots.Count} stack slots.");
    }

    public void AutoFillStockSlots()
    {
        stockVisuals.Clear();
        stockVisualsAll.Clear();
        if (stockAreaParent == null) return;
        foreach (var group in stockAreaParent.Children().ToArray())
            foreach (var place in group.Children().ToArray())
            {
                place.gameObject.SetActive(false);
                stockVisualsAll.Add(place.gameObject);
            }
        for (int i = stockVisualsAll.Count - 1; i >= 0; i--) stockVisuals.Push(stockVisualsAll[i]);
    }

    /// <summary>Slots popped for a bundle that is still in the air.</summary>
    private int _incoming;

    // a bundle on its way already takes a place, or quick requests would overfill the load past maxGrassCount
    private int FilledCount => filledSlots.Count + _incoming;

    private bool HasRoom => FilledCount < maxGrassCount && stackSlots.Count > 0;

    private static Vector3 LandingPoint(GrassStackSlot slot)
    {
        var v = slot.visualObject!.transform;
        return v.childCount > 0 ? v.GetChild(0).position : v.position;
    }

    private void Fill(GrassStackSlot slot)
    {
        slot.visualObject?.SetActive(true);
        slot.isFilled = true;
        filledSlots.Add(slot);
    }

    private void Free(GrassStackSlot slot)
    {
        slot.isFilled = false;
        stackSlots.Push(slot);
    }

    // ---- saved state ----

    private string StackKey => saveKeyPrefix + TruckStackKey;
    private string StockKey => saveKeyPrefix + StockCountKey;
    private string LooseKey => saveKeyPrefix + FallbackBundlesKey;

    public void SaveGrassData()
    {
        // before the first set-up nothing is loaded yet: writing now would wipe what the last visit stored
        if (grassBundlePrefab == null || !_setUp) return;
        _flying.RemoveWhere(g => !g.IsAlive());
        var indices = new List<int>();
        for (int i = 0; i < allTruckSlots.Count; i++) if (allTruckSlots[i].isFilled) indices.Add(i);
        Prefs.SetString(StackKey, string.Join(",", indices));
        Prefs.SetInt(StockKey, stockAreaParent == null ? 0 : StockCount());
        var list = new GrassBundleDataList();
        foreach (var go in GameObject.FindGameObjectsWithTag(BundleTag))
            if (!_flying.Contains(go)) list.bundles.Add(new GrassBundleData { position = go.transform.position, rotation = go.transform.rotation });
        Prefs.SetString(LooseKey, JsonUtility.ToJson(list));
        Prefs.Save();
    }

    /// <summary>Filled stock places: every place of every group less the free ones.</summary>
    public int StockCount()
    {
        if (stockAreaParent == null || stockAreaParent.childCount == 0) return 0;
        int perGroup = stockAreaParent.GetChild(0).childCount;
        // groups of unequal size would make the group formula count places that do not exist
        int total = Math.Min(stockAreaParent.childCount * perGroup, stockVisualsAll.Count);
        return Math.Max(0, total - stockVisuals.Count);
    }

    public void LoadGrassData()
    {
        if (grassBundlePrefab == null) return;
        filledSlots.Clear();
        stackSlots.Clear();
        foreach (var slot in allTruckSlots)
        {
            slot.visualObject?.SetActive(false);
            slot.isFilled = false;
        }
        if (Prefs.HasKey(StackKey))
            foreach (var part in Prefs.GetString(StackKey).Split(','))
            {
                if (!int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)
                    || index < 0 || index >= allTruckSlots.Count || allTruckSlots[index].isFilled) continue;
                Fill(allTruckSlots[index]);
            }
        for (int i = allTruckSlots.Count - 1; i >= 0; i--)
            if (!allTruckSlots[i].isFilled) stackSlots.Push(allTruckSlots[i]);

        int n = Math.Clamp(Prefs.GetInt(StockKey, 0), 0, stockVisualsAll.Count);
        for (int i = 0; i < n; i++)
        {
            stockVisualsAll[i].SetActive(true);
            if (stockVisuals.Count > 0) stockVisuals.Pop();
        }

        if (!Prefs.HasKey(LooseKey)) return;
        GrassBundleDataList? list = null;
        try { list = JsonUtility.FromJson<GrassBundleDataList>(Prefs.GetString(LooseKey)); }
        catch (Exception) { list = null; }
        if (list == null)
        {
            Debug.LogWarning("❌ Stored loose grass bundles could not be read; none are restored.");
            return;
        }
        int restored = 0, nonFinite = 0, dropped = 0;
        foreach (var entry in list.bundles)
        {
            if (entry == null) continue;
            var p = entry.position;
            var q = entry.rotation;
            // a body placed at NaN or infinity poisons the physics of the whole scene
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) ||
                !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            {
                nonFinite++;
                continue;
            }
            if (restored >= maxLooseBundles)
            {
                dropped++;
                continue;
            }
            var rotation = q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
            var bundle = EngineObject.Instantiate(grassBundlePrefab, p, rotation);
            bundle.tag = BundleTag;
            restored++;
        }
        if (nonFinite > 0) Debug.LogWarning($"❌ {nonFinite} stored loose grass bundles had positions or rotations that are not numbers; they are not restored.");
        if (dropped > 0) Debug.LogWarning($"❌ {dropped} stored loose grass bundles beyond the {maxLooseBundles} the field holds are not restored.");
        Debug.Log($"🌿 Grass truck loaded: {filledSlots.Count} in the truck, {n} in stock, {restored} loose.");
    }

    public void ResetAllPrefs()
    {
        Prefs.DeleteKey(LooseKey);
        Prefs.DeleteKey(StackKey);
        Prefs.SetInt(StockKey, 0);
    }

    // ---- bundles ----

    public void InstantiateGrassBundle()
    {
        if (grassBundlePrefab == null || spawnPosition == null)
        {
            Debug.LogWarning("Grass bundle template or spawn position is not set; no bundle is made.");
            return;
        }
        if (HasRoom) SendToTruck();
        else DropBehind();
    }

    private GameObject SpawnBundle()
    {
        var bundle = EngineObject.Instantiate(grassBundlePrefab!, spawnPosition!.position, spawnPosition.rotation);
        var e = bundle.transform.eulerAngles;
        bundle.transform.rotation = Quaternion.Euler(e.X, 90f, e.Z);
        return bundle;
    }

    private static Rigidbody BodyOf(GameObject go) => go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();

    private static void Carry(GameObject bundle)
    {
        var body = bundle.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = true;
            body.useGravity = false;
        }
        var col = bundle.GetComponent<Collider>();
        if (col != null) col.enabled = false;
    }

    private void SendToTruck()
    {
        var slot = stackSlots.Pop();
        _incoming++;
        var bundle = SpawnBundle();
        var body = BodyOf(bundle);
        body.isKinematic = true;
        body.useGravity = false;
        Carry(bundle);
        _flying.Add(bundle);
        var target = LandingPoint(slot);
        Debug.Log($"[Target Pos] {target}");
        Debug.Log($"[Bundle Start Pos] {bundle.transform.position}");
        bundle.transform.DOJump(target, 4f, 1, 0.4f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            _incoming--;
            Fill(slot);
            if (bundle.IsAlive()) EngineObject.Destroy(bundle);
            SaveGrassData();
        });
        if (audioSource != null && collectSound != null) audioSource.PlayOneShot(collectSound);
    }

    private void DropBehind()
    {
        if (oneTime)
        {
            oneTime = false;
            if (levelHandler != null) levelHandler.WinAfterBundle(bundleReward);
        }
        var bundle = SpawnBundle();
        var body = BodyOf(bundle);
        body.useGravity = true;
        body.isKinematic = false;
        if (bundle.GetComponent<Collider>() == null) bundle.AddComponent<BoxCollider>();
        var d = GetRandomBackwardDirection();
        bundle.transform.DOLocalJump(bundle.transform.localPosition + d * maxBackwardDistance, 4f, 1, 0.4f).SetEase(Ease.Linear);
        SaveGrassData();
        ApplyRandomRotationTorque(body);
    }

    /// <summary>Behind the truck with a random spread on the world axes (not normalised).</summary>
    public Vector3 GetRandomBackwardDirection()
    {
        var r = new Vector3(Random.Range(-0.5f, 0.5f), 0f, Random.Range(-1f, -0.5f));
        return 0.5f * Vector3.Normalize(r) - transform.forward;
    }

    public void ApplyRandomRotationTorque(Rigidbody body)
    {
        float k = randomRotationTorqueRange;
        body.AddTorque(new Vector3(Random.Range(-k, k), Random.Range(-k, k), Random.Range(-k, k)), ForceMode.Impulse);
    }

    /// <summary>The magnet: takes at most one dropped bundle within reach into a free slot.</summary>
    public void ScanAndCollectDroppedGrass()
    {
        if (grassBundlePrefab == null) return;
        // into a reused buffer, grown until everything in reach fits
        int found;
        while ((found = Physics.OverlapSphereNonAlloc(transform.position, magnetRadius, _scanHits)) == _scanHits.Length)
            _scanHits = new Collider[_scanHits.Length * 2];
        try { CollectFirstBundle(found); }
        finally { Array.Clear(_scanHits, 0, found); }
    }

    private void CollectFirstBundle(int found)
    {
        for (int i = 0; i < found; i++)
        {
            var col = _scanHits[i];
            if (col == null || !col.IsAlive() || col.gameObject.tag != BundleTag) continue;
            if (!HasRoom) return;
            var slot = stackSlots.Pop();
            _incoming++;
            var bundle = col.gameObject;
            Carry(bundle);
            _flying.Add(bundle);
            bundle.transform.DOKill();
            bundle.transform.DOJump(LandingPoint(slot), 4f, 1, 0.5f).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                _incoming--;
                Fill(slot);
                if (bundle.IsAlive()) EngineObject.Destroy(bundle);
                SaveGrassData();
            });
            return;
        }
    }

    // ---- unloading zones ----

    protected override void OnTriggerStay(Collider other)
    {
        if (other.tag == SellingTag)
        {
            if (isSellingInProgress || !hasExitedSellingZone) return;
            if (filledSlots.Count == 0)
            {
                Debug.Log("🟡 No grass stacked. Skipping selling sequence.");
                return;
            }
            if (Vector3.Distance(transform.position, other.bounds.center) >= StartDistance) return;
            SetHold(HoldDamping);
            isSellingInProgress = true;
            hasExitedSellingZone = false;
            StartGrassSellingSequence();
        }
        else if (other.tag == StockAreaTag)
        {
            if (grassBundlePrefab == null || isStockingInProgress || !hasExitedStockArea) return;
            if (filledSlots.Count == 0)
            {
                Debug.Log("🟡 No grass to stock.");
                return;
            }
            if (Vector3.Distance(transform.position, other.bounds.center) >= StartDistance) return;
            SetHold(HoldDamping);
            isStockingInProgress = true;
            hasExitedStockArea = false;
            StartCoroutine(StartGrassStockingSequenceWithCamera());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.tag == SellingTag)
            StartCoroutine(WaitForFullExitBounds(other, () => hasExitedSellingZone = true));
        else if (other.tag == StockAreaTag)
            StartCoroutine(WaitForFullExitBounds(other, () => hasExitedStockArea = true));
    }

    private void SetHold(float damping)
    {
        if (rb != null) rb.drag = damping;
    }

    protected override void FixedUpdate()
    {
        // while unloading the hold is kept on every physics step: the vehicle's cutting mode fades the damping to 0
        // whenever it mows, which would otherwise let the vehicle drive out of the zone mid-sequence
        if ((isSellingInProgress || isStockingInProgress) && rb != null) rb.drag = HoldDamping;
    }

    public IEnumerator WaitForFullExitBounds(Collider trigger, Action onExitComplete)
    {
        var renderers = GetComponentsInChildren<Renderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy).ToArray();
        var zone = trigger.bounds;
        string tag = trigger.tag;
        while (true)
        {
            bool overlap = false;
            foreach (var r in renderers)
                if (r.IsAlive() && r.bounds.Intersects(zone)) { overlap = true; break; }
            yield return null;
            if (!overlap) break;
        }
        onExitComplete();
        Debug.Log("✅ Fully exited: " + tag);
    }

    public IEnumerator StartGrassStockingSequenceWithCamera()
    {
        yield return CameraSwing(cameraStockViewTarget, StartGrassStockingSequence());
        SetHold(0f);
        isStockingInProgress = false;
    }

    public IEnumerator StartGrassStockingSequence()
    {
        isStockingInProgress = true;
        int n = Math.Min(filledSlots.Count, stockVisuals.Count);
        for (int i = 0; i < n; i++)
        {
            var slot = filledSlots[^1];
            filledSlots.RemoveAt(filledSlots.Count - 1);
            var place = stockVisuals.Pop();
            FlyOut(slot, place.transform.position, 4f, 0.4f, () => place.SetActive(true));
            yield return new WaitForSeconds(sellDelayBetween);
        }
        SetHold(0f);
        isStockingInProgress = false;
    }

    public void StartGrassSellingSequence() => StartCoroutine(GrassSellingRoutine());

    public IEnumerator GrassSellingRoutine()
    {
        SetHold(HoldDamping);
        yield return CameraSwing(cameraSellViewTarget, SellGrassRoutine());
        SetHold(0f);
        isSellingInProgress = false;
    }

    public IEnumerator SellGrassRoutine()
    {
        if (filledSlots.Count == 0)
        {
            Debug.Log("❌ No filled grass bundles to sell.");
            yield break;
        }
        int sold = 0;
        var target = sellTargetPoint != null ? sellTargetPoint.position : transform.position;
        // what the truck held when the sale began, last filled first: bundles that land meanwhile stay for the next sale
        var batch = filledSlots.ToArray();
        for (int i = batch.Length - 1; i >= 0; i--)
        {
            var slot = batch[i];
            if (!filledSlots.Remove(slot)) continue;
            FlyOut(slot, target, sellJumpPower, sellJumpDuration, () => FactoryIntake(target));
            sold++;
            yield return new WaitForSeconds(sellDelayBetween);
        }
        Debug.Log($"✅ Sold {sold} grass bundles (recycled to stack).");
    }

    private void FactoryIntake(Vector3 at)
    {
        if (grassSellParticle != null)
        {
            grassSellParticle.transform.position = at;
            grassSellParticle.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            grassSellParticle.Clear(true);
            grassSellParticle.Play();
        }
        if (factoryVisual != null)
        {
            factoryVisual.DOKill();
            factoryVisual.localScale = factoryOriginalScale;
            factoryVisual.DOPunchScale(new Vector3(0.1f * factoryOriginalScale.X, 0f, 0.1f * factoryOriginalScale.Z), 0.25f, 8, 0.8f);
        }
    }

    /// <summary>Flies a slot's own truck model to <paramref name="to"/>; on landing it goes back hidden and the slot is free again.</summary>
    private void FlyOut(GrassStackSlot slot, Vector3 to, float power, float duration, Action landed)
    {
        var model = slot.visualObject;
        if (model == null)
        {
            landed();
            Free(slot);
            SaveGrassData();
            return;
        }
        var t = model.transform;
        var parent = t.parent;
        var local = t.localPosition;
        t.SetParent(null, true);
        model.SetActive(true);
        t.DOJump(to, power, 1, duration).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            landed();
            if (t.IsAlive())
            {
                t.SetParent(parent, false);
                t.localPosition = local;
                model.SetActive(false);
            }
            Free(slot);
            SaveGrassData();
        });
    }

    /// <summary>Swings the camera to <paramref name="view"/>, runs <paramref name="work"/>, waits 0.5 s and swings back.</summary>
    private IEnumerator CameraSwing(Transform? view, IEnumerator work)
    {
        var cam = actualCameraTransform;
        if (cam == null || view == null)
        {
            yield return work;
            yield return new WaitForSeconds(0.5f);
            yield break;
        }
        // the follow rig would pull the camera back every frame while it shows the zone
        var follow = cam.GetComponent<CameraFollow>();
        bool followWasOn = follow != null && follow.enabled;
        if (followWasOn) follow!.enabled = false;
        var fromPos = cam.position;
        var fromRot = cam.rotation;
        yield return Move(cam, fromPos, fromRot, view.position, view.rotation);
        yield return work;
        yield return new WaitForSeconds(0.5f);
        yield return Move(cam, view.position, view.rotation, fromPos, fromRot);
        if (followWasOn && follow.IsAlive()) follow!.enabled = true;
    }

    private static IEnumerator Move(Transform cam, Vector3 p0, Quaternion r0, Vector3 p1, Quaternion r1)
    {
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            float e = Math.Clamp(elapsed / 1f, 0f, 1f);
            cam.position = Vector3.Lerp(p0, p1, e);
            cam.rotation = Quaternion.Normalize(Quaternion.Lerp(r0, r1, e));
            yield return null;
            elapsed += Time.deltaTime;
        }
        cam.position = p1;
        cam.rotation = r1;
    }
}
