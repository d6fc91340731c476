/// <summary>Limits a trolley's hinge to ±30° and springs it back to straight.</summary>
public class TrolleyStabilizer : Behaviour
{
    public HingeJoint? hinge;

    protected override void Start()
    {
        hinge ??= GetComponent<HingeJoint>();
        if (hinge == null) return;
        var limits = hinge.limits;
        limits.min = -30f;
        limits.max = 30f;
        hinge.limits = limits;
        hinge.useLimits = true;
        hinge.spring = new JointSpring(20f, 5f, 0f);
        hinge.useSpring = true;
    }
}
