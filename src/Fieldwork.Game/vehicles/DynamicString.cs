/// <summary>
/// A rope from <see cref="player"/> to a body that follows it (<see cref="enemy"/>): a spring joint on the
/// follower, connected to the player's body, holds it within <see cref="followDistance"/>, and the spring grows
/// with the stretch up to <see cref="springStrength"/>. The line, when set, is drawn between the two.
/// </summary>
public class DynamicString : Behaviour
{
    public Transform? player;
    public Transform? enemy;
    public LineRenderer? lineRenderer;
    public float followDistance = 5f;
    public float springStrength = 10f;
    public float damping = 2f;
    private SpringJoint? springJoint;
    private Rigidbody? enemyRb;

    public SpringJoint? joint => springJoint;

    protected override void Start()
    {
        if (player == null || enemy == null)
        {
            Debug.LogError($"{name}: the rope needs both ends; it is not tied.");
            return;
        }
        enemyRb = enemy.GetComponent<Rigidbody>();
        if (enemyRb == null)
        {
            enemyRb = enemy.gameObject.AddComponent<Rigidbody>();
            enemyRb.mass = 1f;
        }
        springJoint = enemy.gameObject.AddComponent<SpringJoint>();
        // tied at the two ends' origins, so the slack is measured between them
        springJoint.autoConfigureConnectedAnchor = false;
        springJoint.anchor = Vector3.Zero;
        springJoint.connectedAnchor = Vector3.Zero;
        springJoint.connectedBody = player.GetComponent<Rigidbody>();
        springJoint.spring = springStrength;
        springJoint.damper = damping;
        springJoint.minDistance = 0f;
        springJoint.maxDistance = followDistance;
        if (lineRenderer != null && lineRenderer.positionCount < 2) lineRenderer.positionCount = 2;
    }

    protected override void Update()
    {
        if (player == null || enemy == null || !player.IsAlive() || !enemy.IsAlive()) return;
        var a = player.position;
        var b = enemy.position;
        if (lineRenderer != null)
        {
            lineRenderer.SetPosition(0, a);
            lineRenderer.SetPosition(1, b);
        }
        if (springJoint == null) return;
        float stretch = followDistance > 0f ? Vector3.Distance(a, b) / followDistance : 1f;
        springJoint.spring = springStrength * Mathf.Clamp(stretch, 0f, 1f);
    }
}
