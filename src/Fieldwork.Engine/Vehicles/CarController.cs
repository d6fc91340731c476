using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>How the on-screen controls steer a car; one app-wide setting, kept until the app ends.</summary>
public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3, Swipe = 4 }

/// <summary>App-wide settings of the vehicle package (not saved).</summary>
public static class VehicleSettings
{
    private sealed class Holder : EngineSystem
    {
        public MobileController Mode = MobileController.TouchScreen;
        public bool MobileEnabled = true;
        public MobileButtons? Buttons;
    }

    /// <summary>The on-screen controls in use (the last enabled ones).</summary>
    internal static MobileButtons? buttons { get => Engine.CurrentOrNull == null ? null : H.Buttons; set => H.Buttons = value; }

    private static Holder H => Engine.Current.GetSystem<Holder>();

    public static MobileController mobileController { get => H.Mode; set => H.Mode = value; }
    /// <summary>Whether the on-screen controls drive the cars (the keyboard always does).</summary>
    public static bool mobileControllerEnabled { get => H.MobileEnabled; set => H.MobileEnabled = value; }
}

/// <summary>Something the car switches on and off with its speed each physics step (dust, spray).</summary>
public interface IDustSwitch
{
    /// <summary>Called with true while the car is faster than 5 km/h.</summary>
    void particles(bool isStart);
}

/// <summary>One wheel of a car: its collider, the model that shows it, and how much it steers (1 full, 0 none,
/// negative the other way).</summary>
public sealed class CarWheel : Behaviour
{
    public CarController? car;
    public WheelCollider? wheelCollider;
    public Transform? wheelModel;
    public float steeringMultiplier;
    /// <summary>Whether the engine drives this wheel.</summary>
    public bool power;
    public bool brake = true;

    protected override void Awake() => wheelCollider ??= GetComponent<WheelCollider>();
}

/// <summary>
/// A car on wheel colliders. Inputs are −1..1 (throttle, steer) and 0..1 (brake); code may write them, and the
/// keyboard (W/S or arrows, A/D or arrows, Space) or the on-screen controls (<see cref="MobileButtons"/>, in the
/// app-wide <see cref="MobileController"/> mode) write them while they are used. The gearbox is automatic:
/// holding brake near a standstill selects reverse (<see cref="direction"/> −1), where brake drives backwards
/// and throttle brakes; throttle near a standstill selects forward again. Speeds are km/h.
/// </summary>
public sealed class CarController : Behaviour
{
    public Rigidbody? rigid;
    public CarWheel? frontLeftWheel, frontRightWheel, rearLeftWheel, rearRightWheel;
    public List<CarWheel> extraRearWheels = new();

    /// <summary>Total drive torque at full throttle (N·m), shared by the powered wheels.</summary>
    public float engineTorque = 2400f;
    /// <summary>Brake torque per wheel at full brake (N·m).</summary>
    public float brakeTorque = 2500f;
    /// <summary>Top speed in km/h; a new value takes effect on the next physics step.</summary>
    public float maxspeed = 80f;
    public float maxReverseSpeed = 25f;
    /// <summary>Steering lock of a wheel with multiplier 1, degrees.</summary>
    public float steerAngle = 35f;
    /// <summary>Throttle rises gradually on the keyboard instead of at once.</summary>
    public bool gradualThrottle;
    public float gradualThrottleRate = 1.5f;
    public float idleEngineVolume = 0.35f;
    public float maxEngineVolume = 1f;
    /// <summary>The dust switch called each physics step with speed above 5 km/h.</summary>
    public IDustSwitch? dustSwitch;
    public bool runEngineAtAwake = true;
    /// <summary>Whether holding brake at a standstill selects reverse; off while a gear selector chooses the gear.</summary>
    public bool autoReverse = true;
    /// <summary>How fast the keyboard turns the steering towards full lock (per second; 6 reaches it in a sixth of a second).</summary>
    public float keyboardSteerSpeed = 6f;
    /// <summary>How fast the keyboard's steering eases back to centre once the keys are let go (per second).</summary>
    public float keyboardSteerReturn = 5f;
    /// <summary>Stiffness of the anti-roll bars (N per full suspension travel of difference between the two wheels of
    /// an axle): they press the lighter side down and lift the loaded one, so the car leans less in turns. 0 is none.</summary>
    public float antiRoll;

    public bool canControl = true;
    public bool engineRunning;
    /// <summary>Gear: 1 forward, −1 reverse.</summary>
    public int direction = 1;

    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;

    private bool _kbThrottle, _kbBrake, _kbSteer, _mbThrottle, _mbBrake, _mbSteer;
    private float _speed;
    /// <summary>The keyboard's own steering: it eases towards the held key instead of jumping.</summary>
    private float _kbSteerValue;

    /// <summary>Speed in km/h.</summary>
    public float speed => _speed;
    /// <summary>Engine sound level between idle and maximum volume, by throttle and speed.</summary>
    public float engineVolume => engineRunning ? Mathf.Lerp(idleEngineVolume, maxEngineVolume, MathF.Max(MathF.Abs(throttleInput), _speed / MathF.Max(1f, maxspeed))) : 0f;

    // the wheel set as last read (the corners, then the extra rear wheels, nulls included) and its array: read every
    // step, it is built again only when a wheel was set or taken away
    private CarWheel?[] _wheelSlots = Array.Empty<CarWheel?>();
    private CarWheel[] _wheels = Array.Empty<CarWheel>();

    /// <summary>Every wheel: the four corners, then the extra rear wheels. The same array while the set is unchanged:
    /// read it, do not change it.</summary>
    public CarWheel[] allWheels
    {
        get
        {
            if (!WheelSetChanged()) return _wheels;
            int n = 4 + extraRearWheels.Count;
            if (_wheelSlots.Length != n) _wheelSlots = new CarWheel?[n];
            _wheelSlots[0] = frontLeftWheel; _wheelSlots[1] = frontRightWheel; _wheelSlots[2] = rearLeftWheel; _wheelSlots[3] = rearRightWheel;
            for (int i = 4; i < n; i++) _wheelSlots[i] = extraRearWheels[i - 4];
            var list = new List<CarWheel>(n);
            foreach (var w in _wheelSlots) if (w != null) list.Add(w);
            _wheels = list.ToArray();
            return _wheels;
        }
    }

    private bool WheelSetChanged()
    {
        var s = _wheelSlots;
        if (s.Length != 4 + extraRearWheels.Count) return true;
        if (s[0] != frontLeftWheel || s[1] != frontRightWheel || s[2] != rearLeftWheel || s[3] != rearRightWheel) return true;
        for (int i = 4; i < s.Length; i++) if (s[i] != extraRearWheels[i - 4]) return true;
        return false;
    }

    protected override void Awake()
    {
        rigid ??= GetComponent<Rigidbody>();
        foreach (var w in allWheels) w.car ??= this;
        if (runEngineAtAwake) engineRunning = true;
    }

    public void StartEngine() => engineRunning = true;
    public void KillEngine() => engineRunning = false;

    /// <summary>Stands the car upright on its heading, a little above where it was, at rest.</summary>
    public void ResetCar()
    {
        var t = transform;
        float yaw = Quat.ToEuler(t.rotation).Y;
        t.SetPositionAndRotation(t.position + Vector3.UnitY * 0.5f, Quat.Euler(0, yaw, 0));
        if (rigid != null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.angularVelocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        if (!canControl) return;
        // keyboard
        float kbT = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow) ? 1f : 0f;
        float kbB = Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.Space) ? 1f : 0f;
        float kbS = (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (gradualThrottle && kbT > 0f) kbT = MathF.Min(1f, MathF.Max(0f, throttleInput) + gradualThrottleRate * Time.deltaTime);
        bool kt = Device(ref throttleInput, ref _kbThrottle, kbT);
        bool kb = Device(ref brakeInput, ref _kbBrake, kbB);
        _kbSteerValue = KeyboardSteer(_kbSteerValue, kbS, Time.deltaTime);
        bool ks = Device(ref steerInput, ref _kbSteer, _kbSteerValue);
        var mb = MobileButtons.current;
        if (mb != null && VehicleSettings.mobileControllerEnabled)
        {
            if (!kt) Device(ref throttleInput, ref _mbThrottle, mb.throttleInput);
            if (!kb) Device(ref brakeInput, ref _mbBrake, mb.brakeInput);
            // in swipe mode the swipe controller writes the steering
            if (!ks && VehicleSettings.mobileController != MobileController.Swipe) Device(ref steerInput, ref _mbSteer, mb.steerInput);
        }
        throttleInput = Math.Clamp(throttleInput, -1f, 1f);
        brakeInput = Math.Clamp(brakeInput, 0f, 1f);
        steerInput = Math.Clamp(steerInput, -1f, 1f);
    }

    /// <summary>
    /// The keyboard's steering one frame on: towards a held key at <see cref="keyboardSteerSpeed"/> (twice that when
    /// it swings across from the other side), and back towards centre, easing out, at <see cref="keyboardSteerReturn"/>.
    /// </summary>
    internal float KeyboardSteer(float current, float key, float dt)
    {
        if (key != 0f)
        {
            float rate = current != 0f && MathF.Sign(current) != MathF.Sign(key) ? 2f * keyboardSteerSpeed : keyboardSteerSpeed;
            return Mathf.MoveTowards(current, key, rate * dt);
        }
        if (current == 0f) return 0f;
        float next = current * MathF.Max(0f, 1f - keyboardSteerReturn * dt);
        // the last few hundredths go at a steady pace, so the wheel does come back to straight
        next = Mathf.MoveTowards(next, 0f, 0.25f * keyboardSteerReturn * dt);
        return MathF.Abs(next) < 1e-3f ? 0f : next;
    }

    /// <summary>A device owns an input while it gives a value, and gives it back (at 0) when released.</summary>
    private static bool Device(ref float input, ref bool owned, float value)
    {
        if (value != 0f) { input = value; owned = true; return true; }
        if (owned) { input = 0f; owned = false; }
        return false;
    }

    protected override void FixedUpdate()
    {
        var rb = rigid;
        if (rb == null) return;
        var vel = rb.velocity;
        _speed = vel.Length() * 3.6f;
        float forwardSpeed = Vector3.Dot(vel, transform.forward) * 3.6f;

        float throttle = canControl ? throttleInput : 0f;
        float brake = canControl ? brakeInput : 0f;
        // keys held win over a steering written by other controls in the same frame (the swipe writes it every frame)
        float steer = canControl ? (_kbSteer ? _kbSteerValue : steerInput) : 0f;

        // automatic gearbox
        if (autoReverse)
        {
            if (direction == 1 && brake > 0.1f && throttle <= 0f && forwardSpeed < 2f) direction = -1;
            else if (direction == -1 && throttle > 0.1f && forwardSpeed > -2f) direction = 1;
        }

        float drive, braking;
        if (throttle < 0f) { drive = throttle; braking = brake; }
        else if (direction == 1) { drive = throttle; braking = brake; }
        else if (autoReverse) { drive = -brake; braking = throttle; }
        else { drive = -throttle; braking = brake; }
        if (!engineRunning) drive = 0f;

        // hold the top speed: the drive fades over the last 2 % and engine-brakes above it
        float limit = drive >= 0f ? maxspeed : maxReverseSpeed;
        float along = drive >= 0f ? forwardSpeed : -forwardSpeed;
        float over = limit > 0 ? (along - limit) / MathF.Max(0.5f, limit * 0.02f) : 1f;
        float fade = Math.Clamp(-over, 0f, 1f);
        float engineBrake = over > 0f ? Math.Clamp(over * 0.5f, 0f, 1f) : 0f;

        var wheels = allWheels;
        int powered = 0;
        foreach (var w in wheels) if (w.power && w.wheelCollider != null) powered++;
        bool rearDrive = powered == 0; // nothing marked: the rear wheels drive
        if (rearDrive) foreach (var w in wheels) if (w.wheelCollider != null && w != frontLeftWheel && w != frontRightWheel) powered++;
        float torque = powered > 0 ? engineTorque * drive * fade / powered : 0f;
        foreach (var w in wheels)
        {
            var wc = w.wheelCollider;
            if (wc == null) continue;
            bool driven = w.power || (rearDrive && w != frontLeftWheel && w != frontRightWheel);
            wc.motorTorque = driven ? torque : 0f;
            float b = w.brake ? braking : 0f;
            if (handbrakeInput > 0f && w.steeringMultiplier == 0f) b = MathF.Max(b, handbrakeInput);
            wc.brakeTorque = brakeTorque * MathF.Max(b, engineBrake * 0.3f);
            wc.steerAngle = steer * steerAngle * w.steeringMultiplier;
        }

        if (antiRoll > 0f)
        {
            AntiRollBar(rb, frontLeftWheel, frontRightWheel);
            AntiRollBar(rb, rearLeftWheel, rearRightWheel);
        }

        dustSwitch?.particles(_speed > 5f);
    }

    /// <summary>One axle's anti-roll bar: the difference of the two wheels' compression (as a share of their travel)
    /// lifts the more compressed side and presses the other down.</summary>
    private void AntiRollBar(Rigidbody rb, CarWheel? left, CarWheel? right)
    {
        var l = left?.wheelCollider;
        var r = right?.wheelCollider;
        if (l == null || r == null) return;
        bool lg = l.isGrounded, rg = r.isGrounded;
        if (!lg && !rg) return;
        float cl = lg ? Compression(l) : 0f, cr = rg ? Compression(r) : 0f;
        float force = (cl - cr) * antiRoll;
        var up = transform.up;
        if (lg) rb.AddForceAtPosition(up * force, l.transform.position);
        if (rg) rb.AddForceAtPosition(-up * force, r.transform.position);
    }

    private static float Compression(WheelCollider w) =>
        w.suspensionDistance > 0f ? Math.Clamp((w.suspensionDistance - w.suspensionLength) / w.suspensionDistance, 0f, 1f) : 0f;

    protected override void LateUpdate()
    {
        if (_kbSteer && canControl) steerInput = _kbSteerValue;
        foreach (var w in allWheels)
        {
            if (w.wheelCollider == null || w.wheelModel == null) continue;
            w.wheelCollider.GetWorldPose(out var p, out var q);
            w.wheelModel.SetPositionAndRotation(p, q);
        }
    }
}
