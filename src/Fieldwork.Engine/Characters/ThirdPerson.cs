using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>An on-screen stick for walking: <see cref="input"/> is the drag offset over the radius, inside the
/// unit circle; it returns to zero when let go.</summary>
public sealed class TouchStick : Behaviour
{
    public float radius = 80f;
    public Vector2 input;
    public bool held;

    public void Drag(Vector2 offsetFromCentre)
    {
        held = true;
        var v = radius > 0 ? offsetFromCentre / radius : Vector2.Zero;
        input = v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public void Release()
    {
        held = false;
        input = Vector2.Zero;
    }

    protected override void OnDisable() => Release();
}

/// <summary>Reads walking input for a <see cref="ThirdPersonController"/>: W/A/S/D or the arrows, or an
/// on-screen <see cref="stick"/>; the larger of the two wins.</summary>
public sealed class ThirdPersonInput : Behaviour
{
    public TouchStick? stick;
    public Vector2 move { get; private set; }

    protected override void Update()
    {
        var keys = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
        var touch = stick != null && stick.isActiveAndEnabled ? stick.input : Vector2.Zero;
        move = touch.LengthSquared() > keys.LengthSquared() ? touch : keys;
    }

    protected override void OnDisable() => move = Vector2.Zero;
}

/// <summary>
/// Walks an upright capsule body from its <see cref="ThirdPersonInput"/>: input is taken relative to the main
/// camera's heading (up on the stick walks away from the camera), the body turns to face where it walks and
/// keeps its vertical speed (gravity). Disabling the component stops the walk.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    public float moveSpeed = 3.5f;
    public float turnSpeed = 10f;
    public ThirdPersonInput? input;
    public Rigidbody? body;
    public Transform? cameraTransform;

    /// <summary>Current walking speed in m/s (for animation).</summary>
    public float forwardAmount { get; private set; }

    protected override void Awake()
    {
        input ??= GetComponent<ThirdPersonInput>();
        body ??= GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    protected override void FixedUpdate()
    {
        if (body == null || body.isKinematic) return;
        var m = input != null && input.isActiveAndEnabled ? input.move : Vector2.Zero;
        var cam = cameraTransform ?? Camera.main?.transform;
        var fwd = cam != null ? cam.forward : Vector3.UnitZ;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var dir = fwd * m.Y + right * m.X;
        var v = body.velocity;
        var horizontal = dir * moveSpeed;
        body.velocity = new Vector3(horizontal.X, v.Y, horizontal.Z);
        forwardAmount = horizontal.Length();
        if (dir.LengthSquared() > 1e-4f)
        {
            var target = Quat.LookRotation(dir, Vector3.UnitY);
            transform.rotation = Quaternion.Slerp(transform.rotation, target, Mathf.Clamp01(turnSpeed * Time.deltaTime));
        }
    }

    protected override void OnDisable()
    {
        forwardAmount = 0f;
        if (body != null && !body.isKinematic) body.velocity = new Vector3(0, body.velocity.Y, 0);
    }
}

/// <summary>
/// Follows <see cref="target"/> from behind and above. <see cref="MoveToAndLookAt"/> hands the camera to a
/// point for a while: it glides to the point's position and turns to its rotation, then follows again.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public Transform? target;
    public float distance = 4f;
    public float height = 2f;
    public float followSpeed = 6f;
    public float lookHeight = 1.2f;

    private Transform? _point;
    private float _pointTime, _moveSpeed, _turnSpeed;

    public bool isLookingAtPoint => _point != null;

    /// <summary>Moves to <paramref name="point"/> and looks its way for <paramref name="duration"/> seconds,
    /// moving by clamp01(moveSpeed · dt) and turning by clamp01(turnSpeed · dt) of the way each frame.</summary>
    public void MoveToAndLookAt(Transform point, float duration, float moveSpeed, float turnSpeed = 5f)
    {
        _point = point;
        _pointTime = duration;
        _moveSpeed = moveSpeed;
        _turnSpeed = turnSpeed;
    }

    public void StopLookAt() => _point = null;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (_point != null)
        {
            if (_point._dead || _pointTime <= 0f) { _point = null; }
            else
            {
                _pointTime -= dt;
                transform.position = Vector3.Lerp(transform.position, _point.position, Mathf.Clamp01(_moveSpeed * dt));
                transform.rotation = Quaternion.Slerp(transform.rotation, _point.rotation, Mathf.Clamp01(_turnSpeed * dt));
                return;
            }
        }
        if (target == null || target._dead) return;
        var back = target.forward;
        back.Y = 0;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var desired = target.position - back * distance + Vector3.UnitY * height;
        transform.position = Vector3.Lerp(transform.position, desired, Mathf.Clamp01(followSpeed * dt));
        var look = target.position + Vector3.UnitY * lookHeight - transform.position;
        if (look.LengthSquared() > 1e-6f)
            transform.rotation = Quaternion.Slerp(transform.rotation, Quat.LookRotation(look, Vector3.UnitY), Mathf.Clamp01(followSpeed * dt));
    }
}
