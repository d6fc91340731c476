using System.Collections;

/// <summary>
/// A trailer's hitch trigger with scene events: a car's attach point entering it hitches the trailer (the
/// vehicle package sends "AttachTrailer") and then raises <see cref="OnTriggered"/>; anything else is ignored.
/// </summary>
public class Veh_TrailerAttachPoint : TrailerAttachPoint
{
    public SceneEvent OnTriggered = new();
    public SceneEvent onDelay = new();

    protected override void Awake()
    {
        // a hitch needs a volume to be entered
        if (GetComponent<BoxCollider>() == null) gameObject.AddComponent<BoxCollider>().isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TryAttach(other)) OnTriggered.Invoke();
    }

    /// <summary>Raises <see cref="onDelay"/> after <paramref name="t"/> seconds of game time.</summary>
    public void SomeDelay(float t) => StartCoroutine(DelayThen(t));

    private IEnumerator DelayThen(float t)
    {
        yield return new WaitForSeconds(t);
        onDelay.Invoke();
    }

    public void delay() => onDelay.Invoke();
}
