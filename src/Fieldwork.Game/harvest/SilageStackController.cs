using System.Collections;

/// <summary>
/// The silage trailer: each accepted request turns grass into a bundle that jumps from the cutter blade onto the
/// next cell of a rows × columns × layers grid on the trailer. The first request that finds the trailer full
/// reports the level's silage objective; a drop zone tips the whole stack onto the ground. Bundles come from a
/// fixed pool made at start.
/// </summary>
public class SilageStackController : Behaviour
{
    public const string CuttableTag = "Cuttable";
    public const string DropPointTag = "DropPoint";

    /// <summary>The last stacker created.</summary>
    public static SilageStackController? instance;

    public levelHandler? levelHandler;
    public Transform? cutterBladePoint;
    public Transform? trailerStackPoint;
    public Prefab? bundlePrefab;
    public AudioSource? audioSource;
    public AudioClip? collectSound;
    public AudioClip? fullStackSound;
    public AudioClip? dropSound;
    public Prefab? dropEffect;
    public Slider? stackProgressBar;
    public int maxRows = 3;
    public int maxCols = 5;
    public int maxHeight = 3;
    public float bundleSpacing = 0.3f;
    public int poolSize = 50;
    public int rewardPerBundle = 1;
    /// <summary>This stacker's own delivery count (not the wallet).</summary>
    public int playerCoins;
    /// <summary>Least game seconds between two accepted requests.</summary>
    public float bundleSpawnDelay = 0.3f;
    public float lastBundleSpawnTime = -999f;
    public Queue<GameObject> bundlePool = new();
    public List<GameObject> stackedBundles = new();
    public HashSet<Collider> alreadyTriggeredGrass = new();
    public int currentRow;
    public int currentCol;
    public int currentHeight;
    /// <summary>Whether the full trailer is still to be reported.</summary>
    public bool oneTime = true;

    public const float JumpPower = 3f;
    public const float JumpTime = 0.35f;
    public const float FlipTime = 0.3f;
    public const float LandDelay = 0.55f;
    public const float GroundTime = 0.4f;

    public int maxStackCount => maxRows * maxCols * maxHeight;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        InitPool();
        if (stackProgressBar != null)
        {
            stackProgressBar.minValue = 0;
            stackProgressBar.maxValue = maxStackCount;
            stackProgressBar.value = 0;
        }
    }

    public void InitPool()
    {
        if (bundlePrefab == null) return;
        for (int i = 0; i < poolSize; i++)
        {
            var b = Instantiate(bundlePrefab, transform);
            b.SetActive(false);
            bundlePool.Enqueue(b);
        }
    }

    /// <summary>A hidden bundle from the pool, or none (with a warning) when the pool is empty.</summary>
    public GameObject? GetFromPool()
    {
        while (bundlePool.Count > 0)
        {
            var b = bundlePool.Dequeue();
            if (b.IsAlive()) return b;
        }
        Debug.LogWarning("Bundle pool exhausted.");
        return null;
    }

    /// <summary>The grid offset of the cursor's cell in the trailer point's frame.</summary>
    public Vector3 CellOffset() => new(currentCol * bundleSpacing, currentHeight * bundleSpacing, currentRow * bundleSpacing);

    /// <summary>Moves the cursor to the next cell: along the columns, then the rows, then up a layer.</summary>
    public void UpdateStackPosition()
    {
        currentCol++;
        if (currentCol < maxCols) return;
        currentCol = 0;
        currentRow++;
        if (currentRow < maxRows) return;
        currentRow = 0;
        currentHeight++;
    }

    /// <summary>One request for a bundle; requests closer together than <see cref="bundleSpawnDelay"/> are dropped.</summary>
    public void SpawnAndStackBundle()
    {
        float now = Time.time;
        if (now - lastBundleSpawnTime < bundleSpawnDelay) return;
        lastBundleSpawnTime = now;

        if (stackedBundles.Count < maxStackCount)
        {
            var bundle = GetFromPool();
            if (bundle == null) return;
            bundle.SetActive(true);
            if (cutterBladePoint != null) bundle.transform.position = cutterBladePoint.position;
            PlayOnce(collectSound);
            StartCoroutine(MoveToStack(bundle));
            return;
        }

        PlayOnce(fullStackSound);
        if (oneTime)
        {
            oneTime = false;
            levelHandler?.bundleCollection();
        }
    }

    public IEnumerator MoveToStack(GameObject bundle)
    {
        var offset = CellOffset();
        UpdateStackPosition();
        var stack = trailerStackPoint != null ? trailerStackPoint : transform;
        var target = stack.TransformPoint(offset);
        var t = bundle.transform;
        t.SetParent(null, true);
        if (cutterBladePoint != null) t.position = cutterBladePoint.position;
        var euler = t.rotation.eulerAngles;
        t.DOJump(target, JumpPower, 1, JumpTime).SetEase(Ease.OutQuad);
        t.DORotate(new Vector3(360f, euler.Y, euler.Z), FlipTime, RotateMode.FastBeyond360);

        yield return new WaitForSeconds(LandDelay);
        if (!bundle.IsAlive()) yield break;
        t.DOKill();
        if (stack.IsAlive())
        {
            t.SetParent(stack, false);
            t.localPosition = offset;
            t.localRotation = Quaternion.Identity;
        }
        stackedBundles.Add(bundle);
        if (stackProgressBar != null) stackProgressBar.value = stackedBundles.Count;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(DropPointTag))
        {
            DropAllBundlesAt(other.transform.position);
            return;
        }
        if (!go.CompareTag(CuttableTag) || !alreadyTriggeredGrass.Add(other)) return;
        var blade = cutterBladePoint != null ? cutterBladePoint : transform;
        other.transform.DOMove(blade.position, 0.2f).SetEase(Ease.InSine).OnComplete(() =>
        {
            if (go.IsAlive()) go.SetActive(false);
        });
        SpawnAndStackBundle();
    }

    /// <summary>Tips every landed bundle out towards <paramref name="dropPoint"/> and counts the delivery.</summary>
    public void DropAllBundlesAt(Vector3 dropPoint)
    {
        if (stackedBundles.Count == 0) return;
        PlayOnce(dropSound);
        if (dropEffect != null)
        {
            var fx = Instantiate(dropEffect, dropPoint, Quaternion.Identity);
            var ps = fx.GetComponent<ParticleSystem>() ?? fx.GetComponentInChildren<ParticleSystem>();
            ps?.Play();
            Destroy(fx, (ps?.main.duration ?? 0f) + 1f);
        }
        int value = rewardPerBundle * stackedBundles.Count;
        playerCoins += value;
        Debug.Log("Delivered! Coins: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var b in stackedBundles)
            if (b.IsAlive()) StartCoroutine(MoveToGround(b, dropPoint));
        stackedBundles.Clear();
        currentRow = currentCol = currentHeight = 0;
        if (stackProgressBar != null) stackProgressBar.value = 0;
    }

    public IEnumerator MoveToGround(GameObject bundle, Vector3 dropPoint)
    {
        var t = bundle.transform;
        t.SetParent(null, true);
        var start = t.position;
        var end = dropPoint + new Vector3(0f, 0.5f, 0f) + Random.insideUnitSphere * 0.3f;
        float elapsed = 0f;
        while (elapsed < GroundTime)
        {
            elapsed += Time.deltaTime;
            if (!bundle.IsAlive()) yield break;
            t.position = Vector3.Lerp(start, end, Math.Clamp(elapsed / GroundTime, 0f, 1f));
            yield return null;
        }
        if (!bundle.IsAlive()) yield break;
        t.position = end;
        bundle.SetActive(false);
        bundlePool.Enqueue(bundle);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }
}
