/// <summary>A pad that swells while the player stands on it.</summary>
public class ScaleFbx : Behaviour
{
    public Vector3 scaleSize = new(1.3f, 1f, 1.3f);
    /// <summary>
    /// Leaving scales to this value, not to the scale the pad started with, so a pad placed at
    /// another size needs it set to match.
    /// </summary>
    public Vector3 nomalSize = new(1f, 1f, 1f);

    private const float Duration = 0.21f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        // Leaving within 0.21 s of entering would otherwise let two tweens drive the same scale.
        transform.DOKill();
        transform.DOScale(scaleSize, Duration);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        // Stops the swelling where it is, so shrinking starts from the current size.
        transform.DOKill();
        transform.DOScale(nomalSize, Duration);
    }
}
