using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Follows <see cref="playerCar"/> from behind: <see cref="tpsDistance"/> back and <see cref="tpsHeight"/> up,
/// looking down at <see cref="tpsPitchAngle"/>, turning after the car's heading with
/// <see cref="tpsRotationDamping"/> per second; the child camera's field of view widens from
/// <see cref="tpsMinimumFOV"/> to <see cref="tpsMaximumFOV"/> with speed. Values written take effect on the next frame.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public CarController? playerCar;
    public float tpsDistance = 6f;
    public float tpsHeight = 2f;
    public float tpsPitchAngle = 7f;
    public float tpsRotationDamping = 3f;
    public float tpsMinimumFOV = 50f;
    public float tpsMaximumFOV = 70f;
    /// <summary>The camera that draws the view; by default the first camera among the children.</summary>
    public Camera? actualCamera;
    /// <summary>Stops the camera short of walls, trees and the ground between it and the car.</summary>
    public bool keepClear = true;
    public readonly CameraClearance clearance = new();
    private float _yaw;
    private bool _placed;

    protected override void Awake() => actualCamera ??= GetComponentInChildren<Camera>(true);

    protected override void OnEnable()
    {
        _placed = false;
        clearance.Reset();
    }

    protected override void LateUpdate()
    {
        var car = playerCar;
        if (car == null || car._dead) return;
        var target = car.transform;
        float carYaw = Quat.ToEuler(target.rotation).Y;
        // follow backwards while reversing
        if (car.direction == -1 && car.speed > 5f) carYaw += 180f;
        float dt = Time.deltaTime;
        _yaw = !_placed ? carYaw : Mathf.LerpAngle(_yaw, carYaw, Mathf.Clamp01(tpsRotationDamping * dt));
        _placed = true;
        var rot = Quat.Euler(0, _yaw, 0);
        var pos = target.position - Vector3.Transform(Vector3.UnitZ, rot) * tpsDistance + Vector3.UnitY * tpsHeight;
        if (keepClear)
        {
            // sweep from above the cab, so the car's own roof line is the nearest it comes
            var pivot = target.position + Vector3.UnitY * MathF.Min(tpsHeight, 1.8f);
            pos = clearance.Resolve(pivot, pos, target, dt);
        }
        transform.SetPositionAndRotation(pos, Quat.Euler(tpsPitchAngle, _yaw, 0));
        if (actualCamera != null)
        {
            float t = car.maxspeed > 0 ? Mathf.Clamp01(car.speed / car.maxspeed) : 0f;
            actualCamera.fieldOfView = Mathf.Lerp(tpsMinimumFOV, tpsMaximumFOV, t);
        }
    }
}

/// <summary>The vehicle package's scene hub: the player's car and the camera that follows it.</summary>
public sealed class VehicleSceneManager : Behaviour
{
    public static VehicleSceneManager? instance { get; private set; }
    public CarController? activePlayerVehicle;
    public VehicleCamera? activePlayerCamera;

    protected override void Awake()
    {
        instance = this;
        activePlayerCamera ??= FindObjectOfType<VehicleCamera>();
        activePlayerVehicle ??= activePlayerCamera?.playerCar;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>Makes <paramref name="car"/> the player's car and the camera's target.</summary>
    public void SetPlayerVehicle(CarController? car)
    {
        activePlayerVehicle = car;
        if (activePlayerCamera != null) activePlayerCamera.playerCar = car;
    }
}

/// <summary>
/// A hitch trigger on a trailer. When another attach point enters it and a car sits among that point's
/// parents, the trailer (the object of the configurable joint among this point's parents) receives
/// "AttachTrailer" with the car; no receiver is required.
/// </summary>
public class TrailerAttachPoint : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => TryAttach(other);

    /// <summary>Hitches when <paramref name="other"/> is a car's attach point; true when it did.</summary>
    protected bool TryAttach(Collider other)
    {
        var point = other.GetComponent<TrailerAttachPoint>();
        if (point == null || point == this) return false;
        var car = point.GetComponentInParent<CarController>(true);
        if (car == null) return false;
        var joint = GetComponentInParent<ConfigurableJoint>(true);
        if (joint == null) return false;
        joint.gameObject.SendMessage("AttachTrailer", car);
        return true;
    }
}

/// <summary>A towed trailer: "AttachTrailer" hitches its configurable joint to the car's body.</summary>
public sealed class Trailer : Behaviour
{
    public ConfigurableJoint? joint;
    public CarController? towingCar { get; private set; }
    public bool attached => towingCar != null;

    protected override void Awake() => joint ??= GetComponent<ConfigurableJoint>();

    public void AttachTrailer(CarController car)
    {
        if (joint == null || car.rigid == null) return;
        towingCar = car;
        joint.connectedBody = car.rigid;
    }

    public void DetachTrailer()
    {
        towingCar = null;
        if (joint != null) joint.connectedBody = null;
    }
}

/// <summary>
/// The gear selector: a scrollbar value of 1 selects drive and 0 reverse. A change of the value sets the car's
/// direction; other values leave it as it is.
/// </summary>
public sealed class GearSelector : Behaviour
{
    public CarController? car;
    private float _value = 1f;
    private float _applied = -1f;

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scrollbar's value listener.</summary>
    public void OnValueChanged(float v) => value = v;

    /// <summary>Switches 0 to 1 and 1 to 0; any other value stays.</summary>
    public void Toggle()
    {
        if (_value == 0f) _value = 1f;
        else if (_value == 1f) _value = 0f;
    }

    protected override void Update()
    {
        if (car == null) return;
        car.autoReverse = false;
        if (_value == _applied) return;
        _applied = _value;
        if (_value >= 1f) car.direction = 1;
        else if (_value <= 0f) car.direction = -1;
    }
}
