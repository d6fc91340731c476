/// <summary>Hides its object <see cref="DisableTime"/> seconds after each time it is shown.</summary>
public class AutoDisableObject : Behaviour
{
    public float DisableTime = 2f;

    protected override void OnEnable()
    {
        // a hide still pending from an earlier showing would cut this one short
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), DisableTime);
    }

    public void Hide() => gameObject.SetActive(false);
}
