/// <summary>Turns the character camera towards the shearing point for a while.</summary>
public class WoolCutManager : Behaviour
{
    /// <summary>
    /// Start overwrites duration and smoothSpeed when this target carries a CamMoveDuration;
    /// otherwise the values already set here are kept.
    /// </summary>
    public Transform? lookTarget;
    public float duration;
    public float smoothSpeed;

    protected override void Start()
    {
        var d = lookTarget?.GetComponent<CamMoveDuration>();
        if (d == null) return;
        duration = d.duration;
        smoothSpeed = d.smoothspeed;
    }

    public void lookAtTarget()
    {
        var cam = AllManagers.instance?.vCamera;
        // Without a camera or a target the call does nothing.
        if (cam != null && lookTarget != null) cam.MoveToAndLookAt(lookTarget, duration, smoothSpeed, 5f);
    }
}
