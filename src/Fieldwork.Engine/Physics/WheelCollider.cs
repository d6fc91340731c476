using System.Numerics;

namespace Fieldwork.Engine;

public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;
}

/// <summary>Where a wheel touches the ground. Slips are ≈ 0 while rolling and reach ±1 while skidding.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider collider;
}

/// <summary>
/// A raycast wheel on its body. The suspension hangs from the collider's <see cref="center"/> along the body's
/// down axis: the ray is <see cref="suspensionDistance"/> + <see cref="radius"/> long, and the spring pushes
/// with spring × compression + damper × compression speed. Tyre grip is the friction stiffness times the load
/// (a friction circle over both directions); drive and brake torques act at the radius.
/// </summary>
public sealed class WheelCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    public float forceAppPointDistance;
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the body's up axis.</summary>
    public float steerAngle;
    public int layerMask = LayerMask.DefaultRaycastLayers;

    private bool _grounded;
    private WheelHit _hit;
    private float _compression, _lastCompression;
    private float _rpm, _spin;
    private float _sprungMass;
    // the ground ray's hits, reused every step so a driving car allocates nothing
    private readonly List<RaycastHit> _hits = new(4);

    public bool isGrounded => _grounded;
    public float rpm => _rpm;
    public float sprungMass => _sprungMass;
    /// <summary>How far the suspension currently reaches (0 fully compressed, <see cref="suspensionDistance"/> at rest in the air).</summary>
    public float suspensionLength => suspensionDistance - _compression;

    internal override WorldShape BuildShape() => WorldShape.Sphere(transform.TransformPoint(center), MathF.Max(radius, 1e-3f));
    internal override bool Simulated => false;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>World position and rotation of the wheel's visual: the hub on the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var body = _body?.transform ?? t;
        var up = body.up;
        pos = t.TransformPoint(center) - up * (suspensionDistance - _compression);
        quat = body.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * Mathf.Deg2Rad);
    }

    internal void StepWheel(PhysicsSystem sys, float dt)
    {
        var rb = _body;
        if (rb == null || rb._state?.Body == null || rb._isKinematic)
        {
            _grounded = false;
            return;
        }
        var bodyT = rb.transform;
        var up = bodyT.up;
        var origin = transform.TransformPoint(center);
        float rayLen = suspensionDistance + radius;
        var hits = _hits;
        hits.Clear();
        sys.RaycastAll(origin, -up, rayLen, layerMask, QueryTriggerInteraction.Ignore, hits, this);
        int wheels = 0;
        foreach (var w in sys._wheels) if (w._body == rb) wheels++;
        _sprungMass = rb._mass / Math.Max(1, wheels);

        RaycastHit? ground = null;
        foreach (var h in hits)
        {
            if (h.collider._body != null && h.collider._body == rb) continue;
            // a hub inside a wall or a kerb (a tyre standing out past the body scraping it) is not standing on it
            if (h.distance <= 1e-4f) continue;
            ground = h;
            break;
        }

        if (ground is not { } g)
        {
            _grounded = false;
            _lastCompression = _compression = 0f;
            _hit = default;
            // a free wheel keeps turning, slowing with its damping
            _rpm *= MathF.Max(0f, 1f - wheelDampingRate * dt);
            _rpm += motorTorque / MathF.Max(0.1f, mass * radius) * dt * 60f / (2f * MathF.PI);
            if (brakeTorque > 0) _rpm = Mathf.MoveTowards(_rpm, 0, brakeTorque * dt);
            _spin += _rpm * 6f * dt;
            return;
        }

        _grounded = true;
        _compression = Math.Clamp(rayLen - g.distance, 0f, suspensionDistance + radius);
        float compVel = (_compression - _lastCompression) / dt;
        _lastCompression = _compression;
        float load = MathF.Max(0f, suspensionSpring.spring * _compression + suspensionSpring.damper * compVel);
        var n = g.normal;

        // tyre frame on the ground
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * Mathf.Deg2Rad);
        var fwd = Vector3.Transform(bodyT.forward, steer);
        fwd = Vec.Normalize(fwd - n * Vector3.Dot(fwd, n));
        if (fwd == Vector3.Zero) fwd = bodyT.forward;
        var side = Vec.Normalize(Vector3.Cross(n, fwd));

        var contact = g.point;
        var vel = rb.GetPointVelocity(contact);
        float vf = Vector3.Dot(vel, fwd);
        float vs = Vector3.Dot(vel, side);
        float m = _sprungMass;

        float gripF = MathF.Max(0f, forwardFriction.extremumValue * forwardFriction.stiffness) * load;
        float gripS = MathF.Max(0f, sidewaysFriction.extremumValue * sidewaysFriction.stiffness) * load;

        // longitudinal: drive, brake (never pushing the wheel backwards), a little rolling resistance
        float drive = motorTorque / MathF.Max(radius, 0.01f);
        float stopForce = MathF.Abs(vf) * m / dt;
        float brake = MathF.Min(brakeTorque / MathF.Max(radius, 0.01f), stopForce);
        float roll = MathF.Min(0.012f * load, stopForce);
        float demandF = drive - MathF.Sign(vf) * (brake + roll);
        if (vf == 0f && brakeTorque > 0f) demandF = MathF.Abs(drive) > brakeTorque / MathF.Max(radius, 0.01f) ? drive : 0f;
        // lateral: cancel the sideways speed, as far as grip allows
        float demandS = -vs * m / dt * 0.9f;

        float fx = demandF, fy = demandS;
        float nx = gripF > 0 ? fx / gripF : (fx != 0 ? 10f : 0f);
        float ny = gripS > 0 ? fy / gripS : (fy != 0 ? 10f : 0f);
        float len = MathF.Sqrt(nx * nx + ny * ny);
        if (len > 1f) { fx /= len; fy /= len; }

        var at = contact + up * (forceAppPointDistance > 0 ? forceAppPointDistance : radius);
        rb.AddForceAtPosition(n * load, contact);
        rb.AddForceAtPosition(fwd * fx + side * fy, at);

        // wheel speed follows the ground unless it spins up or locks
        float omega = vf / MathF.Max(radius, 0.01f);
        float slipF = gripF > 0 ? Math.Clamp(demandF / gripF, -1f, 1f) : 0f;
        if (len > 1f && MathF.Abs(demandF) > gripF)
        {
            if (MathF.Abs(drive) > brakeTorque / MathF.Max(radius, 0.01f)) omega += MathF.Sign(drive) * (MathF.Abs(demandF) - gripF) / MathF.Max(1f, mass);
            else omega = 0f;
        }
        _rpm = omega * 60f / (2f * MathF.PI);
        _spin += omega * Mathf.Rad2Deg * dt;
        _spin %= 360f;

        _hit = new WheelHit
        {
            point = contact,
            normal = n,
            forwardDir = fwd,
            sidewaysDir = side,
            force = load,
            forwardSlip = MathF.Abs(slipF) < 0.05f ? 0f : slipF,
            sidewaysSlip = gripS > 0 ? Math.Clamp(-demandS / gripS, -1f, 1f) : 0f,
            collider = g.collider,
        };
    }
}
