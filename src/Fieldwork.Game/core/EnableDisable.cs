/*
 * Lets scene content hang actions on an object's lifecycle without new code: each callback only
 * invokes its matching event list, while the timed and the immediate delay calls both end in
 * onDelay.
 */
using System.Collections;

/// <summary>Relays the object's creation, enabling, disabling and start, and delays, to scene event lists.</summary>
public class EnableDisable : Behaviour
{
    public SceneEvent onEnabled = new();
    public SceneEvent onDisabled = new();
    public SceneEvent onAwake = new();
    public SceneEvent onStart = new();
    public SceneEvent onDelay = new();

    protected override void Awake() => onAwake.Invoke();
    protected override void OnEnable() => onEnabled.Invoke();
    protected override void OnDisable() => onDisabled.Invoke();
    protected override void Start() => onStart.Invoke();

    /// <summary>
    /// Calls are not merged or restarted: two calls with 2 run onDelay twice, each about 2 seconds
    /// after its own call.
    /// </summary>
    public void SomeDelay(float t) => StartCoroutine(DelayThen(t));

    private IEnumerator DelayThen(float t)
    {
        yield return new WaitForSeconds(t);
        onDelay.Invoke();
    }

    public void delay() => onDelay.Invoke();

    public void PositionToObject(GameObject obj) => transform.position = obj.transform.position;

    public void RotationToObject(GameObject obj) => transform.rotation = obj.transform.rotation;
}
