/*
 * Trigger contacts drive the work: entering a tagged zone copies that zone's settings into this
 * component's fields, remembers the zone's first child as the bundles' parent, and starts a
 * coroutine that moves them one at a time. The index copied from the last pick zone selects the
 * carry stack for picking and for dropping alike, so it must outlive the visit to that zone.
 * Picking can raise the running cash total kept here, while dropping pays the event screen and the
 * achievements and advances the hub's wool tally. Sounds and voices go through a sound manager
 * fetched shortly after the start.
 */
using System.Collections;

/// <summary>
/// The farmer's wool stack: walking into a pick zone takes every bundle lying there onto the carry stack, one
/// every 0.05 s; walking into a drop zone lays the carried bundles, top first, into the zone's grid, one every
/// 0.1 s, each paying its coins and counting one delivered bundle.
/// </summary>
public class CashStackingController : Behaviour
{
    public const string PickTag = "pickwool";
    public const string DropTag = "dropwool";

    public Transform?[] stackParent = Array.Empty<Transform?>();
    public GameObject?[] particles = Array.Empty<GameObject?>();
    public float stackHeight = 0.3f;
    /// <summary>
    /// Progress per second of the settling loop in MoveAndStack: 6 ends it after about 0.17 s. It
    /// must be above 0, or the loop never finishes.
    /// </summary>
    public float stackSpeed = 6f;
    public float jumpPower = 3f;
    public float jumpDuration = 1f;
    public SoundManager? soundManager;
    public GameObject? CollectedTextCanvas;
    public Text? collectedCashText;
    public Transform? currentCashZone;
    public Transform? currentDropZone;
    public bool isInZone;
    public bool isInDropZone;
    public int totalCash;
    public int cashPerBrick = 10;
    /// <summary>
    /// Index into both stackParent and particles, so the two arrays have to be kept in the same
    /// order.
    /// </summary>
    public int cashStackPos;
    public StackHeight? stackHeightComponent;
    public DropHeightStack? dropHeightStack;
    public int dropGridRows = 3;
    public int dropGridCols = 3;
    public float dropSpacing = 0.5f;
    public float stackHeightDrop = 2f;
    public GameObject? pickButton;
    public Image? aimDotUI;

    /// <summary>Seconds between two bundles taken onto the stack, and between two laid into the grid.</summary>
    public const float PickInterval = 0.05f;
    public const float DropInterval = 0.1f;

    /// <summary>
    /// Zeroes the stored amount, so a total saved by an earlier run is not carried into this one.
    /// </summary>
    protected override void Awake() => DataHandler.SetIntPrefs(DataHandler.collectedCash, 0);

    protected override void Start()
    {
        pickButton?.SetActive(false);
        if (aimDotUI != null) aimDotUI.enabled = true;
        StartCoroutine(TakeSoundManager());
    }

    /// <summary>
    /// Replaces soundManager half a second after the start, with null if no living one exists;
    /// PlaySound and PlayVoice then stay silent.
    /// </summary>
    private IEnumerator TakeSoundManager()
    {
        yield return new WaitForSeconds(0.5f);
        soundManager = SoundManager.Instance.IsAlive() ? SoundManager.Instance : null;
    }

    // ---- zones ----

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        if (zone.CompareTag(PickTag)) EnterPickZone(zone);
        else if (zone.CompareTag(DropTag)) EnterDropZone(zone);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var zone = other.gameObject;
        var first = FirstChild(zone.transform);
        // Only leaving the remembered zone clears it. If zones A and B overlap and the player
        // enters B before leaving A, the exit from A does not match and B stays current.
        if (zone.CompareTag(PickTag) && first != null && first == currentCashZone)
        {
            currentCashZone = null;
            isInZone = false;
        }
        else if (zone.CompareTag(DropTag) && first != null && first == currentDropZone)
        {
            currentDropZone = null;
            isInDropZone = false;
        }
    }

    private void EnterPickZone(GameObject zone)
    {
        stackHeightComponent = zone.GetComponent<StackHeight>();
        if (stackHeightComponent == null)
        {
            Debug.LogError($"{zone.name}: a pick zone needs its StackHeight settings; nothing is picked.");
            return;
        }
        // The settings must be in place before Collect runs, because the stack choice and the
        // bundle spacing are read from these fields.
        stackHeight = stackHeightComponent.stackHieghtValue;
        cashStackPos = stackHeightComponent.cashStackPosition;
        CollectedTextCanvas?.SetActive(true);
        currentCashZone = FirstChild(zone.transform);
        isInZone = true;
        Collect();
    }

    private void EnterDropZone(GameObject zone)
    {
        dropHeightStack = zone.GetComponent<DropHeightStack>();
        if (dropHeightStack == null)
        {
            Debug.LogError($"{zone.name}: a drop zone needs its DropHeightStack settings; nothing is dropped.");
            return;
        }
        dropGridRows = dropHeightStack.dropGridRows;
        dropGridCols = dropHeightStack.dropGridCols;
        dropSpacing = dropHeightStack.dropSpacing;
        stackHeightDrop = dropHeightStack.stackHeightDrop;
        currentDropZone = FirstChild(zone.transform);
        isInDropZone = true;
        DropBircks();
    }

    /// <summary>
    /// Bundles lie under a zone's first child, not directly under the zone; a zone without children
    /// gives null, which Collect and DropBircks treat as nothing to do.
    /// </summary>
    private static Transform? FirstChild(Transform t) => t.childCount > 0 ? t.GetChild(0) : null;

    // ---- picking ----

    public void CollectBricksFromZone() => Collect();

    public void PositionAllCash() => Collect();

    private void Collect()
    {
        if (!isInZone || currentCashZone == null) return;
        if (CarryStack() == null) return;
        // The children are copied to a list first, because moving a bundle to the stack removes it
        // from the zone and would shift the indices of those left.
        var bricks = new List<Transform>();
        for (int i = 0; i < currentCashZone.childCount; i++) bricks.Add(currentCashZone.GetChild(i));
        StartCoroutine(StackBricksWhileMoving(bricks));
    }

    /// <summary>The carry stack the last pick zone named; logged and null when the farmer has no such stack.</summary>
    private Transform? CarryStack()
    {
        if (cashStackPos >= 0 && cashStackPos < stackParent.Length && stackParent[cashStackPos] != null) return stackParent[cashStackPos];
        Debug.LogError($"{name}: no carry stack {cashStackPos}; nothing is carried.");
        return null;
    }

    public IEnumerator StackBricksWhileMoving(List<Transform> bricks)
    {
        var stack = CarryStack();
        if (stack == null) yield break;
        // Numbering continues above what is already carried: with 4 bundles on the stack and a
        // height of 0.3, the next one settles at 0.3 * 4 = 1.2.
        int n = stack.childCount;
        PlayParticles(cashStackPos);
        foreach (var brick in bricks)
        {
            // The routine spans many frames, so a bundle may have been destroyed since the list
            // was made; it is skipped without using up a place.
            if (!brick.IsAlive()) continue;
            // Keeping the world position lets the jump start from where the bundle lay in the
            // zone.
            brick.SetParent(stack, true);
            brick.localRotation = Quaternion.Identity;
            StartCoroutine(MoveAndStack(brick, n));
            n++;
            if (stackHeightComponent != null && stackHeightComponent.isCashDeposit)
            {
                // The total is raised before GetCoins, which stores and shows totalCash. Only
                // zones marked isCashDeposit pay at pick-up.
                totalCash += cashPerBrick;
                GetCoins(cashPerBrick);
            }
            yield return new WaitForSeconds(PickInterval);
            PlaySound("pick");
        }
        StartCoroutine(BlinkStack(stack));
        PlayVoiceOver();
    }

    /// <summary>
    /// Switches the whole stack off one second after the last bundle and back on a moment later.
    /// The stack may be destroyed during either wait, hence the two checks.
    /// </summary>
    private static IEnumerator BlinkStack(Transform stack)
    {
        yield return new WaitForSeconds(1f);
        if (!stack.IsAlive()) yield break;
        stack.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.01f);
        if (stack.IsAlive()) stack.gameObject.SetActive(true);
    }

    /// <summary>Settles <paramref name="brick"/> at its place <paramref name="index"/> on the carry stack.</summary>
    public IEnumerator MoveAndStack(Transform brick, int index)
    {
        var target = new Vector3(0f, stackHeight * index, 0f);
        float progress = 0f;
        while (progress < 1f)
        {
            if (!brick.IsAlive()) yield break;
            progress += Time.deltaTime * stackSpeed;
            // The jump and turn are started again on each pass and last 0.55 s, so they can
            // outlive this loop; DropRoutine therefore stops them before it moves a bundle on.
            brick.DOLocalJump(target, 1.5f, 1, 0.55f, false);
            brick.DOLocalRotate(new Vector3(360f, 0f, 0f), 0.55f, RotateMode.FastBeyond360);
            yield return null;
        }
        if (brick.IsAlive()) brick.localPosition = target;
    }

    // ---- dropping ----

    public void DropBircks()
    {
        if (!isInDropZone || currentDropZone == null) return;
        // The zone is passed as an argument, so a drop under way carries on into it even after the
        // player leaves and currentDropZone is cleared.
        StartCoroutine(DropRoutine(currentDropZone));
    }

    /// <summary>The local grid place of the <paramref name="k"/>-th bundle of one drop (0-based).</summary>
    public Vector3 DropCell(int k)
    {
        // Fills columns along x, then rows along z, then layers upwards. With a 3 by 3 grid,
        // spacing 0.5 and layer height 2, k = 5 gives (1, 0, 0.5) and k = 10 starts on layer 1 at
        // (0.5, 2, 0). Raising the sizes to at least 1 prevents a division by zero.
        int perLayer = Math.Max(1, dropGridRows) * Math.Max(1, dropGridCols);
        int cols = Math.Max(1, dropGridCols);
        int layer = k / perLayer, inLayer = k % perLayer;
        return new Vector3(inLayer % cols * dropSpacing, layer * stackHeightDrop, inLayer / cols * dropSpacing);
    }

    private IEnumerator DropRoutine(Transform dropZone)
    {
        var stack = CarryStack();
        if (stack == null) yield break;
        var bricks = new List<Transform>();
        for (int i = 0; i < stack.childCount; i++) bricks.Add(stack.GetChild(i));
        int k = 0;
        // Later picks are appended as last children, so counting down takes the top bundle first.
        for (int i = bricks.Count - 1; i >= 0; i--)
        {
            var brick = bricks[i];
            if (!brick.IsAlive() || !dropZone.IsAlive()) continue;
            // the bundle may still be settling on the stack; only the jump into the grid moves it now
            brick.DOKill();
            brick.SetParent(dropZone, true);
            // The jump runs alongside this loop, so bundles overlap in the air. k advances only
            // for bundles really laid, which leaves no gap in the grid for a skipped one.
            StartCoroutine(MoveAndPlaceBrickInGrid(brick, DropCell(k++)));
            DepositToATM(cashPerBrick);
            var hub = AllManagers.instance;
            if (hub != null) hub.currentWoolBundles++;
            yield return new WaitForSeconds(DropInterval);
        }
        PlayDropVoiceOver();
    }

    public IEnumerator MoveAndPlaceBrickInGrid(Transform brick, Vector3 localDropPos)
    {
        PlaySound("drop");
        brick.DOLocalJump(localDropPos, jumpPower, 1, jumpDuration, false);
        brick.DOLocalRotate(Vector3.Zero, 0.5f);
        yield return new WaitForSeconds(0.5f);
    }

    // ---- money ----

    public void GetCoins(int coins)
    {
        // Stores the running total, not the amount passed in: three paid bundles at 10 leave 30
        // here.
        DataHandler.SetIntPrefs(DataHandler.collectedCash, totalCash);
        if (collectedCashText != null) collectedCashText.text = totalCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void DepositToATM(int price)
    {
        (AllManagers.instance?.uiManager as UIManager)?.AddCoins(price);
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.achievementPoints?.EarnCash(price);
    }

    // ---- effects and voice ----

    public void PlayParticles(int index) => StartCoroutine(ParticlesRoutine(index));

    private IEnumerator ParticlesRoutine(int index)
    {
        // An index without an effect ends quietly, so a carry stack can do without particles.
        if (index < 0 || index >= particles.Length || particles[index] == null) yield break;
        var fx = particles[index]!;
        yield return new WaitForSeconds(0.7f);
        if (!fx.IsAlive()) yield break;
        fx.SetActive(true);
        yield return new WaitForSeconds(2f);
        if (fx.IsAlive()) fx.SetActive(false);
    }

    /// <summary>
    /// The upper bound is exclusive for integers, so the pick is 0 or 1: "tooheavy" or "cool", with
    /// "heavy" following two seconds later.
    /// </summary>
    public void PlayVoiceOver() => StartCoroutine(VoiceOverRoutine(Random.Range(0, 2)));

    private IEnumerator VoiceOverRoutine(int pick)
    {
        yield return new WaitForSeconds(0.5f);
        PlayVoice(pick == 0 ? "tooheavy" : "cool");
        yield return new WaitForSeconds(2f);
        PlayVoice("heavy");
    }

    public void PlayDropVoiceOver() => StartCoroutine(DropVoiceRoutine());

    private IEnumerator DropVoiceRoutine()
    {
        yield return new WaitForSeconds(0.35f);
        PlayVoice("relax");
    }

    private void PlaySound(string sound)
    {
        if (soundManager.IsAlive()) soundManager!.PlaySound(sound);
    }

    private void PlayVoice(string voice)
    {
        if (soundManager.IsAlive()) soundManager!.PlayVoiceOver(voice);
    }
}
