/// <summary>Hides its object a while after each time it is shown.</summary>
public class HideAfter : Behaviour
{
    public float seconds = 2f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), seconds);
    }

    public void Hide() => gameObject.SetActive(false);
}
