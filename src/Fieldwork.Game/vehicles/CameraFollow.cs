/// <summary>
/// The main camera rig: trails its target from a fixed world offset, never turning. Scenery between the target and
/// the camera's place (walls, tree crowns) pulls the camera in along that line, so the view never starts inside it.
/// </summary>
public class CameraFollow : Behaviour
{
    public float distance, height, smoothness, CamDistance, camHeight;
    public Transform? camTarget, player;
    public static CameraFollow? _instance;
    public Vector3 velocity;
    /// <summary>Stops the camera's goal short of fixed colliders between the target and it.</summary>
    public bool keepClear = true;
    public readonly CameraClearance clearance = new() { radius = 0.5f };

    protected override void Awake() => _instance = this;

    protected override void OnEnable() => clearance.Reset();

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
        if (keepClear) goal = clearance.Resolve(camTarget.position + Vector3.UnitY * 1.5f, goal, camTarget, Time.deltaTime);
        transform.position = Vector3.SmoothDamp(transform.position, goal, ref velocity, smoothness, float.PositiveInfinity, Time.deltaTime);
    }
}
