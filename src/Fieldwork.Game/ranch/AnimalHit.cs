/// <summary>
/// An animal the player can knock over once: the first contact plays "Death", frees its body and pushes it along
/// the player's forward and up; it plays "Death" again half a second later and is gone 2 s after that.
/// </summary>
public class AnimalHit : Behaviour
{
    public const float SecondPlayDelay = 0.5f;
    public const float DestroyDelay = 2f;

    public float hitForce = 500f;
    public Animator? animator;
    private Rigidbody? rb;
    private bool hasBeenHit;

    public bool wasHit => hasBeenHit;

    protected override void Start()
    {
        rb = gameObject.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.isKinematic = true;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasBeenHit || !other.gameObject.CompareTag("Player")) return;
        hasBeenHit = true;
        animator?.Play("Death");
        rb ??= gameObject.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            var player = other.attachedRigidbody != null ? other.attachedRigidbody.transform : other.transform;
            rb.AddForce(Vec.Normalize(player.forward + Vector3.UnitY) * hitForce, ForceMode.Force);
        }
        Invoke(nameof(PlayDeathAnimation), SecondPlayDelay);
    }

    public void PlayDeathAnimation()
    {
        animator?.Play("Death");
        Destroy(gameObject, DestroyDelay);
    }
}
