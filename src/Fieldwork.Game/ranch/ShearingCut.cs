/// <summary>
/// The shearing look-at cut: when the first sheep is in the wool machine and the station camera is not flying,
/// the character camera turns to the shearing point for the cut's duration, then cuts back to its place on the
/// follow rig; once per visit.
/// </summary>
public class ShearingCut : Behaviour
{
    public SheepFlockPhaseManager? phases;
    public WoolCutManager? cut;

    public bool done { get; private set; }
    private bool _running;

    protected override void LateUpdate()
    {
        var hub = AllManagers.instance;
        var cam = hub?.vCamera;
        if (_running)
        {
            if (cam != null && cam.isLookingAtPoint) return;
            _running = false;
            // back on the rig, where the follow camera holds it
            cam?.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            return;
        }
        if (done || phases == null || cut == null || cam == null || phases.activeSheepTrimming <= 0) return;
        if (hub?.viewCamera != null && hub.viewCamera.gameObject.activeSelf) return;
        done = true;
        _running = true;
        cut.lookAtTarget();
    }
}
