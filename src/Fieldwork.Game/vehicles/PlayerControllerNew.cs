using System.Collections;

/// <summary>
/// The harvest vehicle: a rigid body driven by the floating stick on each physics step (the stick in world axes,
/// up on the screen is +Z), with wheel spin, front-wheel steering, a tilting front and a heavier, slower cutting
/// mode. It switches the grass-bundle truck on inside "GrassGround" zones and the wood loop inside "TreeGround"
/// zones; both are plain behaviours here so the vehicle works with either, neither or both fitted.
/// </summary>
public class PlayerControllerNew : Behaviour
{
    public FloatingJoystick? joystick_1;
    public float maxSpeed = 5f;
    public float acceleration = 2f;
    public float currentSpeed;
    public Canvas? MainCanvas;
    public Rigidbody? rb;
    public Transform?[] wheels = Array.Empty<Transform?>();
    public float wheelRadius = 0.35f;
    public Transform? frontOfTruck;
    public float shockStrength = 10f, shockDamping = 3f, targetRotation, currentRotation, rotationTransitionSpeed = 1f, stopReturnSpeed = 0.1f;
    public float inputThreshold = 0.1f;
    public float turnSpeed = 5f;
    public bool IsCuttingGrass;
    public float grassExtraMass = 50f, grassSlowdownSpeed = 2.5f, originalMass, originalMaxSpeed;
    public bool previousGrassState;
    public float targetMass, targetMaxSpeed;
    public Camera? _camera;
    public float CameraIntensity, VibrationDuration;
    public Vector2 previousHandlePosition;
    public float currentSteerAngle, maxSteerAngle = 30f, steerSpeed = 80f, resetSpeed = 5f, movementThreshold = 1f;
    /// <summary>The grass-bundle truck switched on inside "GrassGround" zones (none until that loop is fitted).</summary>
    public Behaviour? _GrassCutter;
    /// <summary>The wood loop switched on inside "TreeGround" zones (none until that loop is fitted).</summary>
    public Behaviour? _TreeCutter;

    private Coroutine? _massRoutine, _speedRoutine, _dragRoutine, _shakeRoutine;
    // the cutting mode's end: prolonged by every call while mowing (a routine a call would allocate every step)
    private float _cuttingUntil;
    private bool _cuttingTimed;

    public const string GrassGroundTag = "GrassGround";
    public const string TreeGroundTag = "TreeGround";

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) originalMass = rb.mass;
        originalMaxSpeed = maxSpeed;
        if (_GrassCutter != null) _GrassCutter.enabled = false;
        if (_TreeCutter != null) _TreeCutter.enabled = false;
    }

    protected override void Start()
    {
        if (joystick_1 != null && joystick_1.transform is RectTransform r) previousHandlePosition = r.anchoredPosition;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        EndCuttingWhenDue();
        UpdateCuttingMode();
        if (rb == null) return;
        var stick = joystick_1 != null ? joystick_1.Input : Vector3.Zero;
        float x = stick.X, y = stick.Y;
        bool drive = joystick_1 != null && joystick_1.IsJoysticActive && x * x + y * y >= inputThreshold * inputThreshold;
        var v = rb.velocity;
        if (drive)
        {
            if (IsCuttingGrass) rb.AddForce(Vector3.down * 300f);
            float magnitude = MathF.Sqrt(x * x + y * y);
            currentSpeed += (magnitude * maxSpeed - currentSpeed) * Mathf.Clamp01(acceleration * dt);
            var look = Quaternion.LookRotation(new Vector3(x, 0f, y));
            transform.rotation = Quaternion.Slerp(transform.rotation, look, turnSpeed * dt);
            rb.velocity = transform.forward * currentSpeed + Vector3.up * (v.Y * dt);
            targetRotation += (-shockStrength - targetRotation) * Mathf.Clamp01(rotationTransitionSpeed * dt);
            currentRotation += (targetRotation - currentRotation) * Mathf.Clamp01(shockDamping * dt);
            float spin = currentSpeed * dt / (2f * MathF.PI * wheelRadius) * 360f;
            foreach (var w in wheels)
                if (w != null) w.Rotate(spin, 0f, 0f);
            SteerFrontWheels(dt);
            TiltFront();
        }
        else
        {
            currentSpeed = Mathf.MoveTowards(currentSpeed, 0f, acceleration * dt);
            rb.velocity = transform.forward * currentSpeed + Vector3.up * v.Y;
            targetRotation = 0f;
            currentRotation += (0f - currentRotation) * Mathf.Clamp01(shockDamping * dt);
            currentRotation = Mathf.MoveTowards(currentRotation, 0f, stopReturnSpeed * dt);
            TiltFront();
        }
    }

    private void TiltFront()
    {
        if (frontOfTruck == null) return;
        var e = frontOfTruck.localRotation.eulerAngles;
        frontOfTruck.localRotation = Quaternion.Euler(currentRotation, e.Y, e.Z);
    }

    private void SteerFrontWheels(float dt)
    {
        if (wheels.Length < 2 || joystick_1 == null || !joystick_1.IsJoysticActive || joystick_1.handle == null) return;
        var h = joystick_1.handle.anchoredPosition;
        float d = h.X - previousHandlePosition.X;
        float angle = currentSteerAngle;
        if (MathF.Abs(d) > movementThreshold)
        {
            float s = h.Y >= 0f ? steerSpeed : -steerSpeed;
            angle += d > 0f ? s * dt : -s * dt;
            angle = Math.Clamp(angle, -maxSteerAngle, maxSteerAngle);
        }
        else angle += (0f - angle) * Mathf.Clamp01(resetSpeed * dt);
        currentSteerAngle = angle;
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            w.localRotation = Quaternion.Euler(w.localRotation.eulerAngles.X, currentSteerAngle, 0f);
        }
        previousHandlePosition = h;
    }

    /// <summary>Enters or prolongs the cutting mode; it ends 0.3 s after the last call.</summary>
    public void TriggerGrassCutting()
    {
        IsCuttingGrass = true;
        _cuttingTimed = true;
        _cuttingUntil = Time.time + CuttingHold;
    }

    /// <summary>Seconds the cutting mode lasts after the last call.</summary>
    private const float CuttingHold = 0.3f;

    private void EndCuttingWhenDue()
    {
        if (!_cuttingTimed || Time.time < _cuttingUntil) return;
        _cuttingTimed = false;
        IsCuttingGrass = false;
    }

    /// <summary>True while one of the vehicle's loops holds it still for an unloading sequence: the body's damping is
    /// theirs then, and the cutting mode leaves it alone.</summary>
    public bool IsHeld => (_GrassCutter as IVehicleHold)?.HoldsVehicle == true || (_TreeCutter as IVehicleHold)?.HoldsVehicle == true;

    private void UpdateCuttingMode()
    {
        if (IsCuttingGrass == previousGrassState) return;
        if (IsCuttingGrass)
        {
            targetMass = originalMass + grassExtraMass;
            targetMaxSpeed = grassSlowdownSpeed;
            if (rb != null && !IsHeld) rb.drag = 25f;
        }
        else
        {
            targetMass = originalMass;
            targetMaxSpeed = originalMaxSpeed;
        }
        if (_massRoutine != null) StopCoroutine(_massRoutine);
        if (_speedRoutine != null) StopCoroutine(_speedRoutine);
        if (_dragRoutine != null) StopCoroutine(_dragRoutine);
        _massRoutine = StartCoroutine(Blend(() => rb != null ? rb.mass : 0f, m => { if (rb != null) rb.mass = m; }, targetMass));
        _speedRoutine = StartCoroutine(Blend(() => maxSpeed, s => maxSpeed = s, targetMaxSpeed));
        _dragRoutine = StartCoroutine(Blend(() => rb != null && !IsHeld ? rb.drag : 0f, d => { if (rb != null && !IsHeld) rb.drag = d; }, 0f));
        previousGrassState = IsCuttingGrass;
    }

    private static IEnumerator Blend(Func<float> get, Action<float> set, float target)
    {
        const float duration = 1f;
        float start = get(), elapsed = 0f;
        while (elapsed < duration)
        {
            set(start + (target - start) * Mathf.Clamp01(elapsed / duration));
            elapsed += Time.deltaTime;
            yield return null;
        }
        set(target);
    }

    /// <summary>Shakes <see cref="_camera"/> for <see cref="VibrationDuration"/> seconds.</summary>
    public void VibrateCamera()
    {
        // a shake that cuts into another goes on from the first one's rest place, so the camera ends where it was;
        // a shake still running starts over rather than making a new routine (bumps come often while driving)
        if (_shakeRoutine is { IsDone: false })
        {
            _shakeElapsed = 0f;
            return;
        }
        if (!_shaking && _camera != null) _shakeRest = _camera.transform.localPosition;
        _shaking = true;
        _shakeElapsed = 0f;
        _shakeRoutine = StartCoroutine(Shake());
    }

    private Vector3 _shakeRest;
    private bool _shaking;
    private float _shakeElapsed;

    private IEnumerator Shake()
    {
        if (_camera == null)
        {
            _shaking = false;
            yield break;
        }
        var t = _camera.transform;
        var p = _shakeRest;
        while (_shakeElapsed < VibrationDuration)
        {
            t.localPosition = p + new Vector3(MathF.Sin(10f * _shakeElapsed) * CameraIntensity, MathF.Cos(10f * _shakeElapsed) * CameraIntensity, 0f);
            _shakeElapsed += Time.deltaTime;
            yield return null;
        }
        t.localPosition = p;
        _shaking = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == GrassGroundTag && _GrassCutter != null) _GrassCutter.enabled = true;
        else if (other.tag == TreeGroundTag && _TreeCutter != null) _TreeCutter.enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.tag == GrassGroundTag && _GrassCutter != null) _GrassCutter.enabled = false;
        else if (other.tag == TreeGroundTag && _TreeCutter != null) _TreeCutter.enabled = false;
    }
}
