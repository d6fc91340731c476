/// <summary>Relays the player entering and leaving to scene event lists, at every entry and exit.</summary>
public class TrafficEnableTrigger : Behaviour
{
    public SceneEvent onTriggerEnter = new();
    public SceneEvent onTriggerExit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) onTriggerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) onTriggerExit.Invoke();
    }
}
