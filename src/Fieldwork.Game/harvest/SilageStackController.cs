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

/// <summary>Moves one picked bundle into a holder: along two points while moving, or with a flip on demand.</summary>
public class bundlePick : Behaviour
{
    public Transform? pickObj;
    public Transform? targetPoint1;
    public Transform? targetPoint2;
    public float speed = 5f;
    public bool isMoving;
    public bool reachedFirstPoint;

    public void StartMovement() => MoveToPosition();

    public void StopMovement() => isMoving = false;

    public void MoveToPosition()
    {
        if (pickObj == null || targetPoint2 == null) return;
        var t = pickObj;
        t.SetParent(targetPoint2, true);
        var flip = t.DOLocalRotate(new Vector3(180f, 0f, 0f), 0.55f, RotateMode.FastBeyond360);
        t.DOLocalJump(Vector3.Zero, 3f, 1, 0.55f).OnComplete(() =>
        {
            // the flip ends with the jump; the bundle then sits square in its holder
            flip.Kill();
            if (!t.IsAlive()) return;
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
        });
    }

    protected override void Update()
    {
        if (!isMoving || pickObj == null) return;
        var target = reachedFirstPoint ? targetPoint2 : targetPoint1;
        if (target == null) return;
        pickObj.position = Vec.MoveTowards(pickObj.position, target.position, speed * Time.deltaTime);
        if (Vector3.Distance(pickObj.position, target.position) >= 0.1f) return;
        if (!reachedFirstPoint) reachedFirstPoint = true;
        else isMoving = false;
    }
}

/// <summary>When started, moves every bundle under <see cref="sourcePoint"/>, one after another, onto a grid at
/// <see cref="destinationPoint"/> (columns, then rows, then as many layers as it takes).</summary>
public class BundleTransferController : Behaviour
{
    public Transform? sourcePoint;
    public Transform? destinationPoint;
    public AudioSource? audioSource;
    public AudioClip? stackSound;
    public float bundleSpacing = 0.3f;
    public int maxCols = 5;
    public int maxRows = 3;
    /// <summary>Not a bound: layers grow as needed.</summary>
    public int maxHeights = 3;
    public float moveDelay = 0.3f;
    public List<Transform> bundles = new();
    public int currentCol;
    public int currentRow;
    public int currentHeight;

    protected override void Start()
    {
        bundles = new List<Transform>();
        if (sourcePoint != null)
            for (int i = 0; i < sourcePoint.childCount; i++) bundles.Add(sourcePoint.GetChild(i));
        StartCoroutine(StackBundles());
    }

    public IEnumerator StackBundles()
    {
        if (destinationPoint == null) yield break;
        foreach (var b in bundles)
        {
            if (!b.IsAlive() || !destinationPoint.IsAlive()) continue;
            var offset = new Vector3(currentCol * bundleSpacing, currentHeight * bundleSpacing, currentRow * bundleSpacing);
            b.SetParent(null, true);
            var scale = b.localScale;
            var jump = b.DOJump(destinationPoint.TransformPoint(offset), 3f, 1, 0.35f).SetEase(Ease.OutQuad);
            var flip = b.DORotate(new Vector3(360f, 0f, 0f), 0.4f, RotateMode.FastBeyond360);
            b.DOScale(scale * 1.2f, 0.4f).SetLoops(2, LoopType.Yoyo);
            if (audioSource != null && stackSound != null) audioSource.PlayOneShot(stackSound);
            yield return new WaitForSeconds(moveDelay);
            if (!b.IsAlive() || !destinationPoint.IsAlive()) continue;
            // it settles into its cell; the scale pulse plays on
            jump.Kill();
            flip.Kill();
            b.SetParent(destinationPoint, false);
            b.localPosition = offset;
            b.localRotation = Quaternion.Identity;
            currentCol++;
            if (currentCol >= maxCols)
            {
                currentCol = 0;
                currentRow++;
                if (currentRow >= maxRows)
                {
                    currentRow = 0;
                    currentHeight++;
                }
            }
        }
    }
}
