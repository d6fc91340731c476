using System.Collections;

/// <summary>
/// Turns a guide arrow, in yaw only, towards the first active object tagged <see cref="destinationTag"/>, seen
/// from <see cref="player"/>. A hidden target is replaced by the next active one in the same frame; with none
/// the arrow keeps its last heading.
/// </summary>
public class NavigationArrowController : Behaviour
{
    public string destinationTag = "point";
    public Transform? player;
    public float rotationSpeed = 5f;
    public Transform? destinationPoint;

    private bool _turning;

    protected override void OnEnable() => StartCoroutine(BeginAfterASecond());

    private IEnumerator BeginAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        FindTarget();
        _turning = true;
    }

    /// <summary>The first object tagged <see cref="destinationTag"/> that is active in the scene, or none.</summary>
    public void FindTarget()
    {
        destinationPoint = null;
        foreach (var go in GameObject.FindGameObjectsWithTag(destinationTag))
        {
            if (!go.activeInHierarchy) continue;
            destinationPoint = go.transform;
            return;
        }
    }

    protected override void Update()
    {
        if (!_turning) return;
        if (destinationPoint == null || !destinationPoint.IsAlive() || !destinationPoint.gameObject.activeInHierarchy) FindTarget();
        if (destinationPoint == null || player == null || !player.IsAlive()) return;
        var d = destinationPoint.position - player.position;
        if (d.X * d.X + d.Z * d.Z <= 0.001f) return;
        var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.Euler(0f, yaw, 0f), Mathf.Clamp01(rotationSpeed * Time.deltaTime));
    }
}
