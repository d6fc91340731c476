/*
 * Moves and animates the sheep and shows their wool state. SheepFlockController pushes the flock
 * away from the herder each frame and reports each sheep's speed to the SheepUnitController on the
 * same object, which turns it into animation, sound and a puff. FlockBounds corrects the resulting
 * positions later, in LateUpdate. SheepSimpleAI is a separate mover that writes its own transform,
 * and PlayerPickupController disables it on a carried lamb. SheepWoolController moves nothing: it
 * idles until StartRegrowth is called, then counts up to BecomeWooly.
 */
using System.Collections;

/// <summary>Makes the flock flee from the herder each frame, as one group or sheep by sheep.</summary>
public class SheepFlockController : Behaviour
{
    /// <summary>
    /// The herder the sheep flee from; while it is null neither mode moves or updates a sheep.
    /// </summary>
    public Transform? player;
    public List<Transform?> sheepList = new();
    public float fearRadius = 6f;
    public float minDistance = 1.5f;
    public float maxSheepSpeed = 3f;
    public float fleeSmoothness = 5f;
    /// <summary>
    /// Added to minDistance to give the range in which a sheep fleeing singly is slowed: 1.5 + 0.3
    /// = 1.8 by default. Group flight ignores both.
    /// </summary>
    public float slowdownZone = 0.3f;
    /// <summary>
    /// Read each frame, so the mode can be switched while the game runs.
    /// </summary>
    public bool flockingEnabled;

    protected override void Update()
    {
        if (flockingEnabled) HandleFlockBehavior();
        else HandleIndividualFear();
    }

    /// <summary>Horizontal direction from the herder to <paramref name="sheep"/>; zero when they stand on one spot.</summary>
    public static Vector3 FleeDirection(Vector3 herder, Vector3 sheep)
    {
        var d = sheep - herder;
        d.Y = 0f;
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }

    /// <summary>
    /// The nearest sheep inside fearRadius decides for all: its direction and speed go to the whole
    /// flock, even to sheep outside the radius, which keeps the group together.
    /// </summary>
    public void HandleFlockBehavior()
    {
        if (player == null) return;
        Transform? threatened = null;
        float best = float.MaxValue;
        foreach (var s in sheepList)
        {
            if (s == null) continue;
            float d = Vector3.Distance(s.position, player.position);
            if (d < best && d < fearRadius) { best = d; threatened = s; }
        }
        if (threatened == null)
        {
            // The calm update is still needed each frame: it returns the animation to rest, clears
            // isRunning and lets the sound cool-down run on.
            foreach (var s in sheepList) Unit(s)?.UpdateSheepState(Vector3.Zero, 0f);
            return;
        }
        var dir = FleeDirection(player.position, threatened.position);
        // Speed grows as the herder closes in: with radius 6 and top speed 3, a distance of 3
        // gives 1.5 and a distance of 1.5 gives 2.25.
        float v = maxSheepSpeed * Mathf.Clamp01((fearRadius - best) / fearRadius);
        foreach (var s in sheepList)
        {
            if (s == null) continue;
            Flee(s, dir, v);
        }
    }

    public void HandleIndividualFear()
    {
        if (player == null) return;
        foreach (var s in sheepList)
        {
            if (s == null) continue;
            float d = Vector3.Distance(player.position, s.position);
            // On practically the same spot there is no direction to flee in, so such a sheep is
            // treated as calm.
            if (d > 0.01f && d < fearRadius)
            {
                var dir = FleeDirection(player.position, s.position);
                float v = maxSheepSpeed * Mathf.Clamp01((fearRadius - d) / fearRadius);
                // Close to the herder the speed drops to a quarter: at distance 1.5 it is 0.56
                // instead of 2.25.
                if (d < minDistance + slowdownZone) v *= 0.25f;
                Flee(s, dir, v);
            }
            else Unit(s)?.UpdateSheepState(Vector3.Zero, 0f);
        }
    }

    private void Flee(Transform s, Vector3 dir, float v)
    {
        float dt = Time.deltaTime;
        var p = s.position;
        // The step v * dt is scaled again by the smoothing share, so v is an upper limit. At v =
        // 2.25 and dt = 0.02 the full step is 0.045 and a share of 0.1 moves the sheep 0.0045.
        s.position = Vector3.Lerp(p, p + dir * v * dt, Mathf.Clamp01(dt * fleeSmoothness));
        if (dir.LengthSquared() > 0.01f)
            s.rotation = Quaternion.Slerp(s.rotation, Quat.LookRotation(dir, Vector3.UnitY), Mathf.Clamp01(dt * 5f));
        Unit(s)?.UpdateSheepState(dir, v);
    }

    private static SheepUnitController? Unit(Transform? s) => s?.GetComponent<SheepUnitController>();
}

/// <summary>One sheep's animation speed, startle sound with cool-down and fear puff.</summary>
public class SheepUnitController : Behaviour
{
    public AudioClip? baaSound;
    public AudioClip? runSound;
    public ParticleSystem? fearPuffFX;
    public Animator? animator;
    public AudioSource? audioSource;
    /// <summary>
    /// Seconds until another startle sound may play; it runs down only while UpdateSheepState is
    /// being called.
    /// </summary>
    public float soundTimer;
    public float scareCooldown = 3f;
    public bool isRunning;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>();
        audioSource ??= GetComponent<AudioSource>();
    }

    /// <summary>This frame's animation and sound state from the speed the sheep is given.</summary>
    public void UpdateSheepState(Vector3 moveDir, float speed)
    {
        animator?.SetFloat("Speed", speed);
        // Starting needs more than 0.5 and stopping 0.1 or less; speeds between keep the current
        // state, so a sheep near the limit does not startle again and again.
        if (speed > 0.5f && !isRunning)
        {
            if (baaSound != null && soundTimer <= 0f)
            {
                audioSource?.PlayOneShot(baaSound);
                soundTimer = scareCooldown;
            }
            // A baa has just set the timer, so with a positive cool-down the run sound is heard
            // only when no baa clip is set.
            if (runSound != null && soundTimer <= 0f)
            {
                audioSource?.PlayOneShot(runSound);
                soundTimer = scareCooldown;
            }
            // The puff is not tied to the sound cool-down; it plays at each start of a run.
            fearPuffFX?.Play();
            isRunning = true;
        }
        else if (speed <= 0.1f && isRunning)
            isRunning = false;
        if (soundTimer > 0f) soundTimer -= Time.deltaTime;
    }
}

/// <summary>Shows a shorn sheep's wool growing back, with a bar and a ready icon.</summary>
public class SheepWoolController : Behaviour
{
    public GameObject? barParent;
    public Image? woolFillImage;
    public Image? trimReadyIcon;
    public Material? normalMaterial;
    public Material? trimmedMaterial;
    public float regrowDuration = 10f;
    public float timer;
    public bool isTrimmed;
    public Renderer? sheepRenderer;

    protected override void Start()
    {
        sheepRenderer = GetComponentInChildren<Renderer>();
        if (trimReadyIcon != null) trimReadyIcon.enabled = false;
        if (woolFillImage != null)
        {
            woolFillImage.fillAmount = 1f;
            barParent?.SetActive(false);
        }
    }

    /// <summary>
    /// Calling this during regrowth starts the count again from zero.
    /// </summary>
    public void StartRegrowth()
    {
        isTrimmed = true;
        timer = 0f;
        if (sheepRenderer != null && trimmedMaterial != null) sheepRenderer.material = trimmedMaterial;
        if (woolFillImage != null) woolFillImage.fillAmount = 0f;
        if (trimReadyIcon != null)
        {
            barParent?.SetActive(true);
            trimReadyIcon.enabled = false;
        }
    }

    protected override void Update()
    {
        if (!isTrimmed) return;
        timer += Time.deltaTime;
        // A duration of zero or less counts as full at once, which avoids the division; otherwise
        // 2.5 s of 10 fills a quarter.
        if (woolFillImage != null) woolFillImage.fillAmount = Mathf.Clamp01(regrowDuration > 0f ? timer / regrowDuration : 1f);
        if (timer >= regrowDuration) BecomeWooly();
    }

    /// <summary>
    /// Clearing isTrimmed stops the counting in Update, so this can also be called early to end
    /// regrowth.
    /// </summary>
    public void BecomeWooly()
    {
        isTrimmed = false;
        if (sheepRenderer != null && normalMaterial != null) sheepRenderer.material = normalMaterial;
        if (trimReadyIcon != null)
        {
            trimReadyIcon.enabled = true;
            barParent?.SetActive(false);
        }
    }
}

/// <summary>A sheep that strolls or runs between waypoints and rests a while at each.</summary>
public class SheepSimpleAI : Behaviour
{
    public enum SheepState { Idle = 0, Walk = 1, Run = 2 }

    public Transform?[] waypoints = Array.Empty<Transform?>();
    public float walkSpeed = 1.5f;
    public float runSpeed = 3.5f;
    public float rotationSpeed = 5f;
    public float waitTimeMin = 2f;
    public float waitTimeMax = 5f;
    public float reachDistance = 0.2f;
    public Animator? animator;
    public SheepState currentState;
    public Vector3 targetPosition;
    public bool isWaiting;

    protected override void Start()
    {
        if (waypoints.Length == 0)
        {
            Debug.LogWarning("No waypoints assigned!");
            // Disabling the component keeps Update from running, and PickNewDestination, which
            // would index into the empty array, is not reached.
            enabled = false;
            return;
        }
        PickNewDestination();
    }

    protected override void Update()
    {
        if (isWaiting) return;
        var to = targetPosition - transform.position;
        // The reach must be wide enough for one frame's step: running at 3.5 with dt = 0.02 covers
        // 0.07, so the default 0.2 is not stepped over.
        if (to.Length() < reachDistance)
        {
            // The coroutine sets isWaiting before its first yield, so the next Update returns
            // early and no second wait is started.
            StartCoroutine(WaitThenMove());
            return;
        }
        float speed = currentState == SheepState.Walk ? walkSpeed : runSpeed;
        float len = to.Length();
        var dir = len > 1e-5f ? to / len : Vector3.Zero;
        float dt = Time.deltaTime;
        transform.position += dir * speed * dt;
        if (dir != Vector3.Zero)
            transform.rotation = Quaternion.Slerp(transform.rotation, Quat.LookRotation(dir, Vector3.UnitY), Mathf.Clamp01(dt * rotationSpeed));
    }

    public void PickNewDestination()
    {
        // The integer range leaves out its upper end, so the index is valid. The same waypoint can
        // come up again, and the sheep then rests once more.
        var w = waypoints[Random.Range(0, waypoints.Length)];
        // an empty entry keeps the sheep where it stands
        targetPosition = w != null ? w.position : transform.position;
        SetState(Random.value < 0.5f ? SheepState.Walk : SheepState.Run);
    }

    private IEnumerator WaitThenMove()
    {
        isWaiting = true;
        SetState(SheepState.Idle);
        yield return new WaitForSeconds(Random.Range(waitTimeMin, waitTimeMax));
        PickNewDestination();
        isWaiting = false;
    }

    public void SetState(SheepState newState)
    {
        // Stored before the animator check, because Update takes its speed from this state even
        // when there is no animator.
        currentState = newState;
        if (animator == null) return;
        animator.SetBool("isIdle", newState == SheepState.Idle);
        animator.SetBool("isWalk", newState == SheepState.Walk);
        animator.SetBool("isRun", newState == SheepState.Run);
    }
}
