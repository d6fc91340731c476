/*
 * Turns engine callbacks into SceneEvent lists, so scene content can react to contacts and
 * lifecycle moments. Enter, stay and exit follow one path: compare the tag, invoke the matching
 * list, then for the player optionally start HideSoon through DisableThisTrigger. Content can also
 * call the public methods directly; SomeDelay and SomeWait both run the After coroutine, on
 * onDelay and onWait respectively.
 */
using System.Collections;

/// <summary>
/// Relays trigger and collision contacts of the player (tag "Player") and of water (tag "water") to scene event
/// lists. With <see cref="isDestroy"/> set, a player contact also hides the trigger 0.3 s later, so it fires
/// once for the player.
/// </summary>
public class TriggerScript : Behaviour
{
    public float hitForce = 500f;
    public bool isDestroy = true;
    public SceneEvent onTriggerEnter = new();
    public SceneEvent onTriggerStay = new();
    public SceneEvent onTriggerExit = new();
    public SceneEvent onCollisionEnter = new();
    public SceneEvent onDelay = new();
    public SceneEvent onWait = new();
    public SceneEvent onAwake = new();
    public SceneEvent onEnable = new();
    public SceneEvent onStart = new();

    protected override void Awake() => onAwake.Invoke();
    protected override void OnEnable() => onEnable.Invoke();
    protected override void Start() => onStart.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Player"))
        {
            onTriggerEnter.Invoke();
            // The list has already run by now, so its handlers still find the object active. Water
            // contacts take the other branch and leave the trigger in place whatever isDestroy
            // says.
            if (isDestroy) DisableThisTrigger();
        }
        else if (other.gameObject.CompareTag("water")) onTriggerEnter.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.CompareTag("Player"))
        {
            onTriggerStay.Invoke();
            if (isDestroy) DisableThisTrigger();
        }
        else if (other.gameObject.CompareTag("water")) onTriggerStay.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Player"))
        {
            onTriggerExit.Invoke();
            if (isDestroy) DisableThisTrigger();
        }
        else if (other.gameObject.CompareTag("water")) onTriggerExit.Invoke();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Player")) onCollisionEnter.Invoke();
    }

    public void DisableThisTrigger() => StartCoroutine(HideSoon());

    private IEnumerator HideSoon()
    {
        yield return new WaitForSeconds(0.3f);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// An impulse is divided by the body's mass, so 500 on a 1000 kg body adds 0.5 m/s upwards. An
    /// object without a Rigidbody is left alone.
    /// </summary>
    public void ApplyForce() => gameObject.GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * hitForce, ForceMode.Impulse);

    public void SomeDelay(float t) => StartCoroutine(After(t, onDelay));
    public void delay() => onDelay.Invoke();
    public void SomeWait(float t) => StartCoroutine(After(t, onWait));
    public void WaitToStop() => onWait.Invoke();

    private static IEnumerator After(float t, SceneEvent e)
    {
        yield return new WaitForSeconds(t);
        e.Invoke();
    }
}
