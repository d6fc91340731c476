using System.Collections;

/// <summary>
/// The keyboard way onto a tractor: E climbs the character onto <see cref="seatPosition"/> after
/// <see cref="transitionTime"/> seconds of its climb animation, and E again climbs it off. The character's own
/// controller is off while it rides. A second E during the climb starts another climb, not the exit (the flag
/// that decides changes only when a climb ends); the last routine to end decides <see cref="isDriving"/>.
/// </summary>
public class TractorController : Behaviour
{
    public Transform? seatPosition;
    public GameObject? player;
    public GameObject? tractor;
    public Animator? playerAnimator;
    public string enterAnimation = "Climb";
    public string exitAnimation = "ClimbExit";
    public float transitionTime = 1.5f;
    public ThirdPersonController? playerController;
    public bool isDriving;

    protected override void Start()
    {
        if (playerController == null && player != null) playerController = player.GetComponent<ThirdPersonController>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.E)) return;
        StartCoroutine(isDriving ? ExitTractor() : EnterTractor());
    }

    public IEnumerator EnterTractor()
    {
        if (player == null || tractor == null || seatPosition == null)
        {
            Debug.LogError($"{name}: the tractor has no player, tractor or seat; the climb is skipped.");
            yield break;
        }
        if (playerController != null) playerController.enabled = false;
        playerAnimator?.SetTrigger(enterAnimation);
        yield return new WaitForSeconds(transitionTime);
        var t = player.transform;
        t.SetPositionAndRotation(seatPosition.position, seatPosition.rotation);
        t.SetParent(tractor.transform);
        SetCollider(false);
        isDriving = true;
    }

    public IEnumerator ExitTractor()
    {
        if (player == null) yield break;
        playerAnimator?.SetTrigger(exitAnimation);
        yield return new WaitForSeconds(transitionTime);
        player.transform.SetParent(null);
        SetCollider(true);
        if (playerController != null) playerController.enabled = true;
        isDriving = false;
    }

    /// <summary>The character's own (non-trigger) collider, and its body: our character walks a rigid body, which
    /// must be held while it rides or it would fall through the seat.</summary>
    private void SetCollider(bool on)
    {
        foreach (var c in player!.GetComponents<Collider>())
            if (!c.isTrigger) c.enabled = on;
        var rb = player.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.isKinematic = !on;
        if (!on) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }
}
