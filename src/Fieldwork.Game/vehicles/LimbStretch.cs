/// <summary>Stretches a limb (a box along its local z) from a fixed joint to the end its IK goal moved, after the
/// animator has posed the ends.</summary>
public class LimbStretch : Behaviour
{
    public Transform? from;
    public Transform? to;
    public float thickness = 0.12f;

    protected override void LateUpdate()
    {
        if (from == null || to == null) return;
        var a = from.position;
        var b = to.position;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        transform.position = (a + b) * 0.5f;
        transform.rotation = Quaternion.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        transform.localScale = new Vector3(thickness, thickness, len);
    }
}
