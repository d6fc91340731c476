using System.Collections;

/// <summary>
/// The character's hands: walking into an object tagged "Pickup" carries it to <see cref="objectInHand"/>, and
/// walking into a zone tagged "DropZone" throws the carried objects out towards <see cref="dropPoint"/>, one every
/// <see cref="dropDelay"/> seconds, and raises <see cref="OnWin"/> once the hands are empty. Objects picked up
/// while a drop run is going are thrown out in the same run.
/// </summary>
public class ObjectPickupAdvanced : Behaviour
{
    public GameObject? objectInHand;
    public float transitionSpeed = 5f;
    public Transform? dropPoint;
    public float dropDelay = 1f;
    public float projectileForce = 10f;
    public SceneEvent Ontriggered = new();
    public SceneEvent OnDropZone = new();
    public SceneEvent OnWin = new();
    public List<GameObject> collectedObjects = new();
    public bool isDropping;

    public const string PickupTag = "Pickup";
    public const string DropZoneTag = "DropZone";
    public const string IsLifting = "IsLifting";

    private Animator? animator;
    private int isLiftingHash;
    private bool _taken;
    // the move-to-hand routine of each object on its way to the hands, so a throw can stop it
    private readonly Dictionary<GameObject, Coroutine> _moving = new();
    // objects these hands just threw, with the time of the throw (NaN once it touched the hands on its way out):
    // the contact a thrown object makes as it leaves the hands is not a catch (it would be pulled straight back in)
    private readonly Dictionary<GameObject, double> _thrown = new();

    /// <summary>Seconds after a throw in which the hands do not catch that object again.</summary>
    public const float ThrowGrace = 0.5f;

    protected override void Start() => TakeAnimator();

    private void TakeAnimator()
    {
        if (_taken) return;
        _taken = true;
        animator = GetComponent<Animator>();
        isLiftingHash = Animator.StringToHash(IsLifting);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(PickupTag))
        {
            if (collectedObjects.Contains(go)) return;
            if (_thrown.TryGetValue(go, out var thrownAt))
            {
                // touched on its way out: ignored until it has left the hands (its exit clears it)
                if (Time.timeAsDouble - thrownAt < ThrowGrace || double.IsNaN(thrownAt))
                {
                    _thrown[go] = double.NaN;
                    return;
                }
                _thrown.Remove(go);
            }
            _moving[go] = StartCoroutine(MoveAndRotateObjectToHand(go));
            Ontriggered.Invoke();
        }
        else if (go.CompareTag(DropZoneTag) && !isDropping)
        {
            StartCoroutine(DropObjectsOneByOne());
        }
    }

    protected override void OnTriggerExit(Collider other) => _thrown.Remove(other.gameObject);

    public IEnumerator MoveAndRotateObjectToHand(GameObject obj)
    {
        if (objectInHand == null)
        {
            Debug.LogError($"{name}: no hand holder to carry {obj.name} to; the pick-up is skipped.");
            yield break;
        }
        TakeAnimator();
        animator?.SetBool(isLiftingHash, true);
        var col = obj.GetComponent<Collider>();
        if (col != null) col.enabled = false;
        // an object picked up again after a throw would otherwise fall out of the hands under gravity
        var rb = obj.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = true;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        collectedObjects.Add(obj);
        while (obj.IsAlive() && objectInHand.IsAlive())
        {
            var hand = objectInHand.transform;
            var t = obj.transform;
            if (Vector3.Distance(t.position, hand.position) < 0.1f && Quaternion.Angle(t.rotation, hand.rotation) < 0.1f)
            {
                t.SetPositionAndRotation(hand.position, hand.rotation);
                t.SetParent(hand);
                yield break;
            }
            float f = Mathf.Clamp01(Time.deltaTime * transitionSpeed);
            t.SetPositionAndRotation(Vector3.Lerp(t.position, hand.position, f), Quaternion.Slerp(t.rotation, hand.rotation, f));
            yield return null;
        }
    }

    public IEnumerator DropObjectsOneByOne()
    {
        isDropping = true;
        TakeAnimator();
        var wait = new WaitForSeconds(dropDelay);
        while (true)
        {
            if (collectedObjects.Count == 0)
            {
                animator?.SetBool(isLiftingHash, false);
                isDropping = false;
                OnWin.Invoke();
                yield break;
            }
            var obj = collectedObjects[0];
            collectedObjects.RemoveAt(0);
            if (obj.IsAlive()) Throw(obj);
            yield return wait;
        }
    }

    private void Throw(GameObject obj)
    {
        // a routine still pulling the object in would drag it back into the hands for ever
        if (_moving.Remove(obj, out var routine)) StopCoroutine(routine);
        obj.transform.SetParent(null);
        OnDropZone.Invoke();
        // without its collider the thrown object would fall through the ground
        var col = obj.GetComponent<Collider>();
        if (col != null) col.enabled = true;
        _thrown[obj] = Time.timeAsDouble;
        var rb = obj.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.isKinematic = false;
        rb.useGravity = true;
        // it leaves with the throw alone, not with whatever speed the hands had while it rode in them
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        if (objectInHand != null && dropPoint != null)
            rb.AddForce(Vec.Normalize(dropPoint.position - objectInHand.transform.position) * projectileForce, ForceMode.Impulse);
    }
}
