/// <summary>An overlay that fades out over <see cref="seconds"/> and hides itself.</summary>
public class FadeOutOverlay : Behaviour
{
    public CanvasGroup? group;
    public float seconds = 1f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        if (group != null) group.alpha = 1f;
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (group != null) group.alpha = Mathf.Clamp01(1f - _t / MathF.Max(0.01f, seconds));
        if (_t >= seconds) gameObject.SetActive(false);
    }
}
