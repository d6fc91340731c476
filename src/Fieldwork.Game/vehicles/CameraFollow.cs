/// <summary>The main camera rig: trails its target from a fixed world offset, never turning.</summary>
public class CameraFollow : Behaviour
{
    public float distance, height, smoothness, CamDistance, camHeight;
    public Transform? camTarget, player;
    public static CameraFollow? _instance;
    public Vector3 velocity;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void LateUpdate()
    {
        if (camTarget == null) return;
        camTarget = player;
        distance = CamDistance;
        height = camHeight;
        if (camTarget == null) return;
        var goal = camTarget.position + new Vector3(0f, height, -distance);
        transform.position = Vector3.SmoothDamp(transform.position, goal, ref velocity, smoothness, float.PositiveInfinity, Time.deltaTime);
    }
}
