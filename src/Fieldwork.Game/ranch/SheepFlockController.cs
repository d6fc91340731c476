/// <summary>Makes the flock flee from the herder each frame, as one group or sheep by sheep.</summary>
public class SheepFlockController : Behaviour
{
    public Transform? player;
    public List<Transform?> sheepList = new();
    /// <summary>
    /// Distance at which a sheep starts to flee, and the divisor that scales its speed, so it must
    /// stay above 0.
    /// </summary>
    public float fearRadius = 6f;
    public float minDistance = 1.5f;
    public float maxSheepSpeed = 3f;
    public float fleeSmoothness = 5f;
    public float slowdownZone = 0.3f;
    public bool flockingEnabled;

    protected override void Update()
    {
        if (flockingEnabled) HandleFlockBehavior();
        else HandleIndividualFear();
    }

    /// <summary>Horizontal direction from the herder to <paramref name="sheep"/>; zero when they stand on one spot.</summary>
    public static Vector3 FleeDirection(Vector3 herder, Vector3 sheep)
    {
        var d = sheep - herder;
        d.Y = 0f;
        float len = d.Length();
        // Dividing by a length near zero would turn rounding noise into a heading, so such a gap
        // counts as no direction.
        return len > 1e-5f ? d / len : Vector3.Zero;
    }

    /// <summary>
    /// The nearest sheep within fearRadius decides for the whole list: its direction and speed go
    /// to each sheep, even to those outside the radius.
    /// </summary>
    public void HandleFlockBehavior()
    {
        if (player == null) return;
        Transform? threatened = null;
        float best = float.MaxValue;
        foreach (var s in sheepList)
        {
            if (s == null) continue;
            // Height counts in this distance, though FleeDirection drops it.
            float d = Vector3.Distance(s.position, player.position);
            if (d < best && d < fearRadius) { best = d; threatened = s; }
        }
        if (threatened == null)
        {
            // Speed 0 puts each unit back to rest, which it needs before it can be startled again.
            foreach (var s in sheepList) Unit(s)?.UpdateSheepState(Vector3.Zero, 0f);
            return;
        }
        var dir = FleeDirection(player.position, threatened.position);
        // Speed falls in a straight line with distance: with the defaults, 3 units away gives 3 *
        // (6 - 3) / 6 = 1.5.
        float v = maxSheepSpeed * Mathf.Clamp01((fearRadius - best) / fearRadius);
        foreach (var s in sheepList)
        {
            if (s == null) continue;
            Flee(s, dir, v);
        }
    }

    public void HandleIndividualFear()
    {
        if (player == null) return;
        foreach (var s in sheepList)
        {
            if (s == null) continue;
            float d = Vector3.Distance(player.position, s.position);
            // At 0.01 or less there is no usable direction, so the sheep rests like one out of
            // range.
            if (d > 0.01f && d < fearRadius)
            {
                var dir = FleeDirection(player.position, s.position);
                float v = maxSheepSpeed * Mathf.Clamp01((fearRadius - d) / fearRadius);
                // Within 1.5 + 0.3 = 1.8 units the speed is quartered: at 1.2, 3 * 0.8 = 2.4
                // becomes 0.6.
                if (d < minDistance + slowdownZone) v *= 0.25f;
                Flee(s, dir, v);
            }
            else Unit(s)?.UpdateSheepState(Vector3.Zero, 0f);
        }
    }

    private void Flee(Transform s, Vector3 dir, float v)
    {
        float dt = Time.deltaTime;
        var p = s.position;
        s.position = Vector3.Lerp(p, p + dir * v * dt, Mathf.Clamp01(dt * fleeSmoothness));
        // A zero dir gives nothing to look along, so the sheep then keeps its rotation.
        if (dir.LengthSquared() > 0.01f)
            s.rotation = Quaternion.Slerp(s.rotation, Quat.LookRotation(dir, Vector3.UnitY), Mathf.Clamp01(dt * 5f));
        Unit(s)?.UpdateSheepState(dir, v);
    }

    private static SheepUnitController? Unit(Transform? s) => s?.GetComponent<SheepUnitController>();
}
