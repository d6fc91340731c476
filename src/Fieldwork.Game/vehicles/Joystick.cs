/// <summary>
/// A plain stick drawn where the first pointer goes down: the knob follows the finger within its range and
/// the centre is dragged along behind it unless the stick is fixed.
/// </summary>
public class Joystick : Behaviour
{
    public Transform? center, knob;
    public float range;
    public bool fixedJoystick;
    public float moveValue = 10f;
    public Vector2 direction;
    public Vector2 start;

    protected override void Start() => ShowHide(false);

    public void ShowHide(bool show)
    {
        center?.gameObject.SetActive(show);
        knob?.gameObject.SetActive(show);
    }

    protected override void Update()
    {
        if (center == null || knob == null) return;
        var p3 = Input.mousePosition;
        var p = new Vector2(p3.X, p3.Y);
        if (Input.GetMouseButtonDown(0))
        {
            ShowHide(true);
            start = p;
            knob.position = new Vector3(p.X, p.Y, 0f);
            center.position = new Vector3(p.X, p.Y, 0f);
            return;
        }
        if (Input.GetMouseButton(0))
        {
            knob.position = new Vector3(p.X, p.Y, 0f);
            var c = center.position;
            var k = knob.position;
            if (MathF.Abs(k.X - c.X) < moveValue && MathF.Abs(k.Y - c.Y) < moveValue) return;
            float width = center is RectTransform r ? r.sizeDelta.X : 0f;
            var offset = new Vector2(k.X - c.X, k.Y - c.Y);
            float max = width * range;
            if (offset.Length() > max) offset = offset.Length() > 0f ? Vector2.Normalize(offset) * max : Vector2.Zero;
            knob.position = new Vector3(c.X + offset.X, c.Y + offset.Y, 0f);
            var gap = p - new Vector2(knob.position.X, knob.position.Y);
            if (gap.LengthSquared() >= 1e-10f && !fixedJoystick)
            {
                // the centre is dragged along behind the finger, the knob staying under it: the stick keeps pointing
                // the way the finger went (left where it was, the knob would end up behind the centre)
                center.position = new Vector3(c.X + gap.X, c.Y + gap.Y, 0f);
                knob.position = new Vector3(p.X, p.Y, 0f);
            }
            var d = new Vector2(knob.position.X - center.position.X, knob.position.Y - center.position.Y);
            direction = d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
        }
        if (Input.GetMouseButtonUp(0))
        {
            ShowHide(false);
            direction = Vector2.Zero;
        }
    }
}
